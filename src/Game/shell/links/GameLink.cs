namespace Nebrix.Shell;

/// <summary>The platform bridge's statistics, push token and tips, handed to the message layer and the screens.</summary>
public sealed class GameLink : IGameLink
{
    public void AddStatistic(string strkey) => MsgManager.Instance.AddStatistic(strkey, null);

    public void CallAction_now_or_afterLogin(Action act) => MsgManager.Instance.CallAction_now_or_afterLogin(act);

    public void SendInitFirebase(msg.Firebase firebase) => MsgManager.Instance.SendInitFirebase(firebase, null);

    public void ShowTip(string lanKey)
    {
        string tip = LanLogic.Instance.Get(lanKey);
        UIManager.Instance.CallUI(UI.DlgCommonTip, ui => (ui as DlgCommonTip)?.Show(tip));
    }
}
