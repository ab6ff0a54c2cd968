using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// The root of a UI tree. Its rectangle is the canvas: the design size scaled to the screen (matching the width,
/// the height or a blend). With a camera the canvas stands in front of it and spans its view (an orthographic
/// camera of size 5 gives 10 world units of canvas height); without one, world points are screen points.
/// Root canvases draw in the render pass "canvas" and receive pointer events.
/// </summary>
public sealed class Canvas : Behaviour
{
    static readonly List<Canvas> s_enabled = new();
    static bool s_passAdded;

    /// <summary>Camera the canvas is seen through; null draws straight onto the screen.</summary>
    public Camera? RenderCamera;
    /// <summary>Distance from the camera along its view axis.</summary>
    public float PlaneDistance = 10f;
    /// <summary>Root canvases draw from the lowest order up; equal orders keep hierarchy order.</summary>
    public int SortingOrder;
    /// <summary>The layout size the screens are designed for.</summary>
    public Vector2 ReferenceResolution = new(Screen.DesignWidth, Screen.DesignHeight);
    /// <summary>0 matches the width, 1 the height, values between blend (in log space).</summary>
    public float MatchWidthOrHeight;
    /// <summary>False keeps the rect as set by hand (no scaler, no placement in front of the camera).</summary>
    public bool AutoFit = true;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>The canvas rect's size in canvas units.</summary>
    public Vector2 Size => RectTransform?.Size ?? Vector2.Zero;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                foreach (var c in t.SceneObject.Components)
                    if (c is Canvas cv && cv.IsActiveAndEnabled) return false;
            return true;
        }
    }

    /// <summary>The outermost enabled canvas this one belongs to.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                foreach (var c in t.SceneObject.Components)
                    if (c is Canvas cv && cv.IsActiveAndEnabled) root = cv;
            return root;
        }
    }

    protected internal override void Awake()
    {
        if (SceneObject.RectTransform == null) SceneObject.MakeRect();
        EnsurePass();
    }

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        UpdateRect();
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    internal static void EnsurePass()
    {
        if (s_passAdded) return;
        s_passAdded = true;
        RenderPipeline.Shared.AddPass(100, "canvas", CanvasRenderPass.Build);
    }

    /// <summary>The world's active root canvases in draw order (lowest sorting order first, then hierarchy order).</summary>
    public static List<Canvas> GetRootCanvases(World world)
    {
        var list = new List<Canvas>();
        GetRootCanvases(world, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the world's active root canvases in draw order;
    /// the per-frame passes keep one list each, so drawing a frame makes none.</summary>
    public static void GetRootCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        for (int i = s_enabled.Count - 1; i >= 0; i--)
        {
            var c = s_enabled[i];
            if (c.IsDestroyed || c._owner == null || !c.IsActiveAndEnabled) { s_enabled.RemoveAt(i); continue; }
            if (c.SceneObject.World == world && c.IsRootCanvas) into.Add(c);
        }
        if (into.Count > 1) into.Sort(s_drawOrder);
    }

    static readonly Comparison<Canvas> s_drawOrder = (a, b) =>
    {
        int o = a.SortingOrder.CompareTo(b.SortingOrder);
        return o != 0 ? o : CompareHierarchy(a.Transform, b.Transform);
    };

    /// <summary>Hierarchy order of two nodes: an ancestor first, else by the sibling indices where their paths part.</summary>
    static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one is the other's ancestor
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Scale factor for a screen size: the design size matched to the width, the height or a blend.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Fits a root canvas to the screen and its camera; called each frame before layout and drawing.</summary>
    public void UpdateRect()
    {
        var rt = RectTransform;
        if (rt == null || !AutoFit || !IsRootCanvas) return;
        float sw = Screen.Width, sh = Screen.Height;
        ScaleFactor = ComputeScaleFactor(new Vector2(sw, sh), ReferenceResolution, MatchWidthOrHeight);
        var size = new Vector2(sw / ScaleFactor, sh / ScaleFactor);
        SetIfChanged(rt, size);

        Vector3 pos, scale;
        Vector3 euler = Vector3.Zero;
        var cam = RenderCamera;
        if (cam.IsAlive())
        {
            var ct = cam!.Transform;
            pos = ct.Position + ct.TransformDirection(Vector3.UnitZ) * PlaneDistance;
            float worldPerUnit = cam.Orthographic
                ? 2f * cam.OrthographicSize / size.Y
                : 2f * PlaneDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / size.Y;
            scale = new Vector3(worldPerUnit, worldPerUnit, worldPerUnit);
            euler = ct.EulerAngles;
        }
        else
        {
            pos = new Vector3(sw * 0.5f, sh * 0.5f, 0);
            scale = new Vector3(ScaleFactor, ScaleFactor, 1);
        }
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        if (rt.LocalScale != local) rt.LocalScale = local;
        if (rt.EulerAngles != euler) rt.EulerAngles = euler;
        if (Vector3.DistanceSquared(rt.Position, pos) > 1e-10f) rt.Position = pos;
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    static void SetIfChanged(RectTransform rt, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != half) rt.AnchorMin = half;
        if (rt.AnchorMax != half) rt.AnchorMax = half;
        if (rt.Pivot != half) rt.Pivot = half;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }

    // ---------- conversions ----------

    /// <summary>World point to screen point through this canvas's camera (identity without one).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => RectTransformUtility.WorldToScreenPoint(RenderCamera, world);

    /// <summary>A point of the canvas (canvas units, origin at the canvas centre) to a screen point.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => WorldToScreenPoint(CanvasToWorldPoint(canvasPoint));

    /// <summary>A screen point to a point of the canvas (canvas units, origin at its centre).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var rt = RectTransform;
        if (rt == null) return screen;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, RenderCamera, out var local);
        return local + rt.Rect.Center;
    }

    /// <summary>A canvas point (origin at the centre) to a world point on the canvas plane.</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvasPoint)
    {
        var rt = RectTransform;
        if (rt == null) return canvasPoint.ToVector3();
        return rt.TransformPoint((canvasPoint - rt.Rect.Center).ToVector3());
    }

    public Vector2 WorldToCanvasPoint(Vector3 world)
    {
        var rt = RectTransform;
        if (rt == null) return world.XY();
        return rt.InverseTransformPoint(world).XY() + rt.Rect.Center;
    }

    static readonly List<Canvas> s_prepared = new();

    /// <summary>Makes every root canvas of the world fit the screen and runs their layouts.</summary>
    public static void PrepareAll(World world)
    {
        GetRootCanvases(world, s_prepared);
        foreach (var c in s_prepared)
        {
            c.UpdateRect();
            if (c.RectTransform != null) LayoutRebuilder.Rebuild(c.RectTransform);
        }
    }
}

/// <summary>Fades, disables and lets pointer events through a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    public float Alpha = 1f;
    float IAlphaTarget.Alpha { get => Alpha; set => Alpha = value; }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Stops the groups above from acting on this subtree.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Whether the groups over the object let it interact (each live group up to one that ignores its parents).</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }
}

/// <summary>The canvas's pointer raycasting; switching it off stops every pointer event to the canvas.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics facing away from the camera are not hit unless this is off.</summary>
    public bool IgnoreReversedGraphics = true;
}

/// <summary>Clips its own graphic and everything below it to its rectangle (a scissor on screen).</summary>
public class RectMask : Behaviour
{
    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>The clip rectangle on screen: the bounding box of the rect's corners.</summary>
    public Rect GetScreenRect(Camera? cam)
    {
        var rt = RectTransform;
        if (rt == null) return default;
        return RectTransformUtility.ScreenBounds(rt, cam);
    }
}

/// <summary>A rect mask whose own graphic can be hidden (it then only clips).</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic = true;
}
