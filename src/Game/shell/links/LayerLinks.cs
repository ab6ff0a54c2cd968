namespace Nebrix.Shell;

/// <summary>
/// Where the layers above answer what the ones below ask of them: the lower layer names an interface or a
/// handler of its own, and the shell, which sees every layer, registers the answer once when the root starts.
/// This is wiring, not game state: it is the same in every run and is never reset.
/// </summary>
public static class LayerLinks
{
    public static void Install()
    {
        MsgManager.s_view ??= new MsgView();
        SDKManager.s_game ??= new GameLink();
        Helper.s_navigation ??= new Navigation.Jumps();
        DlgSetting.s_play ??= new ShooterLinks.PausedPlay();
        FileDownloads.s_current ??= new HttpDownloads();
        SaveDataManager.s_serverSlots ??= new SaveDataSlots();
        Tools.Format.s_getText = key => LanLogic.Instance.Get(key);
        TexasLogic.RegisterWithMessages();
    }
}
