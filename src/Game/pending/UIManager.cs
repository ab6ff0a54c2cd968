/// <summary>
/// Stand-in of the screen manager: records what is asked of it. Screens it knows are the UIBase components
/// found on the children of the canvas layer "ui".
/// </summary>
public class UIManager : Singleton<UIManager>
{
    /// <summary>Calls received, in order ("ShowUI UILogin", "OnRepeatTime", ...).</summary>
    internal readonly List<string> m_record = new();

    readonly Transform? m_layerUI;

    /// <summary>Screens that answer GetUI (tests and other stand-ins put them here).</summary>
    internal readonly Dictionary<UI, UIBase> m_screens = new();

    public UIManager()
    {
        m_layerUI = APP.Instance?.m_trCanvas.Find("ui");
        m_record.Add("new");
    }

    public void ShowUI(UI id, Action<UIBase>? onLoaded = null, Action<UIBase>? onHidden = null) => m_record.Add("ShowUI " + id);

    public void CallUI(UI id, Action<UIBase>? onLoaded) => m_record.Add("CallUI " + id);

    public void HideUI(UI id, Action? cb = null) => m_record.Add("HideUI " + id);

    public UIBase? GetUI(UI id)
    {
        m_record.Add("GetUI " + id);
        return m_screens.TryGetValue(id, out var screen) && screen.IsAlive() ? screen : null;
    }

    /// <summary>The screen of the last active child of the "ui" layer, or null.</summary>
    public UIBase? GetTopUI()
    {
        m_record.Add("GetTopUI");
        if (m_layerUI == null || !m_layerUI.IsAlive()) return null;
        for (int i = m_layerUI.ChildCount - 1; i >= 0; i--)
        {
            var child = m_layerUI.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            return child.GetComponent<UIBase>();
        }
        return null;
    }

    public void OnRepeatTime() => m_record.Add("OnRepeatTime");
}
