namespace Nebrix.Gui;

/// <summary>
/// Toasts: each text shows for <see cref="s_last_ms"/> of real time (pauses of play do not stop it) and at most
/// <see cref="s_max_count"/> further text waits, the newest winning. The screen hides itself when the last toast
/// has had its time.
/// </summary>
public partial class DlgCommonTip : UIBase
{
#pragma warning disable CS8981 // the toast record's own name
    public class param
#pragma warning restore CS8981
    {
        public string m_desc = "";
        public int m_last_ms;
    }

    public param? m_curParm;
    public readonly List<param> m_allParams = new();
    public static int s_last_ms = 2000;
    public static int s_max_count = 1;
    public AnimatorHelper? m_anim;
    /// <summary>Real time in milliseconds at which the current toast ends.</summary>
    public int m_switch_ms;
    public TextHelper? m_text;

    /// <summary>Queues one toast.</summary>
    public void Show(string desc)
    {
        var p = new param { m_desc = desc ?? "", m_last_ms = s_last_ms };
        if (m_allParams.Count < s_max_count) m_allParams.Add(p);
        else m_allParams[^1] = p;
        // A toast given while the screen is hiding would go down with it: the screen comes back instead.
        if (m_info != null && m_info.m_status == UIInfo.Status.isHiding)
            UIManager.Instance.ShowUI(UI.DlgCommonTip, null, null);
    }

    /// <summary>Shows the toast screen and queues desc once it has loaded.</summary>
    public static void ShowSelf(string desc) => UIManager.Instance.ShowUI(UI.DlgCommonTip, ui => (ui as DlgCommonTip)?.Show(desc), null);

    protected override void Start()
    {
        m_anim = GetComponent<AnimatorHelper>();
        m_text = Transform.FindComponent<TextHelper>("area/desc");
        if (m_text != null) m_text.SceneObject.SetActive(false);
    }

    static int nowMs() => (int)(Time.RealTime * 1000);

    protected override void Update()
    {
        int now = nowMs();
        if (m_curParm != null && now < m_switch_ms) return;
        if (m_curParm != null && m_allParams.Count == 0)
        {
            m_curParm = null;
            UIManager.Instance.HideUI(UI.DlgCommonTip, null);
            return;
        }
        if (m_curParm == null && m_allParams.Count == 0) return;
        m_curParm = m_allParams[0];
        m_allParams.RemoveAt(0);
        m_switch_ms = now + m_curParm.m_last_ms;
        if (m_text != null)
        {
            m_text.text = m_curParm.m_desc;
            m_text.SceneObject.SetActive(true);
        }
        m_anim?.Play(ScreenTemplates.s_showState, -1, 0);
    }
}
