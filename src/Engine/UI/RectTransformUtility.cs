using System.Numerics;

namespace Nebrix.Engine;

/// <summary>Conversions between screen points, world points and points inside a rect, through a camera (null: world = screen).</summary>
public static class RectTransformUtility
{
    /// <summary>A world point seen through the camera as a screen point (the world point's x, y without a camera).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world)
    {
        if (!cam.IsAlive()) return world.XY();
        return cam!.WorldToScreenPoint(world).XY();
    }

    /// <summary>The ray under a screen point: origin and direction in world space.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Camera? cam, Vector2 screen)
    {
        if (!cam.IsAlive()) return (new Vector3(screen.X, screen.Y, -10000f), Vector3.UnitZ);
        if (cam!.Orthographic)
        {
            var o = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
            return (o, cam.Transform.TransformDirection(Vector3.UnitZ));
        }
        var near = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.NearClip));
        var far = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.NearClip + 1));
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>The world point where the screen point's ray meets the rect's plane; false when it runs parallel.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector3 world)
    {
        var (o, d) = ScreenPointToRay(cam, screen);
        var m = rect.LocalToWorldMatrix;
        var p0 = m.Translation;
        var n = Vector3.Cross(Vector3.TransformNormal(Vector3.UnitX, m), Vector3.TransformNormal(Vector3.UnitY, m));
        float denom = Vector3.Dot(d, n);
        if (MathF.Abs(denom) < 1e-12f) { world = default; return false; }
        float t = Vector3.Dot(p0 - o, n) / denom;
        world = o + d * t;
        return true;
    }

    /// <summary>The screen point as a point in the rect's local space (origin at its pivot); false when it cannot be projected.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screen, cam, out var world)) { local = default; return false; }
        local = rect.InverseTransformPoint(world).XY();
        return true;
    }

    /// <summary>Whether the screen point lies inside the rect (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screen, cam, out var p)) return false;
        var r = rect.Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>The bounding box of the rect's corners on screen.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? cam)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var s = WorldToScreenPoint(cam, c);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The bounds of a descendant's rect in the local space of an ancestor (or any other rect).</summary>
    public static Rect CalculateRelativeRectTransformBounds(Transform root, RectTransform child)
    {
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = root.InverseTransformPoint(c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The canvas of the rect's tree (its nearest enabled canvas's root), or null.</summary>
    public static Canvas? FindCanvas(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            foreach (var c in x.SceneObject.Components)
                if (c is Canvas cv && cv.IsActiveAndEnabled) return cv.RootCanvas;
        return null;
    }
}
