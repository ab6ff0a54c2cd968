using System.Numerics;
using Game.Tests.Screens;
using Game.Tests.Tools;
using Nebrix.Engine;

namespace Game.Tests.Editor;

/// <summary>
/// The game scene with the playfield computed, the editors' data folder in a temporary folder, and helpers
/// to open an editor as the editor mode does and to drive its screen as the player does.
/// </summary>
public abstract class EditorFixture : UIFixture
{
    private protected readonly TempDir Data = new();

    protected EditorFixture()
    {
        Options = Options with { EditorDataFolder = Data.Path };
        Host.Renderer = new RecordingRenderer();
        NebrixCoord.OnScreenChange();
    }

    public override void Dispose()
    {
        if (App.m_gameCamera.IsAlive())
        {
            GameCameras.SetupGame2D(App.m_gameCamera);
            NebrixCoord.OnScreenChange();
        }
        Data.Dispose();
        base.Dispose();
    }

    public enum Kind { maze, point }

    protected static UI ScreenId(Kind kind) => kind == Kind.maze ? UI.UIMazeWindow : UI.UIPointImageWindow;
    protected static string Folder(Kind kind) => kind == Kind.maze ? "meishu/mazeWindow" : "meishu/pointImage";

    /// <summary>Places the editor's window and shows its screen, then runs frames until both have started.</summary>
    protected EditorScreen Open(Kind kind)
    {
        Assert.NotNull(EditorWindows.s_open(kind == Kind.maze ? EditWindow.mazeWindow : EditWindow.pointImageWindow));
        var id = ScreenId(kind);
        for (int i = 0; i < 120 && Status(id) != UIInfo.Status.isNormal; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isNormal, Status(id));
        return (EditorScreen)Mgr.GetUI(id)!;
    }

    protected static Transform Creating(Kind kind) =>
        (kind == Kind.maze ? MazeWindow.Instance!.m_trCreating : PointImageWindow.Instance!.m_trCreating)!;

    /// <summary>The layouts under "creating" that are not going away.</summary>
    protected static string[] Layouts(Kind kind) =>
        Creating(kind).Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.SceneObject.Name).ToArray();

    /// <summary>A file the editor's existence test should find, under its folder.</summary>
    protected string Existing(Kind kind, string file) => Data.File(Folder(kind) + "/" + file);

    /// <summary>The path the screen's texts show for a file of the editor's folder.</summary>
    protected string Shown(Kind kind, string file) => Data.Path + "/" + Folder(kind) + "/" + file;

    /// <summary>Clicks a node of the screen's "area" as the player does, after the last click's lock has passed.</summary>
    protected void ClickArea(EditorScreen screen, string path) => ClickNode(screen.Transform.Find("area/" + path)!);

    protected void ClickNode(Transform node)
    {
        Host.Run(0.6f);
        Host.Click(ScreenPoint(node));
        Host.Frame(3);
    }

    protected static void Type(EditorScreen screen, string text) => screen.m_inputField!.SetText(text);

    /// <summary>The question box's text while it is shown, else null.</summary>
    protected static string? Question() =>
        Mgr.IsVisible(UI.DlgCommon) && Mgr.GetUI(UI.DlgCommon) is DlgCommon box ? box.m_param.m_desc : null;

    protected void Confirm()
    {
        ClickNode(Mgr.GetUI(UI.DlgCommon)!.Transform.Find("area/two/btnRight")!);
        Host.Run(0.6f);
    }

    /// <summary>The toast showing or waiting, or null.</summary>
    protected static string? Toast()
    {
        if (Mgr.GetUI(UI.DlgCommonTip) is not DlgCommonTip tip) return null;
        return (tip.m_curParm ?? tip.m_allParams.FirstOrDefault())?.m_desc;
    }

    protected static bool Active(EditorScreen screen, string path) => screen.Transform.Find("area/" + path)!.SceneObject.ActiveSelf;

    /// <summary>"edit" or "start", from which of the two views' nodes are shown; "mixed" otherwise.</summary>
    protected static string View(EditorScreen s)
    {
        bool edit = Active(s, "s_edit") && Active(s, "filename/name");
        bool start = Active(s, "s_none") && Active(s, "filename/InputField");
        return edit && !start ? "edit" : start && !edit ? "start" : "mixed";
    }

    /// <summary>Screen point of a world point through the game camera.</summary>
    protected Vector2 GameScreenPoint(Vector3 world)
    {
        var s = App.m_gameCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Every file below the test's temporary folders.</summary>
    protected string[] AllFiles() => Directory.GetFiles(Data.Path, "*", SearchOption.AllDirectories)
        .Concat(Directory.GetFiles(AppPaths.WritableFolder, "*", SearchOption.AllDirectories)).OrderBy(f => f).ToArray();
}
