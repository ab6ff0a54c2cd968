using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests;

/// <summary>
/// Where things land on the canvas (world units, y up): the box of a node, the ink of a text as its lines are
/// laid out with the real font, and what a press at a node's centre reaches the way the event system finds it.
/// </summary>
static class ScreenProbe
{
    public static Rect Box(Transform t) => ((RectTransform)t).WorldRect(0);

    /// <summary>The rectangle the text's shown lines cover (line boxes, not glyph outlines); empty text gives a zero rect at its centre.</summary>
    public static Rect Ink(Text text)
    {
        var rt = text.RectTransform!;
        var layout = text.GetLayout();
        float xmin = float.MaxValue, ymin = float.MaxValue, xmax = float.MinValue, ymax = float.MinValue;
        for (int i = 0; i < layout.VisibleLines && i < layout.Lines.Count; i++)
        {
            var l = layout.Lines[i];
            if (l.Width <= 0) continue;
            xmin = MathF.Min(xmin, l.X); xmax = MathF.Max(xmax, l.X + l.Width);
            ymin = MathF.Min(ymin, l.Top - l.Height); ymax = MathF.Max(ymax, l.Top);
        }
        if (xmin > xmax)
        {
            var c = rt.Rect.Center;
            xmin = xmax = c.X; ymin = ymax = c.Y;
        }
        var a = rt.TransformPoint(new Vector3(xmin, ymin, 0));
        var b = rt.TransformPoint(new Vector3(xmax, ymax, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The part of a rectangle a node can show: cut to the rect masks above it (its own included).</summary>
    public static Rect Visible(Rect r, Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() == null) continue;
            var m = Box(t);
            float x0 = MathF.Max(r.X, m.X), y0 = MathF.Max(r.Y, m.Y), x1 = MathF.Min(r.XMax, m.XMax), y1 = MathF.Min(r.YMax, m.YMax);
            r = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        return r;
    }

    public static Text TextNode(Transform root, string path) =>
        root.Find(path)?.SceneObject.GetComponent<Text>() ?? throw new Xunit.Sdk.XunitException("no text at " + path);

    /// <summary>Overlap of two rectangles, shrunk by a tolerance so that touching edges do not count.</summary>
    public static bool Overlap(Rect a, Rect b, float tolerance = 0.001f) =>
        a.XMax - tolerance > b.X && b.XMax - tolerance > a.X && a.YMax - tolerance > b.Y && b.YMax - tolerance > a.Y;

    public static bool Inside(Rect inner, Rect outer, float tolerance = 0.001f) =>
        inner.X >= outer.X - tolerance && inner.Y >= outer.Y - tolerance && inner.XMax <= outer.XMax + tolerance && inner.YMax <= outer.YMax + tolerance;

    /// <summary>The object a press at the node's centre hands its click to (null when nothing takes it).</summary>
    public static SceneObject? PressTarget(Transform node)
    {
        var canvas = Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<Canvas>()!;
        Canvas.PrepareAll(node.SceneObject.World);
        var c = Box(node).Center;
        var screen = canvas.WorldToScreenPoint(new Vector3(c.X, c.Y, node.Position.Z));
        var hit = UIRaycaster.Raycast(node.SceneObject.World, screen).SceneObject;
        return hit == null ? null : ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
    }

    public static string PathOf(Transform t) => global::Tools.EngineExt.GetPath(t);

    public static bool Reaches(Transform button) => PressTarget(button) == button.SceneObject;
}
