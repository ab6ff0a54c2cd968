/*
 * Gives the maze and point-image editors input that could lead to a division by zero or to
 * unreadable data, and checks that the result stays finite, empty or unchanged. Each test opens an
 * editor through the fixture, changes the static playfield, a shape's handles and data or the
 * stored text, and calls the conversion step directly. The outcome is then read from the scene's
 * nodes. The fixture's Dispose recomputes the playfield, so a changed rectangle does not reach the
 * next test.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Editor;

/// <summary>The pattern editors given degenerate shapes and stored forms that cannot be read.</summary>
public sealed class EditorGuardTests : EditorFixture
{
    /// <summary>
    /// Child 0 is left out whatever its state. Destroyed copies are filtered as well, since they
    /// can still be listed among the children.
    /// </summary>
    static Transform[] ShownCopies(Transform holder) => holder.Children.Skip(1).Where(c => !c.SceneObject.IsDestroyed && c.SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// Bullets that are not needed may stay under "p" as inactive nodes, so counting all the
    /// children would give too many.
    /// </summary>
    static Transform[] Shown(Component node) => node.Transform.Find("p")!.Children.Where(c => c.SceneObject.ActiveSelf).ToArray();

    static bool finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    public void A_playfield_of_no_width_has_no_horizontal_lines_and_no_cells(float width)
    {
        Open(Kind.maze);
        var w = MazeWindow.Instance!;
        // Lines must exist at the normal width, or the empty result further down would prove
        // nothing.
        Assert.NotEmpty(ShownCopies(w.Transform.Find("gizmo/h")!));
        var r = NebrixCoord.s_rect_screen;
        NebrixCoord.s_rect_screen = new Rect(r.X, r.Y, width, r.Height);
        // Recomputes the grid from the changed rectangle. The cell height has to be 0 before
        // Create runs below, which must then finish without adding a cell.
        w.setGizmo();
        Assert.Equal(0, w.m_cellHeight);
        Assert.Empty(ShownCopies(w.Transform.Find("gizmo/h")!));
        var node = new SceneObject("flat", w.m_trCreating).AddComponent<NodeMaze>();
        node.Create();
        Assert.Empty(node.m_dictCellInfo);
    }

    /// <summary>The point-image editor with a layout created through its screen.</summary>
    (NodeLine line, NodeEllipse ellipse) pointLayout()
    {
        // The name is typed before the click because creating a layout takes it from the input
        // field.
        var screen = Open(Kind.point);
        Type(screen, "p");
        ClickArea(screen, "s_none/btnCreate");
        var main = Creating(Kind.point).Find("p/gizmo_main")!;
        return (main.Find("line")!.SceneObject.GetComponent<NodeLine>()!, main.Find("ellipse")!.SceneObject.GetComponent<NodeEllipse>()!);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-6f)]
    public void A_segment_of_no_length_stands_every_row_on_the_first_handle(float length)
    {
        var (line, _) = pointLayout();
        var pt1 = new Vector3(0.5f, -1f, 0);
        // The handles coincide or lie a millionth apart, which leaves no usable direction between
        // them.
        line.m_trGizmo!.Find("pt1")!.Position = pt1;
        line.m_trGizmo.Find("pt2")!.Position = pt1 + new Vector3(length, 0, 0);
        // The handles are read into the data first. Row count and length are set afterwards, so
        // this read cannot replace them, and dataToBullets then works from both.
        line.gizmoToData();
        (line.m_nodeData.m_cnt_v, line.m_nodeData.m_len_v) = (3, 0.3f);
        line.dataToBullets();
        var shown = Shown(line);
        Assert.Equal(new[] { "0_0", "1_0", "2_0" }, shown.Select(b => b.SceneObject.Name));
        Assert.All(shown, b =>
        {
            // A direction computed from a zero length could give NaN, so the rotation is checked
            // along with the position. All three rows must stand on pt1 to five decimals.
            Assert.True(finite(b.EulerAngles) && finite(b.Up), b.EulerAngles + " " + b.Up);
            Assert.Equal(pt1.X, b.Position.X, 5);
            Assert.Equal(pt1.Y, b.Position.Y, 5);
        });
    }

    [Theory]
    // start, end, bullets asked for
    [InlineData(30f, 60f, 1)]
    [InlineData(0f, 360f, 0)]
    [InlineData(30f, 60f, -3)]
    public void An_arc_of_fewer_than_two_bullets_has_at_least_one_division_and_a_negative_count_none(float start, float end, int count)
    {
        // Spreading n bullets over an arc with both ends occupied takes n - 1 steps, which is 0
        // for one bullet and negative for fewer. Index 0 must still give the start angle and index
        // 1 a finite one.
        var (_, ellipse) = pointLayout();
        var data = ellipse.m_nodeData;
        (data.m_start_ang, data.m_end_ang, data.m_count, data.m_x, data.m_y) = (start, end, count, 2f, 1f);
        Assert.Equal(start, NodeEllipse.AngleOf(data, 0));
        Assert.True(float.IsFinite(NodeEllipse.AngleOf(data, 1)));
        ellipse.dataToBullets();
        var shown = Shown(ellipse);
        // The first layout's bullets go out of sight.
        Assert.Equal(Math.Max(0, count), shown.Length);
        Assert.All(shown, b => Assert.True(finite(b.Position) && finite(b.EulerAngles)));
        // A single bullet stands at the start angle: for 30 degrees and m_x = 2 it lies 2 * cos
        // 30, about 1.73, to the right of the centre.
        if (count == 1) Assert.Equal(ellipse.Transform.Position.X + 2 * MathF.Cos(start * MathF.PI / 180), shown[0].Position.X, 4);
    }

    [Theory]
    // stored text spoilt, its text, the error logged, first row picture after the read, cells after the read
    [InlineData("names", "not json", "NodeMaze bad m_json_allBulletName", "star1_red", 108)]
    [InlineData("names", "[1,2]", "NodeMaze bad m_json_allBulletName", "star1_red", 108)]
    [InlineData("names", "{\"m_step\":\"x\"}", "NodeMaze bad m_json_allBulletName", "star1_red", 108)]
    [InlineData("names", "null", null, "star1_red", 108)]
    [InlineData("keys", "not json", "fromjson error", "glow2_b", 0)]
    [InlineData("values", "{\"Items\":[1]}", "fromjson error", "glow2_b", 0)]
    public void A_stored_form_that_cannot_be_read_is_logged_and_keeps_the_row_pictures(string field, string text, string? error, string picture, int cells)
    {
        // The expected cell counts belong to this camera setup, so the playfield is recomputed
        // with it before the editor opens.
        GameCameras.SetupGame2D(App.m_gameCamera, 5.6f);
        NebrixCoord.OnScreenChange();
        var screen = Open(Kind.maze);
        Type(screen, "m");
        ClickArea(screen, "s_none/btnCreate");
        var node = Creating(Kind.maze).Children.Single(c => !c.SceneObject.IsDestroyed).SceneObject.GetComponent<NodeMaze>()!;
        // The stored form is written with glow2_b, and the live value is then set to star1_red.
        // After the read the picture tells which one won: star1_red means the names were kept,
        // glow2_b that they were loaded.
        node.m_allBulletName = StrGroup.s_create(BulletName.glow2_b);
        node.OnBeforeSerialize();
        // One of the three texts is spoilt per case. Bad names still let all 108 cells load, while
        // bad keys or values leave no cells but do not stop the names from loading.
        if (field == "names") node.m_json_allBulletName = text;
        if (field == "keys") node.m_json_dictCellInfo_keys = text;
        if (field == "values") node.m_json_dictCellInfo_values = text;
        node.m_allBulletName = StrGroup.s_create(BulletName.star1_red);

        using var log = Log.Capture();
        node.OnAfterDeserialize();
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // The stored text "null" is valid JSON without an object, so it must keep the pictures and
        // log no error at all.
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal(new[] { picture }, node.m_allBulletName.m_array);
        Assert.Equal(cells, node.m_dictCellInfo.Count);
    }
}
