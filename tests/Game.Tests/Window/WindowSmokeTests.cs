/*
 * Starts the desktop program in a real window and steps its frames by hand until both lobby
 * screens are visible. It then saves a screenshot and reads the pixels back to check the size and
 * the number of colours. The login screen switch and Consts.m_bigJson are process-wide, so the
 * finally block resets them after the program has stopped.
 */
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Window;

[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection { }

[Collection("Window")]
public class WindowSmokeTests
{
    public static string ScreenshotFolder => Nebrix.Tests.TestResultsFolder.Path;

    [Nebrix.Tests.WindowFact]
    public void ProgramLogsInOnItsDevelopmentServerAndShowsTheLobby()
    {
        string temp = Path.Combine(Path.GetTempPath(), "nebrix-smoke-" + Guid.NewGuid().ToString("N"));
        AppPaths.OverrideWritableFolder(temp);
        Game.Tests.Screens.Login.LoginScreenOff.On();
        try
        {
            using var host = Nebrix.Desktop.Program.Start(unthrottled: true);
            // Game time and real time both bound the wait: the curtain counts frames, the server answers in real time.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int frames = 0;
            // Waiting ends without the lobby only when both bounds are used up: 3000 frames (50 s
            // of game time) and 90 s of real time.
            while ((frames < 3000 || clock.Elapsed.TotalSeconds < 90) && !(UIManager.Instance.IsVisible(UI.UIMain) && UIManager.Instance.IsVisible(UI.UITop)))
            {
                host.RunFrames(1, 1f / 60f);
                frames++;
            }
            host.RunFrames(60, 1f / 60f);
            // Saved before the asserts, so a failed run leaves a picture too.
            host.SaveScreenshot(Path.Combine(ScreenshotFolder, "smoke.png"));
            Assert.True(UIManager.Instance.IsVisible(UI.UIMain), "the lobby did not open after " + frames + " frames, " + (int)clock.Elapsed.TotalSeconds + " s");

            var pixels = host.ReadPixels(out int w, out int h);
            Assert.Equal((Screen.Width, Screen.Height), (w, h));
            var distinct = new HashSet<int>();
            // Takes one pixel in 97, at four bytes each, and ignores the fourth byte.
            for (int i = 0; i < pixels.Length; i += 4 * 97)
                distinct.Add(pixels[i] | pixels[i + 1] << 8 | pixels[i + 2] << 16);
            Assert.True(distinct.Count > 50, "the lobby screen looks empty");
        }
        finally
        {
            Nebrix.Desktop.Program.Stop();
            Game.Tests.Screens.Login.LoginScreenOff.Off();
            Consts.m_bigJson = new Consts.BigJson();
        }
    }
}
