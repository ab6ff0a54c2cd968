namespace Nebrix.PatternEditor;

/// <summary>
/// The file panel both editor screens share: the layout name typed under "area/filename/InputField", shown
/// at "area/filename/name" while editing, and the buttons create and load (start view, "area/s_none") and save
/// and close (edit view, "area/s_edit"). The editor's window does the work; the panel asks and tells.
/// </summary>
public abstract class EditorScreen : UIBase
{
    public const string TipEmptyName = "文件名为空";
    public const string TipMissing = "文件不存在";
    public const string AskOverwriteNew = "已经有一个文件了，确定要覆盖吗？";
    public const string AskOverwriteSave = "已经存在文件{0} {1}, 是否覆盖？";
    public const string AskQuit = "确定退出编辑吗？";

    public Transform? m_trArea;
    /// <summary>The layout being edited, as typed for the last create or load.</summary>
    public string m_fileName = "";
    public InputFieldHelper? m_inputField;

    /// <summary>The editor's folder below the data folder.</summary>
    protected abstract string Folder { get; }
    protected abstract void windowCreate();
    protected abstract void windowLoad();
    protected abstract void windowSave();
    protected abstract void windowClose();

    /// <summary>Finds the panel, shows the start view and binds the four buttons.</summary>
    protected void setupPanel()
    {
        m_trArea = Transform.FindChecked("area");
        if (m_trArea == null) return;
        m_inputField = m_trArea.FindComponent<InputFieldHelper>("filename/InputField");
        showEditView(false);
        bind("s_none/btnCreate", onClickCreate);
        bind("s_none/btnLoad", onClickLoad);
        bind("s_edit/btnSave", onClickSave);
        bind("s_edit/btnClose", onClickClose);
    }

    protected void bind(string path, Action act) => m_trArea?.FindComponent<ButtonHelper>(path)?.SetListener(act);

    public string LayoutPath(bool final) => EditorFiles.LayoutPath(Folder, m_fileName, final);

    /// <summary>The edit view shows the name and save and close; the start view the input and create and load.</summary>
    protected void showEditView(bool edit)
    {
        if (m_trArea == null) return;
        setActive("filename/InputField", !edit);
        setActive("s_none", !edit);
        setActive("filename/name", edit);
        setActive("s_edit", edit);
        var name = m_trArea.FindComponent<TextHelper>("filename/name");
        if (name != null) name.text = m_fileName;
    }

    void setActive(string path, bool on) => m_trArea?.FindChecked(path)?.SceneObject.SetActive(on);

    void readName() => m_fileName = m_inputField?.GetFinalText() ?? "";

    void startEdit()
    {
        showEditView(true);
        windowCreate();
    }

    void onClickCreate()
    {
        readName();
        if (m_fileName.Length == 0)
        {
            DlgCommonTip.ShowSelf(TipEmptyName);
            return;
        }
        if (EditorFiles.Exists(LayoutPath(false))) DlgCommon.ShowSelf("", AskOverwriteNew, startEdit);
        else startEdit();
    }

    void onClickLoad()
    {
        readName();
        if (m_fileName.Length == 0)
        {
            DlgCommonTip.ShowSelf(TipEmptyName);
            return;
        }
        if (!EditorFiles.Exists(LayoutPath(false)))
        {
            DlgCommonTip.ShowSelf(TipMissing);
            return;
        }
        windowLoad();
        showEditView(true);
    }

    // Save keeps the name of the create or load; the input is not read again.
    void onClickSave()
    {
        string path = LayoutPath(false), final = LayoutPath(true);
        bool has = EditorFiles.Exists(path), hasFinal = EditorFiles.Exists(final);
        if (!has && !hasFinal)
        {
            windowSave();
            return;
        }
        DlgCommon.ShowSelf("", string.Format(AskOverwriteSave, has ? path : "", hasFinal ? final : ""), windowSave);
    }

    void onClickClose() => DlgCommon.ShowSelf("", AskQuit, () =>
    {
        windowClose();
        showEditView(false);
    });
}
