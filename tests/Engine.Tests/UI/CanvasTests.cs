/*
 * Checks the geometry of UI rectangles and canvases against numbers worked out by hand. UIScene
 * supplies a camera, a canvas and named layers, and its Screen method turns canvas coordinates,
 * measured from the centre, into screen pixels. The tests go from anchors to local rectangles, on
 * to canvas scale, and then through the conversions between canvas, world and screen, with a
 * camera and without one. The last test covers the order in which root canvases are listed.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// Size is the parent size times the anchor span plus sizeDelta, and the rect starts at minus
    /// pivot times size. The position is the anchor point picked by the pivot, plus
    /// anchoredPosition. In the last row the width is 400 * 0.5 + 20 = 220, so the rect starts at x
    /// = -110. In the fifth row the anchor is the parent's top left, (-200, 100), and adding (5,
    /// -5) gives (-195, 95).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector3> Setups => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect (local), local position (parent 400 x 200, pivot centre)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new Rect(-50, -25, 100, 50), new Vector3(0, 0, 0) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(10, 20), new(100, 50), new Rect(0, 0, 100, 50), new Vector3(10, 20, 0) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new Rect(-200, -100, 400, 200), new Vector3(0, 0, 0) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -40), new Rect(-190, -80, 380, 160), new Vector3(0, 0, 0) },
        { new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(60, 30), new Rect(0, -30, 60, 30), new Vector3(-195, 95, 0) },
        { new(1, 0), new(1, 0), new(1, 0), new(0, 0), new(60, 30), new Rect(-60, 0, 60, 30), new Vector3(200, -100, 0) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 40), new Rect(-200, 0, 400, 40), new Vector3(0, -90, 0) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 1), new(0, 0), new(20, 10), new Rect(-110, -10, 220, 10), new Vector3(0, 0, 0) },
    };

    [Theory, MemberData(nameof(Setups))]
    public void AnchorsAndPivotGiveTheRect(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect rect, Vector3 local)
    {
        var s = new UIScene();
        var parent = UIScene.Node("parent", s.Layer("ui"), 0, 0, 400, 200);
        var rt = UIScene.Node("child", parent);
        rt.AnchorMin = amin; rt.AnchorMax = amax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        Assert.Equal(rect, rt.Rect);
        Assert.True(Vector3.Distance(local, rt.LocalPosition) < 1e-3f, $"local {rt.LocalPosition}");
        // Widening the parent by 400 must reach the child without a frame in between. A child with
        // a single anchor x keeps its width, while one spanning 0.25 to 0.75 grows by 200, from
        // 220 to 420.
        parent.SizeDelta = new Vector2(800, 400);
        Assert.Equal(rt.AnchorMax.X - rt.AnchorMin.X == 0 ? rect.Width : rect.Width + 400 * (amax.X - amin.X), rt.Rect.Width, 3);
    }

    /// <summary>
    /// The canvas stays 750 wide and its height follows the screen's shape: 1536 x 2048 gives a
    /// scale of 2.048 and a height of 2048 / 2.048 = 1000.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 750, 1334)]
    [InlineData(1536, 2048, 750, 1000)]
    [InlineData(1125, 2436, 750, 1624)]
    [InlineData(375, 667, 750, 1334)]
    public void CanvasMatchesTheDesignWidth(int sw, int sh, float cw, float ch)
    {
        var s = new UIScene(sw, sh);
        Assert.Equal(cw, s.Canvas.Size.X, 1);
        Assert.Equal(ch, s.Canvas.Size.Y, 0);
        Assert.Equal(sw / 750f, s.Canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// The default screen is 750 x 1334, so ten world units of height make the width 10 * 750 /
    /// 1334, about 5.62. Corner 0 is bottom left, 1 top left and 3 bottom right.
    /// </summary>
    [Fact]
    public void CanvasSpansTenWorldUnitsOfTheUICamera()
    {
        var s = new UIScene();
        var corners = new Vector3[4];
        s.Canvas.RectTransform!.GetWorldCorners(corners);
        Assert.Equal(10f, corners[1].Y - corners[0].Y, 3);
        Assert.Equal(10f * 750 / 1334, corners[3].X - corners[0].X, 3);
        // canvas centre is the screen centre; corners map to the screen corners
        Assert.True(Vector2.Distance(new Vector2(375, 667), s.Screen(0, 0)) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(0, 0), s.Screen(-375, -667)) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(750, 1334), s.Screen(375, 667)) < 0.01f);
        // Going to the screen and back must return the same canvas point.
        Assert.True(Vector2.Distance(new Vector2(100, -200), s.Canvas.ScreenToCanvasPoint(s.Screen(100, -200))) < 0.01f);
        var world = s.Canvas.CanvasToWorldPoint(new Vector2(375, 0));
        Assert.Equal(5f * 750 / 1334, world.X, 3);
        Assert.True(Vector2.Distance(new Vector2(375, 0), s.Canvas.WorldToCanvasPoint(world)) < 0.01f);
    }

    /// <summary>
    /// The box is centred on (100, 50), so it spans x 0 to 200 and y 0 to 100. One unit inside the
    /// edge hits and one unit outside misses.
    /// </summary>
    [Fact]
    public void ScreenPointHelpersWorkThroughTheCamera()
    {
        var s = new UIScene();
        var rt = UIScene.Node("box", s.Layer("ui"), 100, 50, 200, 100);
        var screenCentre = RectTransformUtility.WorldToScreenPoint(s.Camera, rt.Position);
        Assert.True(Vector2.Distance(s.Screen(100, 50), screenCentre) < 0.01f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, s.Screen(199, 99), s.Camera));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, s.Screen(201, 50), s.Camera));
        // The local point is measured from the pivot: (150, 25) - (100, 50) = (50, -25).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, s.Screen(150, 25), s.Camera, out var local));
        Assert.True(Vector2.Distance(new Vector2(50, -25), local) < 0.01f);
    }

    /// <summary>
    /// Without a camera, world positions are screen pixels and null is passed as the camera. At
    /// scale 2 the 100 unit box is 200 pixels wide, so its right edge lies 100 pixels from the
    /// centre.
    /// </summary>
    [Fact]
    public void OverlayCanvasUsesScreenPixels()
    {
        var s = new UIScene(1500, 2668, camera: false);
        var rt = UIScene.Node("box", s.Layer("ui"), 0, 0, 100, 100);
        Assert.Equal(2f, s.Canvas.ScaleFactor, 3);
        var sp = RectTransformUtility.WorldToScreenPoint(null, rt.Position);
        Assert.True(Vector2.Distance(new Vector2(750, 1334), sp) < 0.01f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(750 + 99, 1334), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(750 + 101, 1334), null));
    }

    /// <summary>
    /// Sorting order decides first, and ties follow a depth-first walk of the hierarchy. That puts
    /// deep, two levels down, ahead of a2, which is only one level down.
    /// </summary>
    [Fact]
    public void RootCanvasesComeBySortingOrderThenHierarchyOrder()
    {
        new HeadlessHost();
        Canvas Make(string name, Transform? parent, int order)
        {
            var c = new SceneObject(name, parent, rect: true).AddComponent<Canvas>();
            c.SortingOrder = order;
            return c;
        }
        var a = new SceneObject("a");
        var late = Make("late", a.Transform, 5);        // first child, but the highest order
        var a1 = new SceneObject("a1", a.Transform);
        var deep = Make("deep", a1.Transform, 0);       // a/a1/deep comes before a/a2
        Make("nested", deep.Transform, -9);             // under another canvas: not a root canvas
        var a2 = Make("a2", a.Transform, 0);
        var b = new SceneObject("b");
        var early = Make("early", b.Transform, -1);
        var root = Make("root", null, 0);               // a root node after a and b
        // Its order of -5 would put it first, so its absence from the result shows that inactive
        // canvases are skipped.
        var hidden = Make("hidden", null, -5);
        hidden.SceneObject.SetActive(false);

        var expected = new[] { early, deep, a2, root, late };
        Assert.Equal(expected, Canvas.GetRootCanvases(World.Current));
        // The list starts with a stale entry to show that the filling overload clears it first.
        var reused = new List<Canvas> { hidden };
        Canvas.GetRootCanvases(World.Current, reused);
        Assert.Equal(expected, reused);
    }
}
