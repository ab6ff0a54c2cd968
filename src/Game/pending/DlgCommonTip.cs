/// <summary>Stand-in of the toast screen: records the texts it is asked to show.</summary>
public class DlgCommonTip : UIBase
{
    internal readonly List<string> m_shown = new();

    public void Show(string desc) => m_shown.Add(desc);

    public static void ShowSelf(string desc) => UIManager.Instance.ShowUI(UI.DlgCommonTip, ui => (ui as DlgCommonTip)?.Show(desc), null);
}
