namespace Nebrix.Gui;

/// <summary>
/// The chained builder of the message box, shared by every caller: each build starts with <see cref="Reset"/>.
/// The box takes a copy of the parameters when it has loaded, one or two frames after <see cref="Show"/>.
/// </summary>
public class DlgCommonHelper : Singleton<DlgCommonHelper>
{
    public DlgCommon.Param m_param;

    public DlgCommonHelper Reset()
    {
        m_param = new DlgCommon.Param
        {
            m_btnCount = 2,
            m_title = "",
            m_desc = "",
            m_leftText = LanLogic.Instance.Get("ui_cancel"),
            m_rightText = LanLogic.Instance.Get("ui_confirm"),
            m_cbLeft = null,
            m_cbRight = null,
            m_cbClose = null,
            m_canBeClosed = true,
        };
        return this;
    }

    public DlgCommonHelper SetTitle(string title) { m_param.m_title = title; return this; }
    public DlgCommonHelper SetDesc(string desc) { m_param.m_desc = desc; return this; }

    /// <summary>The button count; one button reads the localised "ui_confirm".</summary>
    public DlgCommonHelper SetBtnCount(int n)
    {
        m_param.m_btnCount = n;
        if (n == 1) m_param.m_leftText = LanLogic.Instance.Get("ui_confirm");
        return this;
    }

    public DlgCommonHelper SetLeftText(string text) { m_param.m_leftText = text; return this; }
    public DlgCommonHelper SetLeftCallback(Action? cb) { m_param.m_cbLeft = cb; return this; }

    /// <summary>Stored also with one button (logged): it is then not shown.</summary>
    public DlgCommonHelper SetRightText(string text)
    {
        if (m_param.m_btnCount == 1) Log.Error("btn count");
        m_param.m_rightText = text;
        return this;
    }

    /// <summary>Stored also with one button (logged): it then never runs.</summary>
    public DlgCommonHelper SetRightCallback(Action? cb)
    {
        if (m_param.m_btnCount == 1) Log.Error("btn count");
        m_param.m_cbRight = cb;
        return this;
    }

    public DlgCommonHelper SetCloseCallback(Action? cb) { m_param.m_cbClose = cb; return this; }
    public DlgCommonHelper SetCanNotBeClosed() { m_param.m_canBeClosed = false; return this; }

    public void Show() => UIManager.Instance.ShowUI(UI.DlgCommon, ui => (ui as DlgCommon)?.Init(m_param), null);
}
