namespace Nebrix.PatternEditor;

/// <summary>The maze editor's screen: names the layout and creates, loads, saves and closes it in <see cref="MazeWindow"/>.</summary>
public partial class UIMazeWindow : EditorScreen
{
    public enum editStatus { none = 0, startEdit = 1 }

    static UIMazeWindow? s_instance;
    /// <summary>The screen created last.</summary>
    public static UIMazeWindow? Instance => s_instance;

    public editStatus m_status;

    protected override string Folder => EditorFiles.MazeFolder;

    protected override void Awake()
    {
        s_instance = this;
        setupPanel();
    }

    public void setStatus(editStatus status) => showEditView(status == editStatus.startEdit);

    static MazeWindow? window()
    {
        var w = MazeWindow.Instance;
        if (w.IsAlive()) return w;
        Log.Error("UIMazeWindow without MazeWindow");
        return null;
    }

    protected override void windowCreate() => window()?.OnCreate();
    protected override void windowLoad() => window()?.OnLoad();
    protected override void windowSave() => window()?.OnSave();
    protected override void windowClose() => window()?.OnClose();

    static UIMazeWindow() => GameState.Register(ResetForTests);

    /// <summary>Forgets the last screen; tests only.</summary>
    internal static void ResetForTests() => s_instance = null;
}
