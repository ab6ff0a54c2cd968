/*
 * Runs the lobby and a level start in the program's real window, checks drawn pixels and saves two
 * screenshots. The data singletons are filled by hand in place of a login, then the top bar and
 * the map are shown, and the selected level is started with a hand-made server reply. The order
 * matters: data before screens, and the reply only after the start request.
 */
using Game.Tests.App;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Screens.Lobby;

/// <summary>The lobby with its top bar in the real program's window.</summary>
[Collection("Window")]
public class LobbyWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void The_lobby_map_under_the_top_bar()
    {
        FontLibrary.Reset();
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(3, 1f / 60f);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        DataFortune.Instance.Set(new msg.Fortune { nCoin = 128500, nEnergy = 30 });
        DataPlayerInfo.Instance.Set(new msg.PlayerInfo { strNickname = "Vega", nHeadType = 3 });
        DataNebrixInfo.Instance.Set(new msg.NebrixInfo { nNextLevel = 2, allMaxScore = new List<int> { 320, 180 } });
        // Signed in today with nothing unread: no dialog opens over the map after this login.
        DataAnnouncement.ResetForTests();
        var today = FeatureFx.LocalToday();
        DataSigninInfo.Instance.Set(new msg.SigninInfo { year = today.Year, month = today.Month, day = today.Day });
        UIManager.Instance.ShowUI(UI.UITop, null, null);
        UIManager.Instance.ShowUI(UI.UIMain, null, null);
        // 120 frames of 1/60 s are two seconds, enough for the map to centre and select its level.
        host.RunFrames(120, 1f / 60f);

        var main = (UIMain)UIManager.Instance.GetUI(UI.UIMain)!;
        Assert.Equal(2, main.m_nSelectedLevel);
        Directory.CreateDirectory(Nebrix.Tests.TestResultsFolder.Path);
        string path = Path.Combine(Nebrix.Tests.TestResultsFolder.Path, "lobby.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        // The top bar is drawn over the map: its coin text has bright ink.
        var canvas = global::Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<Canvas>()!;
        var px = host.ReadPixels(out int w, out int h);
        var coin = canvas.WorldToScreenPoint(((UITop)UIManager.Instance.GetUI(UI.UITop)!).m_trCoin!.Find("Text")!.Position);
        int ink = 0;
        // Samples every second pixel in a box of 100 by 24 around the text's position, 50 x 12 =
        // 600 points, of which more than 10 must be bright.
        for (int x = -50; x < 50; x += 2)
            for (int y = -12; y < 12; y += 2)
            {
                // Screen Y grows upwards while the pixel rows start at the top, so the row is h -
                // 1 - y: y = 0 falls in the last row. Each pixel takes four bytes, red and green
                // first.
                int i = ((h - 1 - (int)(coin.Y + y)) * w + (int)(coin.X + x)) * 4;
                if (px[i] > 180 && px[i + 1] > 120) ink++;
            }
        Assert.True(ink > 10, "coin text drawn: " + ink);

        // Start the selected level: the reply, the energy animation, the jump; the first play shows the guide.
        main.onClickStart();
        // No development server runs here, so the reply is handed straight to the message manager.
        MsgManager.Instance.OnNetData(new global::Net.NetData
        {
            MsgID = msg.IDMsg.s2c,
            MsgMain = new msg.MsgS2C { head = new msg.HeadS2C { ID = msg.IDMsg.nebrixReq }, allMsg = new msg.AllMsgS2C() },
        });
        // Set before the frames below, because the start saves its try only after the energy
        // animation.
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(AppPaths.WritableFolder, "lobby-window-prefs.json"));
        host.RunFrames(90, 1f / 60f);
        Assert.True(UIManager.Instance.IsVisible(UI.UINebrix));
        Assert.False(UIManager.Instance.IsVisible(UI.UIMain));
        host.RunFrames(400, 1f / 60f);
        var display = (UINebrix)UIManager.Instance.GetUI(UI.UINebrix)!;
        Assert.Equal(2, NebrixLogic.Instance.GetLevelID());
        // A score and the guide are put up by hand so that the screenshot holds both.
        display.OnSetScore(40);
        display.ShowGuide(() => { });
        host.RunFrames(10, 1f / 60f);
        host.SaveScreenshot(Path.Combine(Nebrix.Tests.TestResultsFolder.Path, "nebrix_display_guide.png"));
        display.FinishGuide();
        // NebrixLogic is a singleton and would otherwise stay in the level after the test.
        NebrixLogic.Instance.LeaveRoom();
    }
}
