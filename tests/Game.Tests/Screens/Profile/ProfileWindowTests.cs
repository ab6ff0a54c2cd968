/*
 * Starts the desktop program without a development server, fills in player data by hand, and draws
 * three dialogs and the rate pop-up one after the other. Each is saved as a screenshot; the checks
 * cover the dialogs' show status and the last file's existence, not the pictures' content.
 */
using Game.Tests.App;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Screens.Profile;

/// <summary>The profile, exchange and energy dialogs and the rate pop-up in the real program's window.</summary>
[Collection("Window")]
public class ProfileWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void The_dialogs_draw_in_the_window()
    {
        // The default font is static and other fixtures replace it with a fixed-width one, so it
        // is reset before the program starts.
        FontLibrary.Reset();
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(3, 1f / 60f);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.m_lan = "en";
        DataPlayerInfo.Instance.Get().strNickname = "Pilot";
        DataPlayerInfo.Instance.Get().nHeadType = 104;
        DataFortune.Instance.Get().nCoin = 4321;
        var folder = Game.Tests.Window.WindowSmokeTests.ScreenshotFolder;
        Directory.CreateDirectory(folder);

        void shot(UI key, string name)
        {
            UIManager.Instance.ShowUI(key, null, null);
            // 40 frames of 1/60 s are about 0.67 s, within which the dialog must have reached its
            // normal state.
            host.RunFrames(40, 1f / 60f);
            Assert.Equal(UIInfo.Status.isNormal, UIManager.Instance.GetUIInfo(key)!.m_status);
            host.SaveScreenshot(Path.Combine(folder, name));
            UIManager.Instance.HideUI(key, null);
            // Lets the hide run before the next dialog is shown, to keep it out of that
            // screenshot.
            host.RunFrames(40, 1f / 60f);
        }
        shot(UI.DlgPlayerInfo, "profile_player_info.png");
        shot(UI.DlgExchange, "profile_exchange.png");
        shot(UI.DlgFreeEnergy, "profile_free_energy.png");

        global::Tools.Widget.ShowWidgetTellPlayerMark(() => { });
        host.RunFrames(30, 1f / 60f);
        string path = Path.Combine(folder, "profile_rate_prompt.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));
    }
}
