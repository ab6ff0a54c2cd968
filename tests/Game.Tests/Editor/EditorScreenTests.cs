/*
 * Runs one table of button presses against both editor screens and compares the toast, the
 * question, the resulting view, the layout nodes and the files on disk. A case opens the screen,
 * types a name, brings the screen to the view its button belongs to, puts files in place, clicks,
 * and confirms if a question is expected. Two further tests cover repeated saving and a refused
 * question. The files are compared before and after, because no action here may change them.
 */
using Nebrix.Engine;

namespace Game.Tests.Editor;

/// <summary>The file panel of both editor screens: what each button tells, asks and leaves behind.</summary>
public sealed class EditorScreenTests : EditorFixture
{
    // action, typed name, files there before the action ("", "file", "final", "both"),
    // toast, question ({file} and {final} stand for the shown paths), view and layouts after confirming.
    public static readonly object?[][] Actions =
    {
        new object?[] { "create", "", "", EditorScreen.TipEmptyName, null, "start", "" },
        new object?[] { "create", "  ", "", EditorScreen.TipEmptyName, null, "start", "" },
        new object?[] { "create", "a", "file", null, EditorScreen.AskOverwriteNew, "edit", "a" },
        new object?[] { "create", " a ", "", null, null, "edit", "a" },
        new object?[] { "create", "a", "final", null, null, "edit", "a" },
        new object?[] { "load", "", "", EditorScreen.TipEmptyName, null, "start", "" },
        new object?[] { "load", "a", "", EditorScreen.TipMissing, null, "start", "" },
        new object?[] { "load", "a", "final", EditorScreen.TipMissing, null, "start", "" },
        new object?[] { "load", "a", "file", null, null, "edit", "" },
        new object?[] { "load", "../a", "", EditorScreen.TipMissing, null, "start", "" },
        new object?[] { "save", "a", "", null, null, "edit", "a" },
        new object?[] { "save", "a", "file", null, "已经存在文件{file} , 是否覆盖？", "edit", "a" },
        new object?[] { "save", "a", "final", null, "已经存在文件 {final}, 是否覆盖？", "edit", "a" },
        new object?[] { "save", "a", "both", null, "已经存在文件{file} {final}, 是否覆盖？", "edit", "a" },
        new object?[] { "close", "a", "", null, EditorScreen.AskQuit, "start", "" },
    };

    /// <summary>
    /// Crosses the 15 rows with the two kinds into 30 cases; the kind goes in front to match the
    /// test method's first parameter.
    /// </summary>
    public static IEnumerable<object?[]> Cases =>
        from kind in new[] { Kind.maze, Kind.point } from row in Actions select row.Prepend(kind).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_button_tells_or_asks_and_leaves_the_view_and_layout_it_should(
        Kind kind, string action, string typed, string files, string? toast, string? question, string view, string layouts)
    {
        var screen = Open(kind);
        Assert.Equal("start", View(screen));
        Type(screen, typed);
        // Save and close act on a layout being edited: it is created while no file is there.
        if (action is "save" or "close")
        {
            ClickArea(screen, "s_none/btnCreate");
            Assert.Null(Question());
            Assert.Equal("edit", View(screen));
            // The field now differs from the layout's name. Save must still ask about a.prefab and
            // the label must still read "a", so both have to come from the name given at creation.
            Type(screen, "typed after create");
        }
        // Files appear only after the create step above; had they been there earlier, that step
        // would have asked about overwriting and its null check would fail.
        if (files is "file" or "both") Existing(kind, "a.prefab");
        if (files is "final" or "both") Existing(kind, "a_final.prefab");
        var before = AllFiles();

        using var log = Log.Capture();
        ClickArea(screen, action switch
        {
            "create" => "s_none/btnCreate",
            "load" => "s_none/btnLoad",
            "save" => "s_edit/btnSave",
            _ => "s_edit/btnClose",
        });
        Assert.Equal(toast, Toast());
        // A null question stays null through the ?. call, so such a row demands that no dialog is
        // open. In the save texts the blank between the two path slots stays when one path is
        // missing, hence "{file} ," but " {final},".
        string? expected = question?.Replace("{file}", Shown(kind, "a.prefab")).Replace("{final}", Shown(kind, "a_final.prefab"));
        Assert.Equal(expected, Question());
        if (question != null)
        {
            Assert.Equal("", ((DlgCommon)Mgr.GetUI(UI.DlgCommon)!).m_param.m_title);
            Confirm();
        }
        Host.Frame(3);

        Assert.Equal(view, View(screen));
        // An empty string in the table means no layout node at all. Loading an existing file is
        // such a row: the view turns to "edit" while the node list stays empty.
        Assert.Equal(layouts.Length == 0 ? Array.Empty<string>() : new[] { layouts }, Layouts(kind));
        // The label shows the trimmed name, so " a " must read "a".
        if (view == "edit") Assert.Equal(typed.Trim(), screen.Transform.Find("area/filename/name")!.SceneObject.GetComponent<Text>()!.Value);
        // Holds for save too: confirming an overwrite leaves the set of files as it was.
        Assert.Equal(before, AllFiles());
        Assert.False(log.Contains(LogLevel.Error, "without"));
    }

    [Theory]
    [InlineData(Kind.maze)]
    [InlineData(Kind.point)]
    public void Saving_twice_without_a_file_asks_nothing_and_writes_nothing(Kind kind)
    {
        var screen = Open(kind);
        Type(screen, "layout");
        ClickArea(screen, "s_none/btnCreate");
        var before = AllFiles();
        ClickArea(screen, "s_edit/btnSave");
        ClickArea(screen, "s_edit/btnSave");
        Host.Frame(3);
        Assert.False(Mgr.IsVisible(UI.DlgCommon));
        // Stricter than being invisible: the manager must hold no dialog at all, so one that was
        // opened and then hidden would fail here too.
        Assert.Null(Mgr.GetUI(UI.DlgCommon));
        Assert.Equal(before, AllFiles());
        Assert.Empty(Directory.GetFiles(Data.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_refused_question_leaves_the_layout_and_the_view()
    {
        var screen = Open(Kind.maze);
        Type(screen, "a");
        ClickArea(screen, "s_none/btnCreate");
        ClickArea(screen, "s_edit/btnClose");
        Assert.Equal(EditorScreen.AskQuit, Question());
        // The left button declines; Confirm is the counterpart used in the table test.
        ClickNode(Mgr.GetUI(UI.DlgCommon)!.Transform.Find("area/two/btnLeft")!);
        Host.Run(0.6f);
        Assert.Equal("edit", View(screen));
        Assert.Equal(new[] { "a" }, Layouts(Kind.maze));
    }
}
