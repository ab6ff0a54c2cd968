/*
 * Plays a level in the real window host for eight seconds of game time and saves a screenshot.
 * Config tables are loaded before the host starts, and the room is entered before the level.
 */
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;
using Nebrix.Tests;

namespace Game.Tests.Shooter;

/// <summary>A level drawn in the window: its screenshot is kept under TestResults.</summary>
[Collection("Window")]
public class ShooterWindowTests : GameFixture
{
    [Nebrix.Tests.WindowFact]
    public void A_level_draws_its_background_boss_ship_and_bullets()
    {
        Assert.True(GameConfig.Manager.Instance.LoadAll());

        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(5, 1f / 60f);
        var logic = NebrixLogic.Instance;
        logic.EnterRoom();
        NebrixCoord.OnScreenChange();
        logic.StartLevel(2, 0);
        // These 480 fixed steps make the game time independent of real time, since the host runs
        // unthrottled.
        host.RunFrames(60 * 8, 1f / 60f);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, logic.m_status);
        Assert.True(NebrixManager.Instance.AllNebrix.Sum(p => p.GetBullets().Count) > 0);

        Directory.CreateDirectory(Game.Tests.Window.WindowSmokeTests.ScreenshotFolder);
        string path = Path.Combine(Game.Tests.Window.WindowSmokeTests.ScreenshotFolder, "shooter_level_2.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        // The exit is handled by the logic's update, hence two more frames before the host is
        // disposed.
        logic.m_action = NebrixLogic.EAction.exit;
        host.RunFrames(2, 1f / 60f);
    }
}
