/// <summary>
/// Stand-in of the screen manager: records what is asked of it. Screens it knows are the UIBase components
/// found on the children of the canvas layer "ui"; the few stand-in screens the message layer talks to
/// (spinner, message box, toast) are made on their first show and handed to the after-load callback at once.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    /// <summary>Calls received, in order ("ShowUI UILogin", "OnRepeatTime", ...).</summary>
    internal readonly List<string> m_record = new();

    readonly Transform? m_layerUI;
    /// <summary>Screens that answer GetUI; tests put the shooter's display here.</summary>
    internal readonly Dictionary<UI, UIBase> m_screens = new();

    static readonly Dictionary<UI, Func<SceneObject, UIBase>> s_standIns = new()
    {
        [UI.UILoading] = o => o.AddComponent<UILoading>(),
        [UI.DlgCommon] = o => o.AddComponent<DlgCommon>(),
        [UI.DlgCommonTip] = o => o.AddComponent<DlgCommonTip>(),
    };

    public UIManager()
    {
        m_layerUI = APP.Instance?.m_trCanvas.Find("ui");
        m_record.Add("new");
    }

    public void ShowUI(UI id, Action<UIBase>? onLoaded = null, Action<UIBase>? onHidden = null)
    {
        m_record.Add("ShowUI " + id);
        deliver(id, onLoaded);
    }

    public void CallUI(UI id, Action<UIBase>? onLoaded)
    {
        m_record.Add("CallUI " + id);
        deliver(id, onLoaded);
    }

    public void HideUI(UI id, Action? cb = null)
    {
        m_record.Add("HideUI " + id);
        if (m_screens.TryGetValue(id, out var screen) && screen.IsAlive()) screen.SceneObject.SetActive(false);
        cb?.Invoke();
    }

    public UIBase? GetUI(UI id)
    {
        m_record.Add("GetUI " + id);
        return m_screens.TryGetValue(id, out var screen) && screen.IsAlive() ? screen : null;
    }

    /// <summary>Whether a stand-in screen of the id is shown.</summary>
    public bool IsVisible(UI id) => m_screens.TryGetValue(id, out var screen) && screen.IsAlive() && screen.SceneObject.ActiveSelf;

    void deliver(UI id, Action<UIBase>? onLoaded)
    {
        if (!s_standIns.TryGetValue(id, out var make)) return;
        if (!m_screens.TryGetValue(id, out var screen) || !screen.IsAlive())
        {
            var parent = APP.Instance != null && APP.Instance.IsAlive() ? APP.Instance.m_trCanvas?.Find("top") : null;
            screen = make(new SceneObject(id.ToString(), parent, rect: true));
            m_screens[id] = screen;
        }
        screen.SceneObject.SetActive(true);
        onLoaded?.Invoke(screen);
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
