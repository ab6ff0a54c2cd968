namespace Nebrix.PatternEditor;

/// <summary>
/// The point-image editor's screen: the file panel of the maze editor's screen for <see cref="PointImageWindow"/>,
/// plus the node-kind buttons under "area/types", the buttons add and delete and the gizmo toggle under
/// "area/editTypes".
/// </summary>
public partial class UIPointImageWindow : EditorScreen
{
    public enum editStatus { none = 0, startEdit = 1 }
    public enum supportType { line = 0, circle = 1, freeLine = 2 }

    static UIPointImageWindow? s_instance;
    /// <summary>The screen created last.</summary>
    public static UIPointImageWindow? Instance => s_instance;

    public editStatus m_status;
    /// <summary>The node kind chosen with the type buttons.</summary>
    public supportType m_supportType = supportType.line;
    public bool m_showGizmo = true;

    protected override string Folder => EditorFiles.PointImageFolder;

    protected override void Awake()
    {
        s_instance = this;
        setupPanel();
        m_supportType = supportType.line;
        bind("editTypes/btnAdd", () => { });
        bind("editTypes/btnDelete", () => { });
        var toggle = m_trArea?.FindComponent<Toggle>("editTypes/toggle_gizmo");
        if (toggle != null)
        {
            m_showGizmo = toggle.IsOn;
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.OnValueChanged.AddListener(on => m_showGizmo = on);
        }
        var types = m_trArea?.FindChecked("types");
        if (types != null)
            foreach (var child in types.Children)
            {
                string name = child.SceneObject.Name;
                child.SceneObject.GetComponent<ButtonHelper>()?.SetListener(() => onClickType(name));
            }
    }

    /// <summary>A type button: the kind named like the button; an unknown name is logged and picks line.</summary>
    public void onClickType(string name)
    {
        // Member names only: no numbers, no other letter case, no lists of names.
        if (Array.IndexOf(Enum.GetNames<supportType>(), name) >= 0)
        {
            m_supportType = Enum.Parse<supportType>(name);
            return;
        }
        Log.Error("onclick supporttype " + name);
        m_supportType = supportType.line;
    }

    public void setStatus(editStatus status) => showEditView(status == editStatus.startEdit);

    public void setSupportType(supportType type) => m_supportType = type;

    static PointImageWindow? window()
    {
        var w = PointImageWindow.Instance;
        if (w.IsAlive()) return w;
        Log.Error("UIPointImageWindow without PointImageWindow");
        return null;
    }

    protected override void windowCreate() => window()?.OnCreate();
    protected override void windowLoad() { }
    protected override void windowSave() => window()?.OnSave();
    protected override void windowClose() => window()?.OnClose();

    static UIPointImageWindow() => GameState.Register(ResetForTests);

    /// <summary>Forgets the last screen; tests only.</summary>
    internal static void ResetForTests() => s_instance = null;
}
