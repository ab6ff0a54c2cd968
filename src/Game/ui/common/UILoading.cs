namespace Nebrix.Gui;

/// <summary>
/// The network-wait spinner on the "top" layer. Callers add and remove wait keys; the spinner graphic "area"
/// shows one second after the set of keys was last empty, if keys are still pending then, and hides as soon
/// as the set empties. Once shown the screen stays shown for the rest of the run.
/// </summary>
public partial class UILoading : UIBase
{
    public const string s_loadingState = "uiloading_loading";
    public const float s_delay = 1f;

    public Transform? m_trArea;
    /// <summary>The pending delay timer; -1 before the first.</summary>
    public int m_tmid = -1;
    /// <summary>The wait keys now pending; only the keys matter.</summary>
    public readonly Dictionary<string, bool> m_allShowed = new();

    // Keys may arrive before the screen is first activated, so the graphic is found on first need.
    Transform? area()
    {
        if (m_trArea == null)
        {
            m_trArea = Transform.Find("area");
            if (m_trArea == null) Log.Error("UILoading without area " + Tools.EngineExt.GetPath(SceneObject));
        }
        return m_trArea;
    }

    /// <summary>Adds a wait key; the first key after an empty set starts the one-second delay.</summary>
    public void ShowByKey(string key)
    {
        bool wasEmpty = m_allShowed.Count == 0;
        m_allShowed[key ?? ""] = true;
        if (!wasEmpty) return;
        setGraphic(false);
        TimerManager.Instance.StopTimer(m_tmid);
        m_tmid = TimerManager.Instance.AddTimer(s_delay, () =>
        {
            setGraphic(true);
            area()?.SceneObject.GetComponent<AnimatorHelper>()?.Play(s_loadingState, -1, 0);
            return 0;
        }, SceneObject);
    }

    /// <summary>Removes a wait key; with none left the graphic hides at once and a pending delay is cancelled.</summary>
    public void HideByKey(string key)
    {
        if (!m_allShowed.Remove(key ?? "")) return;
        if (m_allShowed.Count > 0) return;
        TimerManager.Instance.StopTimer(m_tmid);
        setGraphic(false);
    }

    /// <summary>Forgets every wait key and hides the graphic.</summary>
    public void ForceHide()
    {
        m_allShowed.Clear();
        TimerManager.Instance.StopTimer(m_tmid);
        setGraphic(false);
    }

    /// <summary>Whether the spinner graphic shows.</summary>
    public bool IsSpinning => area()?.SceneObject.ActiveSelf ?? false;

    void setGraphic(bool on) => area()?.SceneObject.SetActive(on);
}
