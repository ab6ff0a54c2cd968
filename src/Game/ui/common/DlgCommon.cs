namespace Nebrix.Gui;

/// <summary>
/// The shared message box: a title, a text, one or two buttons and a close button. Callers build it with
/// <see cref="DlgCommonHelper"/>; a new message box replaces what the visible one shows.
/// </summary>
public partial class DlgCommon : UIBase
{
    public struct Param
    {
        public string m_title;
        public string m_desc;
        public string m_leftText;
        public string m_rightText;
        public Action? m_cbLeft;
        public Action? m_cbRight;
        public Action? m_cbClose;
        /// <summary>1 shows one button; any other value two.</summary>
        public int m_btnCount;
        /// <summary>Set: every button hides the box and runs its callback when the hide has ended. Cleared: the buttons run their callbacks at once, and the close button does nothing.</summary>
        public bool m_canBeClosed;
    }

    public Param m_param;

    /// <summary>Shows the parameters: texts, the one or two buttons, and what each button does.</summary>
    public void Init(Param p)
    {
        m_param = p;
        var area = Transform.FindChecked("area");
        if (area == null) return;
        TextHelper.SetText(area, "title/text", m_param.m_title);
        TextHelper.SetText(area, "desc", m_param.m_desc);
        ButtonHelper.Bind(area, "title/btnClose", onClose);

        bool one = m_param.m_btnCount == 1;
        var groupOne = area.FindChecked("one");
        var groupTwo = area.FindChecked("two");
        showGroup(groupOne, one);
        showGroup(groupTwo, !one);
        if (one)
        {
            if (groupOne == null) return;
            Helper.SetButtonText(groupOne.Find("btnLeft"), m_param.m_leftText);
            ButtonHelper.Bind(groupOne, "btnLeft", onLeft);
        }
        else
        {
            if (groupTwo == null) return;
            Helper.SetButtonText(groupTwo.Find("btnLeft"), m_param.m_leftText);
            ButtonHelper.Bind(groupTwo, "btnLeft", onLeft);
            Helper.SetButtonText(groupTwo.Find("btnRight"), m_param.m_rightText);
            ButtonHelper.Bind(groupTwo, "btnRight", onRight);
        }
    }

    static void showGroup(Transform? group, bool on)
    {
        if (group == null) return;
        group.SceneObject.SetActive(on);
        if (on) Tools.EngineExt.SetChildActive(group, true);
    }

    void onClose()
    {
        if (!m_param.m_canBeClosed) return;
        hideThen(m_param.m_cbClose);
    }

    void onLeft() => press(m_param.m_cbLeft);

    void onRight() => press(m_param.m_cbRight);

    void press(Action? cb)
    {
        if (m_param.m_canBeClosed) hideThen(cb);
        else cb?.Invoke();
    }

    static void hideThen(Action? cb) => UIManager.Instance.HideUI(UI.DlgCommon, cb);

    /// <summary>A question whose right (confirm) button runs cb.</summary>
    public static void ShowSelf(string title, string desc, Action? cb) =>
        DlgCommonHelper.Instance.Reset().SetTitle(title).SetDesc(desc).SetBtnCount(2).SetRightCallback(cb).Show();
}
