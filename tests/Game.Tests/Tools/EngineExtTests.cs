/*
 * Checks the EngineExt helpers for log text, the scene tree, object reuse, coordinate conversion
 * and scroll targets. xUnit builds a new instance of the class for each test, so the classes with
 * a HeadlessHost field start with a new host, and Frame then completes pending destroys. The
 * conversion tests set a 750 x 1334 canvas against a 1000 x 1334 screen, so the horizontal ratio
 * is 4/3 and the vertical one 1, and swapped axes show up. Tests that replace APP.Instance or the
 * sizes in Consts.s_setting restore them in finally, because static state outlives the test.
 */
using System.Numerics;
using Nebrix.Engine;
using EngineExt = global::Tools.EngineExt;
using ToolsUI = global::Tools.UI;

namespace Game.Tests.Tools;

public class EngineExtLogTests
{
    [Fact]
    public void GenString_joins_every_value_with_a_trailing_separator()
    {
        Assert.Equal("a, 5, is null, ", EngineExt.GenString("a", 5, null));
        // A bare null passes a null array to a params parameter, not an array holding null. It
        // still has to read as one null value, unlike the call without arguments below, which
        // gives empty text.
        Assert.Equal("is null, ", EngineExt.GenString(null));
        Assert.Equal("", EngineExt.GenString());
        Assert.Equal("1.5, ", EngineExt.GenString(1.5f));
    }

    [Fact]
    public void Log_levels()
    {
        using var log = Log.Capture();
        EngineExt.Log("a", 1);
        EngineExt.LogWarning("w");
        EngineExt.LogError("e", null);
        Assert.True(log.Contains(LogLevel.Info, "a, 1, "));
        Assert.True(log.Contains(LogLevel.Warning, "w, "));
        Assert.True(log.Contains(LogLevel.Error, "e, is null, "));
    }
}

public class EngineExtSceneTests
{
    readonly HeadlessHost _host = new();

    static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name, parent.Transform);
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Paths_and_direct_children()
    {
        var root = new SceneObject("always");
        var a = Child(root, "a");
        var deep = Child(a, "deep", false);
        Assert.Equal("always", EngineExt.GetPath(root.Transform));
        Assert.Equal("always/a/deep", EngineExt.GetPath(deep.Transform));

        // Only the direct children are switched: the root keeps its own flag, and "deep" is still
        // inactive after "a" has been turned on again.
        EngineExt.SetChildActive(root.Transform, false);
        Assert.False(a.ActiveSelf);
        Assert.True(root.ActiveSelf);
        EngineExt.SetChildActive(root.Transform, true);
        Assert.True(a.ActiveSelf);
        Assert.False(deep.ActiveSelf);
    }

    [Fact]
    public void GetChild_ifNullCreate_finds_creates_and_activates_the_path()
    {
        var root = new SceneObject("r");
        var a = Child(root, "a", false);
        // "a" exists but is inactive, so it is found and switched on, while "b" and "c" are
        // created below it. Asking again for the same path must return the same node, not a second
        // branch.
        var node = EngineExt.GetChild_ifNullCreate(root.Transform, "a/b/c");
        Assert.Equal("r/a/b/c", EngineExt.GetPath(node));
        Assert.True(a.ActiveSelf);
        Assert.Same(a.Transform, node.Parent!.Parent);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Same(node, EngineExt.GetChild_ifNullCreate(root.Transform, "a/b/c"));
        // With a null root the path starts at a top-level object, so it includes "r"; with a root
        // given, it is relative to that object.
        Assert.Same(node.SceneObject, EngineExt.GetObject(null, "r/a/b/c"));
        Assert.Same(node.SceneObject, EngineExt.GetObject(root, "a/b/c"));
        Assert.Null(EngineExt.GetObject(null, "nothere/a"));
    }

    [Fact]
    public void IsDestroyed_covers_null_and_destroyed()
    {
        var o = new SceneObject("o");
        Assert.False(EngineExt.IsDestroyed(o));
        SceneObject.Destroy(o);
        // No frame has run since Destroy, so the object must count as destroyed at once, not when
        // it leaves the scene.
        Assert.True(EngineExt.IsDestroyed(o));
        Assert.True(EngineExt.IsDestroyed((SceneObject?)null));
    }

    [Fact]
    public void CreateFromCache_clones_when_all_are_busy_and_reuses_a_released_one()
    {
        var box = new SceneObject("box");
        var template = Child(box, "t");
        // The first call hides the template and hands out a clone, although the hidden template
        // might itself look like a free object.
        var first = EngineExt.CreateFromCache(template.Transform)!;
        Assert.False(template.ActiveSelf);
        Assert.NotSame(template, first);
        Assert.True(first.ActiveSelf);
        var second = EngineExt.CreateFromCache(template.Transform)!;
        Assert.NotSame(first, second);
        // The first clone is still in use, so a second was made: template plus two clones gives 3.
        // The later release and reuse must leave that number unchanged.
        Assert.Equal(3, box.Transform.ChildCount);

        EngineExt.ReleaseToCache(first);
        Assert.Same(first, EngineExt.CreateFromCache(template.Transform));
        Assert.Equal(3, box.Transform.ChildCount);
    }

    [Fact]
    public void CreateFromCache_never_hands_out_an_object_being_destroyed()
    {
        var box = new SceneObject("box");
        var template = Child(box, "t");
        var a = EngineExt.CreateFromCache(template.Transform)!;
        EngineExt.ReleaseToCache(a);
        // The object is now both released and marked for destruction. A destroyed child stays in
        // the tree until a frame runs, so the search for a free one has to skip it.
        SceneObject.Destroy(a);
        var b = EngineExt.CreateFromCache(template.Transform)!;
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void CreateFromWidget_builds_rows_in_index_order_after_hidden_templates()
    {
        var list = new SceneObject("list");
        Child(list, "t0");
        Child(list, "t1");
        Child(list, "old");
        // The first 2 children serve as templates and the array picks one for each row: 1, 0, 1
        // gives clones of t1, t0, t1. Children after the templates, here "old", are destroyed, and
        // clones keep the name of their template.
        var rows = EngineExt.CreateFromWidget(list.Transform, 2, new[] { 1, 0, 1 })!;
        Assert.Equal(new[] { "t1", "t0", "t1" }, rows.Select(r => r.SceneObject.Name));
        Assert.All(rows, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.False(list.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The old child still sits at index 2 until the next frame, so positions and counts are
        // read after Frame: 2 templates plus 3 rows make 5, with the first row at index 2.
        Assert.True(list.Transform.GetChild(2).SceneObject.IsDestroyed);
        _host.Frame(1, 0.01f);
        Assert.Equal(5, list.Transform.ChildCount);
        Assert.Same(rows[0], list.Transform.GetChild(2));
    }

    /// <summary>
    /// The bad inputs are an index equal to the template count, a negative index, and a template
    /// count larger than the 2 children present.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2 }, "bad index 2")]
    [InlineData(2, new[] { -1 }, "bad index -1")]
    [InlineData(3, new[] { 0 }, "bad count list")]
    public void CreateFromWidget_refuses_and_changes_nothing(int templateCount, int[] indices, string error)
    {
        var list = new SceneObject("list");
        Child(list, "t0");
        Child(list, "t1");
        using var log = Log.Capture();
        Assert.Null(EngineExt.CreateFromWidget(list.Transform, templateCount, indices));
        Assert.True(log.Contains(LogLevel.Error, error));
        // Arguments are checked before anything is touched: no clone was added, and the first
        // template was not even hidden.
        Assert.Equal(2, list.Transform.ChildCount);
        Assert.True(list.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void CreateFromWidget2_with_zero_rows_keeps_only_the_hidden_template()
    {
        var list = new SceneObject("list");
        Child(list, "row");
        Assert.Equal(3, EngineExt.CreateFromWidget2(list.Transform, 3)!.Count);
        // The frame lets pending destroys finish before the list is rebuilt. Zero rows then give
        // an empty list, not null, which is kept for refused calls.
        _host.Frame(1, 0.01f);
        Assert.Empty(EngineExt.CreateFromWidget2(list.Transform, 0)!);
        _host.Frame(1, 0.01f);
        Assert.Equal(1, list.Transform.ChildCount);
        Assert.False(list.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sibling_moves_and_reparenting()
    {
        var p = new SceneObject("p");
        var a = Child(p, "a");
        var b = Child(p, "b");
        var c = Child(p, "c");
        EngineExt.SetBeforeTransform(c.Transform, a.Transform);
        Assert.Equal(new[] { "c", "a", "b" }, p.Transform.Children.Select(t => t.SceneObject.Name));
        // Moving forward is the delicate case: taking "c" out from index 0 shifts "b" from 2 to 1,
        // so a target index worked out beforehand would be off by one.
        EngineExt.SetAfterTransform(c.Transform, b.Transform);
        Assert.Equal(new[] { "a", "b", "c" }, p.Transform.Children.Select(t => t.SceneObject.Name));

        var q = new SceneObject("q");
        q.Transform.LocalPosition = new Vector3(3, 0, 0);
        q.Transform.LocalScale = new Vector3(2, 2, 2);
        a.Transform.LocalPosition = new Vector3(5, 1, 0);
        // The world position is kept but the local scale is reset to one. The point (5, 1) seen
        // from q at (3, 0) with scale 2 becomes ((5 - 3) / 2, 1 / 2) = (1, 0.5).
        EngineExt.SetParent(a.Transform, q.Transform);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0.5f, 0), a.Transform.LocalPosition);
    }
}

/// <summary>Conversions on a screen wider than the canvas's aspect.</summary>
public class EngineExtConversionTests
{
    static readonly Vector2 Canvas = new(750, 1334);
    static readonly Vector2 Wide = new(1000, 1334);
    readonly HeadlessHost _host = new(screenWidth: 1000, screenHeight: 1334);

    /// <summary>
    /// The orthographic size is half the visible height in world units. Size 5 shows 10 units over
    /// 1334 pixels, or 133.4 pixels a unit, a figure behind many expected values below.
    /// </summary>
    static Camera MakeCamera(string name, Vector3 position, float size)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Transform.LocalPosition = position;
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Canvas points count from the centre, screen points from the bottom left. For (75, -333.5)
    /// that gives x = (75 + 375) * 1000 / 750 = 600 and y = -333.5 + 667 = 333.5. Z passes through
    /// unchanged.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ScreenCases => new()
    {
        { new(-375, -667, 3), new(0, 0, 3) },
        { new(375, 667, 0), new(1000, 1334, 0) },
        { new(0, 0, 0), new(500, 667, 0) },
        { new(75, -333.5f, 0), new(600, 333.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void Canvas_and_screen_points(Vector3 ui, Vector3 screen)
    {
        var s = EngineExt.UIToScreenPoint(ui, Canvas, Wide);
        Assert.True(Vector3.Distance(screen, s) < 1e-3f, s.ToString());
        var back = EngineExt.ScreenToUIPoint(s, Canvas, Wide);
        Assert.True(Vector3.Distance(ui, back) < 1e-3f, back.ToString());
    }

    [Fact]
    public void Lengths_scale_by_the_horizontal_ratio()
    {
        // Lengths come out positive: -100 gives 100 * 1000 / 750 = 133.33.
        Assert.Equal(400f / 3, EngineExt.UIToScreenLen(-100, Canvas, Wide), 3);
    }

    [Fact]
    public void Short_forms_read_the_kept_sizes()
    {
        // The short forms take their sizes from this static setting, so the old values are kept
        // here for the finally block.
        var saved = (Consts.s_setting.m_canvasSize, Consts.s_setting.m_screenSize);
        try
        {
            Consts.s_setting.m_canvasSize = Canvas;
            Consts.s_setting.m_screenSize = Wide;
            Assert.Equal(new Vector3(500, 667, 0), EngineExt.UIToScreenPoint(Vector3.Zero));
            Assert.Equal(new Vector3(-375, -667, 0), EngineExt.ScreenToUIPoint(Vector3.Zero));
            Assert.Equal(400f / 3, EngineExt.UIToScreenLen(100), 3);
        }
        finally
        {
            (Consts.s_setting.m_canvasSize, Consts.s_setting.m_screenSize) = saved;
        }
    }

    [Fact]
    public void Canvas_points_through_the_ui_camera()
    {
        var ui = MakeCamera("uiCam", Vector3.Zero, 5);
        var corner = EngineExt.UIToWorldPoint(new Vector3(375, 667, 10), Canvas, Wide, ui);
        // The canvas corner lands on the screen corner (1000, 1334), which the camera sees at half
        // its height, 5, and half its width, 5 * 1000 / 1334 = 3.748.
        Assert.Equal(5f * 1000 / 1334, corner.X, 3);
        Assert.Equal(5f, corner.Y, 3);
        var back = EngineExt.WorldToUIPoint(corner, Canvas, Wide, ui);
        Assert.Equal(375f, back.X, 2);
        Assert.Equal(667f, back.Y, 2);
        // Half the canvas, 375 units, spans those 3.748 world units, so 100 units span about
        // 0.9995.
        Assert.Equal(5f * 1000 / 1334 / 375 * 100, EngineExt.UIToWorldLen(100, Canvas, Wide, ui), 3);
    }

    [Fact]
    public void Game_points_map_to_the_ui_camera_at_the_same_screen_spot()
    {
        var ui = MakeCamera("uiCam", Vector3.Zero, 5);
        var game = MakeCamera("gameCam", new Vector3(10, 0, 0), 2.5f);
        // The point lies 1 right of and 1 above the game camera's centre. The UI camera shows
        // twice the height, 5 against 2.5, so the same screen spot is (2, 2) there; going back, 10
        // + 2 / 2 = 11.
        var p = EngineExt.Game2UIPoint(new Vector3(11, 1, 0), game, ui);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), p) < 1e-4f, p.ToString());
        Assert.Equal(0f, p.Z);
        var q = EngineExt.UI2GamePoint(new Vector3(2, 2, 0), ui, game);
        Assert.Equal(11f, q.X, 4);
        Assert.Equal(1f, q.Y, 4);
    }

    [Fact]
    public void Short_forms_use_the_root_cameras_and_kept_sizes()
    {
        var saved = (APP.Instance, Consts.s_setting.m_canvasSize, Consts.s_setting.m_screenSize);
        try
        {
            var ui = MakeCamera("uiCam", Vector3.Zero, 5);
            var game = MakeCamera("gameCam", new Vector3(10, 0, 0), 2.5f);
            APP.Instance = new APP { m_uiCamera = ui, m_gameCamera = game };
            Consts.s_setting.m_canvasSize = Canvas;
            Consts.s_setting.m_screenSize = Wide;

            var world = EngineExt.UIToWorldPoint(new Vector3(375, 667, 10));
            Assert.Equal(5f * 1000 / 1334, world.X, 3);
            Assert.Equal(375f, EngineExt.WorldToUIPoint(world).X, 2);
            Assert.Equal(2f, EngineExt.Game2UIPoint(new Vector3(11, 1, 0)).X, 4);
            Assert.Equal(11f, EngineExt.UI2GamePoint(new Vector3(2, 2, 0)).X, 4);

            var rect = new SceneObject("tip", null, rect: true).RectTransform!;
            rect.SizeDelta = new Vector2(100, 50);
            rect.Position = new Vector3(0.5f, 1, 0);
            var r = global::Tools.UI.GetUIRect(rect);
            // The position 0.5 is 66.7 pixels from the centre, or 50.025 canvas units; less half
            // the width of 100, the left edge is at 0.025. The width itself comes from SizeDelta
            // and is not converted.
            Assert.Equal(0.5f * 1334 / 10 * 750 / 1000 - 50, r.XMin, 3); // world units to pixels to canvas units
            Assert.Equal(100f, r.Width, 3);
        }
        finally
        {
            (APP.Instance, Consts.s_setting.m_canvasSize, Consts.s_setting.m_screenSize) = saved;
        }
    }

    [Fact]
    public void Short_forms_without_a_root_log_and_give_zero()
    {
        var saved = APP.Instance;
        try
        {
            APP.Instance = null;
            using var log = Log.Capture();
            // Without a root there is no camera to convert with: the call logs an error naming the
            // method and returns zero instead of throwing.
            Assert.Equal(Vector3.Zero, EngineExt.UIToWorldPoint(Vector3.One));
            Assert.True(log.Contains(LogLevel.Error, "no ui camera UIToWorldPoint"));
        }
        finally
        {
            APP.Instance = saved;
        }
    }

    /// <summary>
    /// At 133.4 pixels a unit, x = -5 falls at 500 - 667 = -167 pixels and is raised to 125, which
    /// is (125 - 500) / 133.4 = -2.811. For x = 9 the limit is 750 - 125 = 625 pixels, which is 125
    /// / 133.4 = 0.937.
    /// </summary>
    [Theory]
    // half = 200 / 2 + 25 = 125 px; the right bound uses the design width 750 on this 1000 px screen.
    [InlineData(0f, 0f)]
    [InlineData(-5f, -2.8110945f)]
    [InlineData(9f, 0.9370315f)]
    public void Side_placement_keeps_the_rect_inside_the_design_width(float x, float expected)
    {
        var ui = MakeCamera("uiCam", Vector3.Zero, 5);
        var rect = new SceneObject("tip", null, rect: true).RectTransform!;
        rect.SizeDelta = new Vector2(200, 10);
        var pointer = new SceneObject("arrow");
        pointer.Transform.Position = new Vector3(0, 3, 0);
        EngineExt.CheckAndSetPosition_h(rect, pointer.Transform, new Vector3(x, 2, 0), 25, ui, 750);
        Assert.Equal(expected, rect.Position.X, 4);
        Assert.Equal(2f, rect.Position.Y, 4);
        // The pointer takes the x asked for, without the limit, and keeps its own y of 3, so it
        // still marks the target when the rect has been pushed aside.
        Assert.Equal(new Vector3(x, 3, 0), pointer.Transform.Position);
    }

    [Fact]
    public void Click_test_and_rects()
    {
        var ui = MakeCamera("uiCam", Vector3.Zero, 5);
        var node = new SceneObject("button", null, rect: true).RectTransform!;
        node.SizeDelta = new Vector2(2, 1);
        node.LocalPosition = new Vector3(1, 0, 0);
        // The node is 2 wide and centred on x = 1, so it covers 0 to 2. Half a unit right of the
        // screen centre at 500 hits it, and half a unit left misses.
        Assert.True(EngineExt.CheckClickInTransform(node, 500 + 0.5f * 1334 / 10f, 667, ui));
        Assert.False(EngineExt.CheckClickInTransform(node, 500 - 0.5f * 1334 / 10f, 667, ui));

        EngineExt.SetRectSize(node, 4, 3);
        Assert.Equal(new Vector2(4, 3), EngineExt.GetRectSize(node));
        node.Pivot = new Vector2(0, 1);
        node.AnchoredPosition = new Vector2(10, 20);
        node.LocalScale = new Vector3(2, 1, 1);
        // With the pivot at the top left, the rect runs right and down from (10, 20). The scale of
        // 2 doubles the width 4 to 8, giving x from 10 to 18 and y from 20 - 3 = 17 to 20.
        Assert.Equal(Rect.MinMax(10, 17, 18, 20), ToolsUI.GetLocalRect(node));
    }
}

public class CentringTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The scroll range is content less view, 1400 - 400 = 1000. An item at -700 is centred when
    /// the view starts 700 - 200 = 500 down, giving 1 - 500 / 1000 = 0.5; results are held within 0
    /// and 1. Content no taller than the view gives 1, the top, which also avoids dividing by a
    /// zero range.
    /// </summary>
    [Theory]
    [InlineData(-700, 400, 1400, 0.5f)]
    [InlineData(0, 400, 1400, 1f)]
    [InlineData(-1400, 400, 1400, 0f)]
    [InlineData(-300, 400, 400, 1f)]
    [InlineData(-300, 400, 200, 1f)]
    public void Vertical_target_scrolls_to_the_top_when_content_fits(float s, float vh, float kh, float expected)
    {
        Assert.Equal(expected, EngineExt.CenterTarget_v(s, vh, kh), 4);
    }

    /// <summary>
    /// The same sum without the flip, since 0 is the left end: (700 - 200) / 1000 = 0.5. Content
    /// that fits gives 0.
    /// </summary>
    [Theory]
    [InlineData(700, 400, 1400, 0.5f)]
    [InlineData(0, 400, 1400, 0f)]
    [InlineData(300, 400, 400, 0f)]
    [InlineData(300, 400, 100, 0f)]
    public void Horizontal_target_scrolls_to_the_left_when_content_fits(float s, float vw, float kw, float expected)
    {
        Assert.Equal(expected, EngineExt.CenterTarget_h(s, vw, kw), 4);
    }

    [Fact]
    public void Offset_sums_the_item_and_its_ancestors_below_the_content()
    {
        var content = new SceneObject("content");
        var row = new SceneObject("row", content.Transform);
        var item = new SceneObject("item", row.Transform);
        row.Transform.LocalPosition = new Vector3(1, -100, 0);
        item.Transform.LocalPosition = new Vector3(2, -20, 0);
        // Local positions are added from the item up to the content, which is left out: -20 - 100
        // = -120 for y, 2 + 1 = 3 for x.
        Assert.Equal(-120f, EngineExt.SumToContent(item.Transform, content.Transform, true));
        Assert.Equal(3f, EngineExt.SumToContent(item.Transform, content.Transform, false));

        using var log = Log.Capture();
        var stranger = new SceneObject("stranger");
        stranger.Transform.LocalPosition = new Vector3(0, 7, 0);
        // An item outside the content is reported, yet the sum up to its own root is still
        // returned.
        Assert.Equal(7f, EngineExt.SumToContent(stranger.Transform, content.Transform, true));
        Assert.True(log.Contains(LogLevel.Error, "thetr is not the child of thescroll"));
    }
}
