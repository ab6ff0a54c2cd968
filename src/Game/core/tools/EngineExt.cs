using System.Numerics;
using System.Text;

namespace Tools;

/// <summary>
/// The toolbox for scene nodes and UI elements: joined logging, node paths and lookups, reusable children
/// and row lists, conversions between canvas, screen and camera world points, rect sizes and centring.
/// Main thread only.
/// </summary>
public static partial class EngineExt
{
    /// <summary>Colours saved by DisableButton, by scene object; never removed.</summary>
    public static readonly Dictionary<SceneObject, Color> s_savedBtnColor = new(ReferenceEqualityComparer.Instance);

    /// <summary>Quits the application (the window host ends its loop).</summary>
    public static void ExitApp() => Nebrix.Engine.Application.Quit();

    // ---------- logging ----------

    /// <summary>Each value's text followed by ", "; a null value gives "is null, ".</summary>
    public static string GenString(params object?[]? values)
    {
        if (values == null) return "is null, ";
        var sb = new StringBuilder();
        foreach (var v in values) sb.Append(v == null ? "is null" : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)).Append(", ");
        return sb.ToString();
    }

    public static void Log(params object?[]? values) => Nebrix.Base.Log.Info(GenString(values));
    public static void LogWarning(params object?[]? values) => Nebrix.Base.Log.Warning(GenString(values));
    public static void LogError(params object?[]? values) => Nebrix.Base.Log.Error(GenString(values));

    // ---------- scene nodes ----------

    /// <summary>Names from the root down to the node joined by "/".</summary>
    public static string GetPath(Transform? node) => node == null ? "is null" : node.SceneObject.GetPath();

    public static string GetPath(SceneObject? obj) => obj == null ? "is null" : obj.GetPath();

    /// <summary>Sets every direct child active or inactive; the node and deeper descendants keep their flags.</summary>
    public static void SetChildActive(Transform? node, bool active)
    {
        if (node == null) return;
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SceneObject.SetActive(active);
    }

    public static bool IsDestroyed(SceneObject? obj) => obj == null || obj.IsDestroyed;

    public static bool IsDestroyed(Component? c) => !c.IsAlive();

    /// <summary>The node at the path below node, creating missing ones; every node on the path is activated.</summary>
    public static Transform GetChild_ifNullCreate(Transform node, string path)
    {
        Transform current = node;
        foreach (string name in (path ?? "").Split('/'))
        {
            Transform? child = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var c = current.GetChild(i);
                if (!c.SceneObject.IsDestroyed && c.SceneObject.Name == name) { child = c; break; }
            }
            if (child == null)
            {
                var created = new SceneObject(current.SceneObject.World, name, current);
                created.Transform.LocalPosition = Vector3.Zero;
                created.Transform.LocalScale = Vector3.One;
                child = created.Transform;
            }
            child.SceneObject.SetActive(true);
            current = child;
        }
        return current;
    }

    /// <summary>The object at path below obj; with obj null, the path's first segment names a scene root.</summary>
    public static SceneObject? GetObject(SceneObject? obj, string path)
    {
        path ??= "";
        if (obj == null)
        {
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            obj = SceneObject.Find(first);
            if (obj == null || !obj.ActiveInHierarchy) return null;
            path = slash < 0 ? "" : path[(slash + 1)..];
        }
        return obj.Transform.Find(path)?.SceneObject;
    }

    /// <summary>First component T on obj or a descendant whose object has the name.</summary>
    public static T? GetInChild<T>(SceneObject? obj, string name, bool includeInactive) where T : Component
    {
        if (obj == null) return null;
        foreach (var c in obj.GetComponentsInChildren<T>(includeInactive))
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Re-parents keeping the world position, then resets the local scale to one.</summary>
    public static void SetParent(Transform node, Transform? parent)
    {
        node.SetParent(parent, true);
        node.LocalScale = Vector3.One;
    }

    public static void SetBeforeTransform(Transform node, Transform sibling)
    {
        node.SetAsLastSibling();
        node.SetSiblingIndex(sibling.GetSiblingIndex());
    }

    public static void SetAfterTransform(Transform node, Transform sibling)
    {
        node.SetAsLastSibling();
        node.SetSiblingIndex(sibling.GetSiblingIndex() + 1);
    }

    /// <summary>Blocks the calling thread.</summary>
    public static void Sleep(int ms) => Thread.Sleep(ms);

    // ---------- reusable children and lists ----------

    /// <summary>
    /// An active copy of the template (the first child of its container): the first inactive sibling after
    /// it, or a new clone under the same parent. The template itself is deactivated and never handed out.
    /// </summary>
    public static SceneObject? CreateFromCache(Transform? template)
    {
        if (template == null || template.SceneObject.IsDestroyed)
        {
            Nebrix.Base.Log.Error("CreateFromCache no template");
            return null;
        }
        template.SceneObject.SetActive(false);
        var parent = template.Parent;
        if (parent != null)
        {
            for (int i = 1; i < parent.ChildCount; i++)
            {
                var o = parent.GetChild(i).SceneObject;
                if (o.IsDestroyed || o.ActiveSelf || o == template.SceneObject) continue;
                o.SetActive(true);
                return o;
            }
        }
        var clone = SceneObject.Instantiate(template.SceneObject, parent);
        clone.SetActive(true);
        return clone;
    }

    /// <summary>Deactivates obj; its container hands it out again.</summary>
    public static void ReleaseToCache(SceneObject? obj) => obj?.SetActive(false);

    /// <summary>
    /// Rebuilds a list: the first templateCount children are hidden row templates, every later child is
    /// destroyed, and one active copy of template[index] is made per index, in order. Null, with nothing
    /// changed, for too few children ("bad count ") or an index outside the templates ("bad index ").
    /// </summary>
    public static List<Transform>? CreateFromWidget(Transform list, int templateCount, IList<int> indices)
    {
        if (list.ChildCount < templateCount)
        {
            Nebrix.Base.Log.Error("bad count " + GetPath(list));
            return null;
        }
        foreach (int index in indices)
        {
            if (index < 0 || index >= templateCount)
            {
                Nebrix.Base.Log.Error("bad index " + index);
                return null;
            }
        }
        var templates = new Transform[templateCount];
        for (int i = 0; i < templateCount; i++)
        {
            templates[i] = list.GetChild(i);
            templates[i].SceneObject.SetActive(false);
        }
        for (int i = list.ChildCount - 1; i >= templateCount; i--) SceneObject.Destroy(list.GetChild(i).SceneObject);
        var result = new List<Transform>(indices.Count);
        foreach (int index in indices)
        {
            var row = SceneObject.Instantiate(templates[index].SceneObject, list);
            row.SetActive(true);
            result.Add(row.Transform);
        }
        return result;
    }

    /// <summary>count active copies of the list's first child, which stays hidden.</summary>
    public static List<Transform>? CreateFromWidget2(Transform list, int count)
    {
        var indices = new int[System.Math.Max(count, 0)];
        return CreateFromWidget(list, 1, indices);
    }

    // ---------- coordinates ----------
    // Canvas points: canvas units, origin at the canvas centre. Screen points: pixels from the bottom-left.

    /// <summary>Screen point of a canvas point, with the canvas and screen sizes the root component keeps.</summary>
    public static Vector3 UIToScreenPoint(Vector3 p) => UIToScreenPoint(p, ScreenSetting.Current.m_canvasSize, ScreenSetting.Current.m_screenSize);

    public static Vector3 ScreenToUIPoint(Vector3 p) => ScreenToUIPoint(p, ScreenSetting.Current.m_canvasSize, ScreenSetting.Current.m_screenSize);

    public static float UIToScreenLen(float len) => UIToScreenLen(len, ScreenSetting.Current.m_canvasSize, ScreenSetting.Current.m_screenSize);

    public static Vector3 UIToScreenPoint(Vector3 p, Vector2 canvasSize, Vector2 screenSize)
    {
        float cw = canvasSize.X, ch = canvasSize.Y;
        return new Vector3((p.X + cw / 2) * (screenSize.X / cw), (p.Y + ch / 2) * (screenSize.Y / ch), p.Z);
    }

    public static Vector3 ScreenToUIPoint(Vector3 p, Vector2 canvasSize, Vector2 screenSize)
    {
        float cw = canvasSize.X, ch = canvasSize.Y;
        return new Vector3(p.X / (screenSize.X / cw) - cw / 2, p.Y / (screenSize.Y / ch) - ch / 2, p.Z);
    }

    public static float UIToScreenLen(float len, Vector2 canvasSize, Vector2 screenSize) =>
        MathF.Abs(UIToScreenPoint(new Vector3(len, 0, 0), canvasSize, screenSize).X
                  - UIToScreenPoint(Vector3.Zero, canvasSize, screenSize).X);

    /// <summary>The UI camera's world point under a canvas point; z is the depth in front of the camera.</summary>
    public static Vector3 UIToWorldPoint(Vector3 p, Vector2 canvasSize, Vector2 screenSize, Camera uiCamera) =>
        uiCamera.ScreenToWorldPoint(UIToScreenPoint(p, canvasSize, screenSize));

    public static float UIToWorldLen(float len, Vector2 canvasSize, Vector2 screenSize, Camera uiCamera) =>
        MathF.Abs(UIToWorldPoint(new Vector3(len, 0, 0), canvasSize, screenSize, uiCamera).X
                  - UIToWorldPoint(Vector3.Zero, canvasSize, screenSize, uiCamera).X);

    public static Vector3 WorldToUIPoint(Vector3 p, Vector2 canvasSize, Vector2 screenSize, Camera uiCamera) =>
        ScreenToUIPoint(uiCamera.WorldToScreenPoint(p), canvasSize, screenSize);

    /// <summary>The UI camera's world point at the screen spot of a game-camera world point, z = 0.</summary>
    public static Vector3 Game2UIPoint(Vector3 p, Camera gameCamera, Camera uiCamera)
    {
        var s = gameCamera.WorldToScreenPoint(p);
        var w = uiCamera.ScreenToWorldPoint(new Vector3(s.X, s.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    public static Vector3 UI2GamePoint(Vector3 p, Camera uiCamera, Camera gameCamera) => Game2UIPoint(p, uiCamera, gameCamera);

    // The short forms below use the root component's cameras and the kept canvas and screen sizes.

    static Vector2 CanvasSize => ScreenSetting.Current.m_canvasSize;
    static Vector2 ScreenSize => ScreenSetting.Current.m_screenSize;

    static Camera? UICamera(string what)
    {
        var cam = AppRoot.Current?.m_uiCamera;
        if (cam == null) Nebrix.Base.Log.Error("no ui camera " + what);
        return cam;
    }

    static Camera? GameCamera(string what)
    {
        var cam = AppRoot.Current?.m_gameCamera;
        if (cam == null) Nebrix.Base.Log.Error("no game camera " + what);
        return cam;
    }

    public static Vector3 UIToWorldPoint(Vector3 p)
    {
        var ui = UICamera("UIToWorldPoint");
        return ui == null ? Vector3.Zero : UIToWorldPoint(p, CanvasSize, ScreenSize, ui);
    }

    public static float UIToWorldLen(float len)
    {
        var ui = UICamera("UIToWorldLen");
        return ui == null ? 0 : UIToWorldLen(len, CanvasSize, ScreenSize, ui);
    }

    /// <summary>Canvas point of a UI world point.</summary>
    public static Vector3 WorldToUIPoint(Vector3 p)
    {
        var ui = UICamera("WorldToUIPoint");
        return ui == null ? Vector3.Zero : WorldToUIPoint(p, CanvasSize, ScreenSize, ui);
    }

    public static Vector3 Game2UIPoint(Vector3 p)
    {
        var game = GameCamera("Game2UIPoint");
        var ui = UICamera("Game2UIPoint");
        return game == null || ui == null ? Vector3.Zero : Game2UIPoint(p, game, ui);
    }

    public static Vector3 UI2GamePoint(Vector3 p)
    {
        var game = GameCamera("UI2GamePoint");
        var ui = UICamera("UI2GamePoint");
        return game == null || ui == null ? Vector3.Zero : UI2GamePoint(p, ui, game);
    }

    /// <summary>
    /// Places the rect at pos with its x kept half its width plus the margin inside the screen's left and
    /// the design width's right; the pointer, when given, keeps the unclamped x.
    /// </summary>
    public static void CheckAndSetPosition_h(RectTransform rect, Transform? pointer, Vector3 pos, int margin)
    {
        var ui = UICamera("CheckAndSetPosition_h");
        if (ui == null) return;
        CheckAndSetPosition_h(rect, pointer, pos, margin, ui, ScreenSetting.Current.m_designSize.X);
    }

    public static void CheckAndSetPosition_h(RectTransform rect, Transform? pointer, Vector3 pos, int margin, Camera uiCamera, float designWidth)
    {
        float half = GetRectSize(rect).X / 2 + margin;
        float left = uiCamera.ScreenToWorldPoint(new Vector3(half, 0, 0)).X;
        float right = uiCamera.ScreenToWorldPoint(new Vector3(designWidth - half, 0, 0)).X;
        float x = pos.X < left ? left : pos.X > right ? right : pos.X;
        rect.Position = new Vector3(x, pos.Y, pos.Z);
        if (pointer != null)
        {
            var p = pointer.Position;
            pointer.Position = new Vector3(pos.X, p.Y, p.Z);
        }
    }

    /// <summary>Whether the screen point lies inside the rect seen through the camera (null: screen space).</summary>
    public static bool CheckClickInTransform(RectTransform rect, float sx, float sy, Camera? camera)
    {
        Vector3 world = camera == null ? new Vector3(sx, sy, 0) : camera.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Vector3 local = rect.InverseTransformPoint(world);
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    // ---------- UI elements ----------

    public static Vector2 GetRectSize(RectTransform rect) => rect.Rect.Size;

    /// <summary>Width first, then height, each keeping the current anchors.</summary>
    public static void SetRectSize(RectTransform rect, float width, float height)
    {
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    /// <summary>
    /// The sum of the local y (or x) of the item and of its ancestors below the content node; the content
    /// must be reached within four steps up, else "thetr is not the child of thescroll" and the five values.
    /// </summary>
    public static float SumToContent(Transform item, Transform content, bool vertical)
    {
        float s = 0;
        Transform? t = item;
        for (int step = 0; step < 5; step++)
        {
            if (t == null) break;
            s += vertical ? t.LocalPosition.Y : t.LocalPosition.X;
            var parent = t.Parent;
            if (parent == content) return s;
            t = parent;
        }
        Nebrix.Base.Log.Error("thetr is not the child of thescroll");
        return s;
    }

    /// <summary>
    /// Normalized vertical position (1 = top) that centres an item at offset s; a content no taller than
    /// its viewport cannot scroll, so it stays at the top.
    /// </summary>
    public static float CenterTarget_v(float s, float viewportHeight, float contentHeight)
    {
        float range = contentHeight - viewportHeight;
        if (!(range > 0)) return 1f;
        return Clamp01(1 - (MathF.Abs(s) - viewportHeight / 2) / range);
    }

    /// <summary>Normalized horizontal position (0 = left) that centres an item; a content no wider than its viewport stays at the left.</summary>
    public static float CenterTarget_h(float s, float viewportWidth, float contentWidth)
    {
        float range = contentWidth - viewportWidth;
        if (!(range > 0)) return 0f;
        return Clamp01((MathF.Abs(s) - viewportWidth / 2) / range);
    }

    static float Clamp01(float f) => f < 0 ? 0 : f > 1 ? 1 : f;
}

/// <summary>UI rectangles in the parent's units and in canvas units.</summary>
public static class UI
{
    /// <summary>The rect in its parent's units, from the anchored position, size delta, scale and pivot.</summary>
    public static Rect GetLocalRect(RectTransform rect) => RectAround(rect, rect.AnchoredPosition);

    /// <summary>The rect in canvas units, through the root component's UI camera.</summary>
    public static Rect GetUIRect(RectTransform rect) =>
        RectAround(rect, EngineExt.WorldToUIPoint(rect.Position) is var c ? new Vector2(c.X, c.Y) : default);

    /// <summary>The rect in canvas units; exact for rects whose anchors coincide.</summary>
    public static Rect GetUIRect(RectTransform rect, Vector2 canvasSize, Vector2 screenSize, Camera uiCamera)
    {
        var c = EngineExt.WorldToUIPoint(rect.Position, canvasSize, screenSize, uiCamera);
        return RectAround(rect, new Vector2(c.X, c.Y));
    }

    static Rect RectAround(RectTransform rect, Vector2 c)
    {
        float w = rect.LocalScale.X * rect.SizeDelta.X;
        float h = rect.LocalScale.Y * rect.SizeDelta.Y;
        var pivot = rect.Pivot;
        return Rect.MinMax(c.X - w * pivot.X, c.Y - h * pivot.Y, c.X + w * (1 - pivot.X), c.Y + h * (1 - pivot.Y));
    }
}

/// <summary>Helpers for tools that run outside play.</summary>
public static partial class Editor
{
    /// <summary>The game always runs in this program; there is no editor mode.</summary>
    public static bool IsEditorMode() => false;

    /// <summary>Seconds of the local clock since 1970, truncated to whole milliseconds.</summary>
    public static double GetTimeMs()
    {
        long ms = (DateTime.Now.Ticks - new DateTime(1970, 1, 1).Ticks) / TimeSpan.TicksPerMillisecond;
        return ms / 1000.0;
    }
}
