using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// What the two ring kinds share: the template, the polygon and circle layouts built from the hidden
/// "image" child, the pool copy and the release test on the marker bullets.
/// </summary>
public static class BulletRing
{
    public const string ImageName = "image";
    /// <summary>Pixels beyond the screen edge that every marker must pass before a ring is released.</summary>
    public const float RingOutsideMargin = 300;
    public const string SavedLocalPosition = "localPosition";
    const float TwoPi = 6.2831855f;

    /// <summary>A ring kind's template: the root with the kind's component and a hidden picture child "image".</summary>
    public static void Template<T>(Transform kindNode) where T : BulletComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        var image = new SceneObject(ImageName, o.Transform);
        image.AddComponent<BulletPicture>();
        ShooterSprites.Add(image, ShooterSprites.AtlasBullet, "", GameOrderType.bullet);
        image.AddComponent<CapsuleCollider2D>().IsTrigger = true;
        o.AddComponent<T>();
        o.SetActive(false);
    }

    /// <summary>The "image" child with the record's picture, collider and layer, hidden; null (logged) when missing.</summary>
    public static SceneObject? PrepareImage(BulletComponent ring)
    {
        var image = ring.Transform.Find(ImageName);
        if (image == null)
        {
            Log.Error("ring template without " + ImageName + " " + ring.SceneObject.Name);
            return null;
        }
        BulletFactory.initImage(image.SceneObject, ring.m_nebrix?.m_bulletData?.m_picName ?? BulletName.none);
        image.SceneObject.SetActive(false);
        return image.SceneObject;
    }

    static SceneObject copy(SceneObject image, Transform root, Vector3 local, string name)
    {
        var c = SceneObject.Instantiate(image, root);
        c.Name = name;
        c.Transform.LocalPosition = local;
        c.SetActive(true);
        return c;
    }

    /// <summary>
    /// A regular polygon of n corners at radius R, each edge filled with b bullets counted from its corner;
    /// the markers are the corners and the middle bullet of each edge.
    /// </summary>
    public static void CreatePolygon(SceneObject image, Transform root, int n, int b, float R, List<SceneObject> all, List<SceneObject> check)
    {
        if (n <= 0) return;
        var corners = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = TwoPi * i / n;
            corners[i] = new Vector3(R * MathF.Cos(a), R * MathF.Sin(a), 0);
            var c = copy(image, root, corners[i], "key_" + i);
            check.Add(c);
            all.Add(c);
        }
        for (int k = 0; k < n; k++)
        {
            var from = corners[k];
            var to = corners[(k + 1) % n];
            for (int j = 1; j < b; j++)
            {
                var c = copy(image, root, Vector3.Lerp(from, to, (float)j / b), string.Format("b_{0}_{1}", k, j));
                all.Add(c);
                if (j == b / 2) check.Add(c);
            }
        }
    }

    /// <summary>A circle of b bullets at radius R; every third one is a marker.</summary>
    public static void CreateCircle(SceneObject image, Transform root, int b, float R, List<SceneObject> all, List<SceneObject> check)
    {
        for (int i = 0; i < b; i++)
        {
            float a = TwoPi * i / b;
            var c = copy(image, root, new Vector3(R * MathF.Cos(a), R * MathF.Sin(a), 0), "key_" + i);
            all.Add(c);
            if (i % 3 == 0) check.Add(c);
        }
    }

    /// <summary>
    /// A pool copy of a ring: every child of the copy joins its bullets at the origin's current local
    /// positions, and the children at the origin's marker indices its markers.
    /// </summary>
    public static SceneObject CloneInto(BulletComponent origin, List<SceneObject> originCheck, out List<SceneObject> all, out List<SceneObject> check)
    {
        var copyObj = SceneObject.Instantiate(origin.SceneObject, origin.Transform.Parent);
        var src = origin.Transform;
        var dst = copyObj.Transform;
        all = new List<SceneObject>(dst.ChildCount);
        check = new List<SceneObject>(originCheck.Count);
        for (int i = 0; i < dst.ChildCount && i < src.ChildCount; i++)
        {
            dst.GetChild(i).LocalPosition = src.GetChild(i).LocalPosition;
            all.Add(dst.GetChild(i).SceneObject);
        }
        foreach (var m in originCheck)
        {
            int idx = m.Transform.GetSiblingIndex();
            if (idx >= 0 && idx < dst.ChildCount) check.Add(dst.GetChild(idx).SceneObject);
        }
        return copyObj;
    }

    /// <summary>True when every marker is more than 300 pixels off the screen; false without markers.</summary>
    public static bool AllOutside(List<SceneObject> check)
    {
        if (check.Count == 0) return false;
        for (int i = 0; i < check.Count; i++)
            if (!NebrixCoord.IsOutside_game2d(check[i].Transform.Position, RingOutsideMargin)) return false;
        return true;
    }

    /// <summary>The spinning pictures of a ring: its bullets.</summary>
    public static Transform[] Pictures(List<SceneObject> all) => all.Select(o => o.Transform).ToArray();
}
