/*
 * Exercises the maze editor through its screen and through simulated clicks and keys, and checks
 * the grid, the picked cell, the row pictures and the stored JSON. Most tests start from
 * CreateLayout, which sizes the playfield first, because step and row count follow from its width.
 * Cells live in m_dictCellInfo under the key column + 100 * row, so 101 is the second cell of the
 * second row. An emptied cell keeps its entry and its node; only its flag and the node's active
 * state change.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Editor;

/// <summary>The maze editor's grid, its cells, the selection and the layout's stored form.</summary>
public sealed class MazeEditorTests : EditorFixture
{
    MazeWindow Window => MazeWindow.Instance!;

    /// <summary>The maze editor with a playfield of the given world width, and a layout of that name created through its screen.</summary>
    NodeMaze CreateLayout(float playfieldWidth = 6f, string name = "m")
    {
        // The camera comes first, then the coordinates are refreshed from it, and only then the
        // screen is opened; the grid tests rely on step and corners matching this width.
        GameCameras.SetupGame2D(App.m_gameCamera, playfieldWidth);
        NebrixCoord.OnScreenChange();
        var screen = Open(Kind.maze);
        Type(screen, name);
        ClickArea(screen, "s_none/btnCreate");
        return Layout();
    }

    /// <summary>
    /// Destroyed children are skipped because they can still be listed under the parent. Single
    /// throws unless exactly one live layout remains.
    /// </summary>
    NodeMaze Layout() => Creating(Kind.maze).Children.Single(c => !c.SceneObject.IsDestroyed).SceneObject.GetComponent<NodeMaze>()!;

    /// <summary>
    /// The first child is left out as it is not one of the counted copies; inactive ones are
    /// dropped because they are not part of the current grid.
    /// </summary>
    static Transform[] ShownCopies(Transform holder) => holder.Children.Skip(1).Where(c => c.SceneObject.ActiveSelf).ToArray();

    [Theory]
    // playfield width, step, horizontal lines, rows, highest key
    [InlineData(5.6f, 0.6222f, 13, 12, 1108)]
    [InlineData(4.5f, 0.5f, 17, 16, 1508)]
    public void The_grid_fits_nine_columns_to_the_playfields_bottom_edge(float width, float step, int lines, int rows, int lastKey)
    {
        // The step is the width divided by nine columns: 5.6 / 9 = 0.6222. Twelve rows need 13
        // horizontal lines, and the last key is column 8 of row 11, 8 + 1100 = 1108.
        var node = CreateLayout(width);
        var w = Window;
        var rect = NebrixCoord.GetWorldRect();
        Assert.Equal(new Vector3(rect.X, rect.Y, 0), w.m_pos_lb);
        Assert.Equal(rect.X + width, w.m_pos_rb.X, 3);
        Assert.Equal(step, w.m_step, 3);
        // m_cellHeight counts horizontal lines, which is one more than the number of cell rows.
        Assert.Equal(lines, w.m_cellHeight);
        Assert.Equal(w.m_pos_lb, w.Transform.Find("gizmo/lb")!.Position);
        Assert.Equal(w.m_pos_rb, w.Transform.Find("gizmo/rb")!.Position);

        var v = ShownCopies(w.Transform.Find("gizmo/v")!);
        Assert.Equal(MazeWindow.CELL_COUNT, v.Length);
        for (int k = 0; k < v.Length; k++)
        {
            var b = v[k].SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.Equal(w.m_pos_lb.X + step * k, b.Center.X, 2);
            Assert.Equal(w.m_pos_lb.Y, b.Min.Y, 2);
            Assert.Equal(w.m_pos_lb.Y + MazeWindow.MAX_H, b.Max.Y, 2);
        }
        var h = ShownCopies(w.Transform.Find("gizmo/h")!);
        Assert.Equal(lines, h.Length);
        var top = h[^1].SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(w.m_pos_lb.Y + step * (lines - 1), top.Center.Y, 2);
        Assert.Equal(width, top.Size.X, 2);

        Assert.Equal(9 * rows, node.m_dictCellInfo.Count);
        var keys = node.m_dictCellInfo.Keys.ToArray();
        Assert.Equal((0, lastKey), (keys[0], keys[^1]));
        // Enumeration order matters, not just the set of keys: cells are created row by row from
        // the bottom, and the tie-breaking in FindNearest depends on it.
        Assert.Equal(Enumerable.Range(0, rows).SelectMany(y => Enumerable.Range(0, 9).Select(x => x + 100 * y)), keys);
        // Key 101 is column 1, row 1, so its centre lies one and a half steps from the lower left
        // corner in both directions.
        var cell = node.m_dictCellInfo[101];
        Assert.Equal(w.m_pos_lb.X + step * 1.5f, cell.m_centerPos.X, 3);
        Assert.Equal(w.m_pos_lb.Y + step * 1.5f, cell.m_centerPos.Y, 3);
        Assert.Equal("1_1", cell.m_tr!.SceneObject.Name);
        Assert.Equal(cell.m_centerPos, cell.m_tr.Position);
        Assert.Equal(NodeMaze.INIT_SCALE, cell.m_tr.LocalScale.X, 4);
        Assert.All(node.m_dictCellInfo.Values, c => Assert.True(!c.m_isEmpty && c.m_tr!.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Pressing_on_the_bottom_left_cell_and_then_Delete_empties_it_and_Insert_fills_it_again()
    {
        var node = CreateLayout(5.6f);
        var cell = node.m_dictCellInfo[0];
        // The cell's world centre is turned into a screen point, so the click passes through the
        // same input path as a real press.
        Host.Click(GameScreenPoint(cell.m_centerPos));
        Assert.Equal(0, node.m_selectedIdx);
        Assert.Equal(cell.m_centerPos, Window.m_trSelected!.Position);

        Host.Key(Key.Delete);
        Host.Frame();
        Assert.True(cell.m_isEmpty);
        Assert.False(cell.m_tr!.SceneObject.ActiveSelf);
        // Exactly one cell is empty, so Delete touched no neighbour.
        Assert.Single(node.m_dictCellInfo.Values, c => c.m_isEmpty);

        Host.Key(Key.Insert);
        Host.Frame();
        Assert.False(cell.m_isEmpty);
        // Insert shows the node that Delete had hidden; cell.m_tr is still the same reference.
        Assert.True(cell.m_tr.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("area")]
    [InlineData("area/s_edit/btnSave")]
    [InlineData("area/filename/name")]
    public void A_press_on_the_file_panel_picks_no_cell(string node)
    {
        var layout = CreateLayout(5.6f);
        var screen = (EditorScreen)Mgr.GetUI(UI.UIMazeWindow)!;
        Host.Run(0.6f);
        Host.Click(ScreenPoint(screen.Transform.Find(node)!));
        Assert.Equal(-1, layout.m_selectedIdx);
        // The control for the check above: a press outside the panel does pick a cell, so the -1
        // was caused by the panel and not by input that never arrived.
        Host.Click(GameScreenPoint(layout.m_dictCellInfo[100].m_centerPos));
        Assert.Equal(100, layout.m_selectedIdx);
    }

    [Fact]
    public void Keys_do_nothing_before_a_cell_is_picked()
    {
        var node = CreateLayout();
        Host.Key(Key.Delete);
        Host.Frame();
        // -1 stands for no selection, since 0 is a valid key.
        Assert.Equal(-1, node.m_selectedIdx);
        Assert.DoesNotContain(node.m_dictCellInfo.Values, c => c.m_isEmpty);
    }

    [Theory]
    // cells whose centres the point lies exactly between, and the one picked
    [InlineData(new[] { 0, 1 }, 0)]
    [InlineData(new[] { 1, 0 }, 0)]
    [InlineData(new[] { 0, 100 }, 0)]
    [InlineData(new[] { 101, 1 }, 1)]
    [InlineData(new[] { 100, 101 }, 100)]
    [InlineData(new[] { 101, 100, 1, 0 }, 0)]
    public void A_point_exactly_between_cell_centres_picks_the_cell_created_first(int[] cells, int picked)
    {
        Open(Kind.maze);
        var w = Window;
        // Exact binary values, so the distances tie exactly.
        w.m_pos_lb = new Vector3(-2, -4, 0);
        w.m_step = 0.5f;
        // Four lines give three rows, so the keys run from 0 to 208 and include every cell named
        // in the data.
        w.m_cellHeight = 4;
        var node = new SceneObject("exact", w.m_trCreating).AddComponent<NodeMaze>();
        node.Create();
        // The mean of the centres is equally far from each of them. Cells 0 and 1 have centres at
        // x = -1.75 and -1.25, which gives -1.5 exactly.
        var mid = cells.Select(k => node.m_dictCellInfo[k].m_centerPos).Aggregate(Vector3.Add) / cells.Length;
        // On a tie the earlier cell has to win, so a later cell may replace the nearest one only
        // if it is strictly closer. The order in which the data lists the cells has no influence.
        Assert.Equal(picked, node.FindNearest(mid));
    }

    [Fact]
    public void Create_close_and_create_again_leaves_only_the_new_full_layout()
    {
        var first = CreateLayout(name: "first");
        // Cell 3 is emptied so that anything carried over from the first layout would show up as a
        // gap in the second.
        Host.Click(GameScreenPoint(first.m_dictCellInfo[3].m_centerPos));
        Host.Key(Key.Delete);
        Host.Frame();
        Assert.True(first.m_dictCellInfo[3].m_isEmpty);

        var screen = (EditorScreen)Mgr.GetUI(UI.UIMazeWindow)!;
        ClickArea(screen, "s_edit/btnClose");
        Confirm();
        Assert.Empty(Layouts(Kind.maze));
        Type(screen, "second");
        ClickArea(screen, "s_none/btnCreate");
        Host.Frame(2);

        // Counts the raw children, destroyed ones included, so after two frames the old node must
        // be gone from the parent and not merely marked.
        Assert.Single(Creating(Kind.maze).Children);
        var second = Layout();
        Assert.Equal("second", second.SceneObject.Name);
        // Nine columns by twelve rows at the default playfield width of 6.
        Assert.Equal(108, second.m_dictCellInfo.Count);
        Assert.All(second.m_dictCellInfo.Values, c => Assert.True(!c.m_isEmpty && c.m_tr!.SceneObject.ActiveInHierarchy));
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Rows_show_the_picture_their_index_names_and_an_unknown_name_logs_and_gets_the_default()
    {
        var node = CreateLayout();
        node.m_allBulletName = new StrGroup { m_array = new[] { "round1_red", "bogus" } };
        using var log = Log.Capture();
        node.Refresh_sprite();
        string picture(int key) => node.m_dictCellInfo[key].m_tr!.SceneObject.GetComponentInChildren<SpriteHelper>(true)!.m_allImageName[0];
        // Keys 5, 105 and 205 are the same column in rows 0, 1 and 2. Two names serve three rows,
        // so row 2 takes the first again, and the unknown name in row 1 becomes "none".
        Assert.Equal(("round1_red", "none", "round1_red"), (picture(5), picture(105), picture(205)));
        Assert.True(log.Contains(LogLevel.Error, "EnumPopup bogus"));
        var hidden = node.m_dictCellInfo[4];
        hidden.m_isEmpty = true;
        // Hides the emptied cell's node first, to show that the picture change below also reaches
        // inactive nodes. The lookups pass true for the same reason.
        node.refresh_bullet_visible();
        node.m_allBulletName = StrGroup.s_create(BulletName.star1_red);
        node.Refresh_sprite();
        Assert.Equal("star1_red", picture(4));
        Assert.Equal("star1_red", hidden.m_tr!.SceneObject.GetComponentInChildren<SpriteRenderer>(true)!.Sprite!.Name);
    }

    [Fact]
    public void The_stored_form_reads_back_the_row_pictures_and_every_cell_in_order()
    {
        var node = CreateLayout(5.6f);
        node.m_dictCellInfo[7].m_isEmpty = true;
        node.m_dictCellInfo[1108].m_isEmpty = true;
        node.m_allBulletName = new StrGroup { m_array = new[] { "glow2_b", "cross1_m" }, m_step = 2, m_wrapMode = StrGroup.WrapMode.Mirror };
        // Taken as plain tuples in enumeration order, so the comparison covers order, flags,
        // positions and the node references.
        var before = node.m_dictCellInfo.Select(p => (p.Key, p.Value.m_isEmpty, p.Value.m_idx, p.Value.m_idx_v2, p.Value.m_centerPos, p.Value.m_tr)).ToArray();

        node.OnBeforeSerialize();
        Assert.StartsWith("{\"Items\":[0,1,2,", node.m_json_dictCellInfo_keys);
        Assert.StartsWith("{\"Items\":[{", node.m_json_dictCellInfo_values);
        // Wiping the cells and the row names means that whatever is read back can only have come
        // from the JSON strings.
        node.m_dictCellInfo.Clear();
        node.m_allBulletName = StrGroup.s_create(BulletName.none);
        node.OnAfterDeserialize();

        var after = node.m_dictCellInfo.Select(p => (p.Key, p.Value.m_isEmpty, p.Value.m_idx, p.Value.m_idx_v2, p.Value.m_centerPos, p.Value.m_tr)).ToArray();
        Assert.Equal(before, after);
        Assert.Equal(new[] { "glow2_b", "cross1_m" }, node.m_allBulletName.m_array);
        Assert.Equal((2, StrGroup.WrapMode.Mirror), (node.m_allBulletName.m_step, node.m_allBulletName.m_wrapMode));

        // A copy elsewhere reads the same cells, without nodes to show them.
        var copy = new SceneObject("copy", Window.m_trCreating).AddComponent<NodeMaze>();
        copy.m_json_allBulletName = node.m_json_allBulletName;
        copy.m_json_dictCellInfo_keys = node.m_json_dictCellInfo_keys;
        // All keys but only three values are handed over; the copy ends up with cells 0, 1 and 2,
        // so keys without a value are dropped.
        copy.m_json_dictCellInfo_values = global::Tools.Json.ToJson(node.m_dictCellInfo.Values.Take(3).ToArray());
        copy.OnAfterDeserialize();
        Assert.Equal(new[] { 0, 1, 2 }, copy.m_dictCellInfo.Keys);
        Assert.All(copy.m_dictCellInfo.Values, c => Assert.Null(c.m_tr));
        // These cells have no node, so the refresh has to pass over a null m_tr; the check is that
        // nothing is thrown.
        copy.refresh_bullet_visible();
    }
}
