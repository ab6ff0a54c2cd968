using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// What the maze and point-image kinds share: a vertical chain of segments under one object that scrolls
/// down, hides segments off the playfield and puts the segment that left the screen at the bottom back on
/// top. Each segment has a hidden "gizmo" with "up" at its top edge and "down" at its bottom edge.
/// </summary>
public static class BulletScrollChain
{
    public const float BottomMargin = 100;

    /// <summary>Loads each template as a copy under root, named after its entry, with its gizmo hidden and its colliders on the enemy-bullet layer.</summary>
    public static void Load(Transform root, IEnumerable<(string name, string path)> entries)
    {
        int layer = root.SceneObject.World.NameToLayer(Consts.s_layer_2dEnemyBullet);
        foreach (var (name, path) in entries)
        {
            var copy = ResourceManager.Instance.LoadPrefab(path, root, true);
            if (copy == null)
            {
                Log.Error("Init prefab " + path);
                continue;
            }
            copy.Name = name;
            copy.SetActive(true);
            copy.Transform.Position = Vector3.Zero;
            copy.Transform.Find("gizmo")?.SceneObject.SetActive(false);
            if (layer >= 0)
                foreach (var c in copy.GetComponentsInChildren<Collider2D>(true)) c.SceneObject.Layer = layer;
        }
    }

    public static Transform? Down(SceneObject segment) => segment.Transform.Find("gizmo/down");
    public static Transform? Up(SceneObject segment) => segment.Transform.Find("gizmo/up");

    static float downY(SceneObject s) => Down(s)?.Position.Y ?? s.Transform.Position.Y;
    static float upY(SceneObject s) => Up(s)?.Position.Y ?? s.Transform.Position.Y;

    /// <summary>Moves a segment so that its bottom marker is at the world height.</summary>
    public static void setDownToPosition(SceneObject segment, float y_worldpos)
    {
        var down = Down(segment);
        var t = segment.Transform;
        float from = down != null ? down.Position.Y : t.Position.Y;
        t.Position += new Vector3(0, y_worldpos - from, 0);
    }

    /// <summary>Stacks the list from a bottom height: each segment's bottom on the top of the one before.</summary>
    public static void Stack(List<SceneObject> list, float y0)
    {
        for (int i = 0; i < list.Count; i++)
            setDownToPosition(list[i], i == 0 ? y0 : upY(list[i - 1]));
    }

    /// <summary>Whether the game camera sees the point more than delta pixels below the screen's bottom.</summary>
    public static bool isBellowBottom_game2d(Vector3 worldPos, float delta)
    {
        var cam = NebrixCoord.getGameCamera();
        return cam != null && cam.WorldToScreenPoint(worldPos).Y < -delta;
    }

    /// <summary>A segment is shown unless it lies wholly above or below the playfield with a margin of a tenth of its height.</summary>
    public static void SetActivity(List<SceneObject> list)
    {
        var r = NebrixCoord.s_rect_world;
        float m = 0.1f * r.Height;
        foreach (var s in list)
        {
            bool off = downY(s) > r.YMax + m || upY(s) < r.YMin - m;
            if (s.ActiveSelf == off) s.SetActive(!off);
        }
    }

    /// <summary>
    /// One scroll step of the chain's root: down by speed times the speed factor times the step; every 10th
    /// pattern frame the segments' activity; the segment at idx recycled on top when it left the screen.
    /// </summary>
    public static int Step(Transform root, List<SceneObject> list, int idx, float speed, Action? beforePlace)
    {
        root.Position -= new Vector3(0, speed * Buff.GetSpeedBuff() * Time.FixedDeltaTime, 0);
        if (NebrixManager.Instance.UpdateFrame % 10 == 0) SetActivity(list);
        int n = list.Count;
        if (n == 0) return idx;
        if (idx < 0 || idx >= n) idx = 0;
        var top = Up(list[idx]);
        var at = top != null ? top.Position : list[idx].Transform.Position;
        if (!isBellowBottom_game2d(at, BottomMargin)) return idx;
        int prev = idx - 1 < 0 ? n - 1 : idx - 1;
        beforePlace?.Invoke();
        setDownToPosition(list[idx], upY(list[prev]));
        return (idx + 1) % n;
    }

    // ---------- segment templates: bullets in rows, a gizmo at the origin with "down" at y 0 and "up" at the top ----------

    public const float Spacing = 0.3f;

    /// <summary>A segment of bullets at the given points, height h, under a new root of that name.</summary>
    public static SceneObject Segment(string name, Transform parent, float h, string picture, IEnumerable<Vector2> points)
    {
        var root = new SceneObject(name, parent);
        var sprite = ShooterSprites.Get(ShooterSprites.AtlasBullet, picture);
        int i = 0;
        foreach (var p in points)
        {
            var o = new SceneObject("b_" + i++, root.Transform);
            o.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            ShooterSprites.Add(o, ShooterSprites.AtlasBullet, picture, GameOrderType.bullet);
            var c = o.AddComponent<CapsuleCollider2D>();
            c.IsTrigger = true;
            if (sprite != null) c.Size = sprite.WorldSize * BulletComponent.COLLIDER_SCALE;
        }
        var gizmo = new SceneObject("gizmo", root.Transform);
        new SceneObject("down", gizmo.Transform);
        new SceneObject("up", gizmo.Transform).Transform.LocalPosition = new Vector3(0, h, 0);
        return root;
    }
}

/// <summary>The kind templates of the two scrolling kinds and their refusal to copy their one pool object.</summary>
public static class BulletScrollChainTemplates
{
    /// <summary>An empty holder with the kind's component; the segments are loaded into it at warm-up.</summary>
    public static void Template<T>(Transform kindNode) where T : BulletComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        o.AddComponent<T>();
        o.SetActive(false);
    }

    /// <summary>A pattern has one chain object only: a second is refused (logged), so Alloc gives nothing.</summary>
    public static BulletComponent? NoCopy(BulletComponent origin)
    {
        Log.Error("clone " + (origin.m_nebrix?.m_bulletData?.m_type.ToString() ?? "?") + " has no copy");
        return null;
    }
}
