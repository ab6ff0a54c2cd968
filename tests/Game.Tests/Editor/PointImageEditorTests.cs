/*
 * Checks how the segment node and the ellipse node turn their data into bullets, how dragged
 * handles feed that data, and how the screen's type buttons choose a kind. CreateLayout makes a
 * layout through the screen and returns both nodes. Handle positions reach m_nodeData through
 * gizmoToData, and dataToBullets then places copies under the child "p". That holder works as a
 * pool: surplus copies are deactivated and kept, so tests count active children for what is shown
 * and ChildCount for what exists.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Editor;

/// <summary>The point-image editor: bullets along a segment and on an arc, handle drags, and its screen's type buttons.</summary>
public sealed class PointImageEditorTests : EditorFixture
{
    /// <summary>The editor with a layout created through its screen: its segment node and its ellipse node.</summary>
    (NodeLine line, NodeEllipse ellipse) CreateLayout()
    {
        var screen = Open(Kind.point);
        Type(screen, "p");
        ClickArea(screen, "s_none/btnCreate");
        var main = Creating(Kind.point).Find("p/gizmo_main")!;
        Assert.True(main.SceneObject.ActiveInHierarchy);
        return (main.Find("line")!.SceneObject.GetComponent<NodeLine>()!, main.Find("ellipse")!.SceneObject.GetComponent<NodeEllipse>()!);
    }

    /// <summary>
    /// Only active children count, because the holder also keeps copies that are not in use.
    /// </summary>
    static Transform[] Shown(Component node) => node.Transform.Find("p")!.Children.Where(c => c.SceneObject.ActiveSelf).ToArray();

    static void SetHandles(NodeLine line, Vector3 pt1, Vector3 pt2)
    {
        line.m_trGizmo!.Find("pt1")!.Position = pt1;
        line.m_trGizmo.Find("pt2")!.Position = pt2;
        // Moving the transforms alone leaves m_pt1 and m_pt2 as they were; this call copies the
        // handles into the data.
        line.gizmoToData();
    }

    [Fact]
    public void A_new_layout_lays_out_its_segment_between_the_handles_and_its_full_ellipse()
    {
        var (line, ellipse) = CreateLayout();
        Assert.Single(line.Transform.Children, c => c.SceneObject.Name == NodeLine.GizmoName);
        Assert.Equal(line.m_trGizmo!.Find("pt1")!.Position, line.m_nodeData.m_pt1);
        Assert.Equal(line.m_trGizmo.Find("pt2")!.Position, line.m_nodeData.m_pt2);
        // The template's handles are 2 apart: trunc(2 / 0.22) + 1 bullets.
        Assert.Equal(10, Shown(line).Length);
        Assert.Equal(17, Shown(ellipse).Length);
        Assert.Equal("rect1_blue", Shown(ellipse)[0].SceneObject.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Name);
    }

    /// <summary>
    /// Each row holds trunc(length / spacing) + 1 bullets: 1 / 0.22 gives 4 + 1 = 5. A spacing of
    /// 0.05 is raised to 0.1, so 0.55 / 0.1 gives 6. Zero rows still yield one row, and a segment
    /// of zero length puts one bullet per row on the handle itself.
    /// </summary>
    [Theory]
    // first handle, second handle, spacing along, rows, then the spacing kept and the bullets' offsets from the first handle as (along, across)
    [InlineData(0f, 0f, 1f, 0f, 0.22f, 1, 0.22f, "0,0 0.22,0 0.44,0 0.66,0 0.88,0")]
    [InlineData(1f, 1f, 1f, 1f, 0.22f, 3, 0.22f, "0,0 0,0 0,0")]
    [InlineData(0f, 0f, 0.55f, 0f, 0.05f, 1, 0.1f, "0,0 0.1,0 0.2,0 0.3,0 0.4,0 0.5,0")]
    [InlineData(0f, 0f, 0.5f, 0f, 0.22f, 0, 0.22f, "0,0 0.22,0 0.44,0")]
    [InlineData(0f, 0f, 0f, -0.3f, 0.22f, 2, 0.22f, "0,0 0.22,0 0,0.22 0.22,0.22")]
    public void Bullets_stand_in_rows_along_the_segment_from_the_first_handle(
        float x1, float y1, float x2, float y2, float spacing, int rows, float keptSpacing, string offsets)
    {
        var (line, _) = CreateLayout();
        var pt1 = new Vector3(x1, y1, 0);
        SetHandles(line, pt1, new Vector3(x2, y2, 0));
        line.m_nodeData.m_len_h = spacing;
        line.m_nodeData.m_cnt_v = rows;
        line.dataToBullets();
        // The second call must change nothing: it reuses the copies of the first, and the count
        // below would reveal doubled bullets.
        line.dataToBullets();
        Assert.Equal(keptSpacing, line.m_nodeData.m_len_h);

        var seg = new Vector3(x2 - x1, y2 - y1, 0);
        // Normalising a zero vector would give NaN, so coinciding handles get a zero direction and
        // every expected offset collapses onto the first handle.
        var d = seg.Length() > 0 ? Vector3.Normalize(seg) : Vector3.Zero;
        // The direction turned a quarter anticlockwise. For the segment pointing down, (0, -1)
        // becomes (1, 0), so the second row stands to the right.
        var e = new Vector3(-d.Y, d.X, 0);
        var expected = offsets.Split(' ').Select(o => o.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
            .Select(o => pt1 + d * o[0] + e * o[1]).ToArray();
        var shown = Shown(line);
        Assert.Equal(expected.Length, shown.Length);
        // Bullets per row; the Max covers the case of zero rows, which still shows one.
        int n = expected.Length / Math.Max(1, rows);
        for (int k = 0; k < shown.Length; k++)
        {
            Assert.Equal(expected[k].X, shown[k].Position.X, 4);
            Assert.Equal(expected[k].Y, shown[k].Position.Y, 4);
            // Names are row_position: with two bullets per row, the third one (k = 2) is "1_0".
            Assert.Equal($"{k / n}_{k % n}", shown[k].SceneObject.Name);
            // A segment without length has no direction, so only position and name are checked
            // there.
            if (d != Vector3.Zero)
            {
                Assert.Equal(d.X, shown[k].Up.X, 4);
                Assert.Equal(d.Y, shown[k].Up.Y, 4);
            }
        }
    }

    /// <summary>
    /// A partial arc divides by the gaps: 180 / (5 - 1) = 45. From 0 to 360 the last bullet would
    /// cover the first, so it divides by the count instead: 360 / 4 = 90. The range 90 to 450 also
    /// spans 360 but keeps both ends, 360 / 2 = 180. A single bullet stands at the start angle.
    /// </summary>
    [Theory]
    // start, end, bullets, angles (degrees)
    [InlineData(0f, 180f, 5, new[] { 0f, 45f, 90f, 135f, 180f })]
    [InlineData(0f, 360f, 4, new[] { 0f, 90f, 180f, 270f })]
    [InlineData(90f, 450f, 3, new[] { 90f, 270f, 450f })]
    [InlineData(30f, 60f, 1, new[] { 30f })]
    public void Arc_bullets_spread_evenly_with_both_ends_on_a_partial_arc_and_one_end_on_the_full_turn(float start, float end, int count, float[] angles)
    {
        var (_, ellipse) = CreateLayout();
        var data = ellipse.m_nodeData;
        (data.m_start_ang, data.m_end_ang, data.m_count, data.m_x, data.m_y) = (start, end, count, 2f, 1f);
        ellipse.dataToBullets();
        var shown = Shown(ellipse);
        Assert.Equal(angles.Length, shown.Length);
        var centre = ellipse.Transform.Position;
        for (int k = 0; k < shown.Length; k++)
        {
            // The angle is the ellipse's parameter, not the direction seen from the centre. With
            // radii 2 and 1, 45 degrees gives the offset (1.414, 0.707), which points at about
            // 26.6 degrees.
            float a = angles[k] * MathF.PI / 180f;
            var offset = new Vector3(2 * MathF.Cos(a), MathF.Sin(a), 0);
            Assert.Equal(centre.X + offset.X, shown[k].Position.X, 4);
            Assert.Equal(centre.Y + offset.Y, shown[k].Position.Y, 4);
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), shown[k].SceneObject.Name);
            // Bullets face along the line from the centre through their position, which on an
            // ellipse differs from the curve's normal.
            var outwards = Vector3.Normalize(offset);
            Assert.Equal(outwards.X, shown[k].Up.X, 3);
            Assert.Equal(outwards.Y, shown[k].Up.Y, 3);
        }
        // The holder keeps the 17 copies of the first layout and shows only those in use.
        Assert.Equal(17, ellipse.Transform.Find("p")!.ChildCount);
    }

    [Fact]
    public void Dragging_a_handle_moves_it_with_the_pointer_and_hides_the_bullets_no_longer_needed()
    {
        var (line, _) = CreateLayout();
        var pt1 = line.m_trGizmo!.Find("pt1")!;
        var pt2 = line.m_trGizmo.Find("pt2")!;
        Assert.Equal(10, Shown(line).Length);
        // The second handle will end 0.5 from the first, so trunc(0.5 / 0.22) + 1 = 3 bullets
        // remain of the 10.
        var target = pt1.Position + new Vector3(0.5f, 0, 0);

        // A frame follows each pointer event so that the editor sees press, both moves and release
        // one after another.
        Host.Press(GameScreenPoint(pt2.Position));
        Host.Frame();
        Host.Drag(GameScreenPoint((pt2.Position + target) / 2));
        Host.Frame();
        Host.Drag(GameScreenPoint(target));
        Host.Frame();
        Host.Release(GameScreenPoint(target));
        Host.Frame();

        Assert.Equal(target.X, pt2.Position.X, 3);
        Assert.Equal(target.Y, pt2.Position.Y, 3);
        Assert.Equal(0f, pt2.Position.Z);
        Assert.Equal(pt2.Position, line.m_nodeData.m_pt2);
        Assert.Equal(3, Shown(line).Length);
        // The seven bullets no longer needed are hidden and stay in the holder.
        Assert.Equal(10, line.Transform.Find("p")!.ChildCount);

        // A later press elsewhere moves nothing.
        var before = pt2.Position;
        // Also shows that the release ended the drag: a handle still held would follow this
        // pointer.
        Host.Press(GameScreenPoint(new Vector3(2.5f, -4f, 0)));
        Host.Frame();
        Host.Drag(GameScreenPoint(new Vector3(2f, -3f, 0)));
        Host.Frame();
        Host.Release(GameScreenPoint(new Vector3(2f, -3f, 0)));
        Host.Frame();
        Assert.Equal(before, pt2.Position);
    }

    [Fact]
    public void A_node_keeps_one_holder_and_one_handle_node_whatever_it_was_given()
    {
        var (line, _) = CreateLayout();
        // Adds a second holder, a second handle node and one with an older-looking name, all
        // behind the existing children, to see which ones survive the rebuild.
        var extraHolder = new SceneObject("p", line.Transform);
        var extraGizmo = new SceneObject(NodeLine.GizmoName, line.Transform);
        var stray = new SceneObject("old_gizmo", line.Transform);
        line.createGizmo();
        line.dataToBullets();
        var alive = line.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal(1, alive.Count(n => n == "p"));
        // Matches by "contains gizmo", so leftovers under other gizmo names would be caught as
        // well as duplicates.
        Assert.Equal(new[] { NodeLine.GizmoName }, alive.Where(n => n.Contains("gizmo")));
        Assert.True(stray.IsDestroyed);
        // The last of each met from the end stays.
        Assert.Same(extraGizmo.Transform, line.m_trGizmo);
        Assert.False(extraHolder.IsDestroyed);
    }

    [Theory]
    // node kind, picture name, logs expected
    [InlineData("line", "nope", new[] { "bad spritename nope", "createBullets sprite is null" })]
    [InlineData("line", "", new[] { "createBullets sprite is null" })]
    [InlineData("ellipse", "nope", new[] { "bad spritename nope", "createBullets sprite is null" })]
    [InlineData("ellipse", "", new[] { "createBullets sprite is null" })]
    [InlineData("ellipse", "star1_red", new string[0])]
    public void A_node_without_a_picture_logs_and_shows_no_bullets(string kind, string sprite, string[] errors)
    {
        CreateLayout();
        var obj = new SceneObject(kind, Creating(Kind.point).Find("p"));
        // The object is inactive while the component is added, so the picture name can be set
        // before the component starts up. Activating it further down, with the log already
        // capturing, triggers the build under test.
        obj.SetActive(false);
        if (kind == "line") obj.AddComponent<NodeLine>().m_nodeData.m_spriteName = sprite;
        else obj.AddComponent<NodeEllipse>().m_nodeData.m_spriteName = sprite;
        using var log = Log.Capture();
        obj.SetActive(true);
        var found = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // Compares the whole list in order. An unknown name logs the failed lookup and then the
        // missing sprite; an empty name logs only the latter.
        Assert.Equal(errors, found);
        var holder = obj.Transform.Find("p");
        // In the failing cases the holder may be missing or merely have nothing active; both count
        // as no bullets.
        Assert.Equal(errors.Length == 0, holder != null && holder.Children.Any(c => c.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("circle", UIPointImageWindow.supportType.circle, false)]
    [InlineData("freeLine", UIPointImageWindow.supportType.freeLine, false)]
    [InlineData("line", UIPointImageWindow.supportType.line, false)]
    [InlineData("square", UIPointImageWindow.supportType.line, true)]
    [InlineData("1", UIPointImageWindow.supportType.line, true)]
    [InlineData("Circle", UIPointImageWindow.supportType.line, true)]
    [InlineData("line, circle", UIPointImageWindow.supportType.line, true)]
    public void A_type_button_picks_the_kind_named_like_it_and_an_unknown_name_logs_and_picks_line(
        string name, UIPointImageWindow.supportType expected, bool logged)
    {
        var screen = (UIPointImageWindow)Open(Kind.point);
        // Starts from a kind other than line, so falling back to line is a visible change and not
        // just the value left in place.
        screen.setSupportType(UIPointImageWindow.supportType.freeLine);
        using var log = Log.Capture();
        // Names that have a button are clicked; the others go straight to the handler. "1" and
        // "line, circle" are there because Enum.Parse would accept a number or a comma list, while
        // here only an exact member name counts.
        if (screen.Transform.Find("area/types/" + name) is { } button) ClickNode(button);
        else screen.onClickType(name);
        Assert.Equal(expected, screen.m_supportType);
        Assert.Equal(logged, log.Contains(LogLevel.Error, "onclick supporttype " + name));
    }
}
