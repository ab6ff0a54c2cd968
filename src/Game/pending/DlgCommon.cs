/// <summary>Stand-in of the shared message box: keeps the parameters of its last fill and counts the fills.</summary>
public class DlgCommon : UIBase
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
        public int m_btnCount;
        public bool m_canBeClosed;
    }

    public Param m_param;
    internal int m_initCount;

    public void Init(Param p)
    {
        m_param = p;
        m_initCount++;
    }

    /// <summary>A question whose confirm button runs <paramref name="cb"/>.</summary>
    public static void ShowSelf(string title, string desc, Action? cb) =>
        DlgCommonHelper.Instance.Reset().SetTitle(title).SetDesc(desc).SetBtnCount(2).SetRightCallback(cb).Show();
}
