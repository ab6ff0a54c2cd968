/*
 * Starts the real desktop program unthrottled and walks two dialogs and the arena screen through
 * it, saving a picture of each. The local function shot does the shared work: it shows a screen,
 * lets it settle, feeds in a server reply where one is needed, checks the status, saves the
 * picture and hides the screen again. The data a screen draws is put in its holder before its
 * shot.
 */
using Game.Tests.App;
using msg;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Screens.Dialogs;

/// <summary>The death and result dialogs and the arena screen in the real program's window.</summary>
[Collection("Window")]
public class DialogsWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void The_death_and_result_dialogs_and_the_arena_screen_draw()
    {
        FontLibrary.Reset();
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(3, 1f / 60f);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        var folder = Game.Tests.Window.WindowSmokeTests.ScreenshotFolder;
        Directory.CreateDirectory(folder);

        // The default c2s stands for "no reply": only a caller that names another message gets one
        // delivered, 20 frames after the screen was shown.
        void shot(UI key, string file, IDMsg answer = IDMsg.c2s)
        {
            // The cast gives null for the other screens, so the callback skips the animation of
            // the result dialog alone.
            UIManager.Instance.ShowUI(key, ui => (ui as DlgNebrixResult)?.onClickSkip(), null);
            host.RunFrames(20, 1f / 60f);
            if (answer != IDMsg.c2s)
                MsgManager.Instance.OnNetData(new global::Net.NetData { MsgID = IDMsg.s2c, MsgMain = Game.Tests.Net.Msg.FakeGameServer.Reply(answer) });
            host.RunFrames(60, 1f / 60f);
            Assert.Equal(UIInfo.Status.isNormal, UIManager.Instance.GetUIInfo(key)!.m_status);
            string path = Path.Combine(folder, file);
            host.SaveScreenshot(path);
            Assert.True(File.Exists(path));
            UIManager.Instance.HideUI(key, null);
            host.RunFrames(30, 1f / 60f);
        }

        DataFortune.Instance.Set(new Fortune { nCoin = 5000, nEnergy = 3 });
        shot(UI.DlgNebrixPlayerDie, "dlg_player_die.png");
        shot(UI.DlgNebrixResult, "dlg_result.png", IDMsg.nebrixReq);
        DataItem.Instance.Set(new Item { allItem = { new OneItem { strID = UINebrixAreana.ItemKey, count = 2 } } });
        // The nine ranks hold 899 down to 891, so the player's own 880 lies below them all.
        DataNebrixAreanaInfo.Instance.Set(new NebrixAreanaInfo
        {
            coinInPool = 12000,
            allRank = Enumerable.Range(1, 9).Select(i => new OneRank { playerInfo = new PlayerInfo { PID = i, strNickname = "player" + i }, nValue = 900 - i }).ToList(),
            selfRank = new OneRank { playerInfo = new PlayerInfo { PID = 0, strNickname = "me" }, nValue = 880 },
        });
        shot(UI.UINebrixAreana, "ui_arena.png", IDMsg.nebrixAreanaReq);
    }
}
