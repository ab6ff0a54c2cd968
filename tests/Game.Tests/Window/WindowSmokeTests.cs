using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Window;

[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection { }

[Collection("Window")]
public class WindowSmokeTests
{
    public static string ScreenshotFolder => Nebrix.Tests.TestResultsFolder.Path;

    [Fact]
    public void ProgramRunsAndDrawsItsScreen()
    {
        if (!RaylibHost.DisplayAvailable) { Console.WriteLine("no display: window smoke test not run"); return; }
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(300, 1f / 60f);
        Assert.True(Time.FrameCount >= 300);

        string path = Path.Combine(ScreenshotFolder, "smoke.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        var pixels = host.ReadPixels(out int w, out int h);
        Assert.Equal((Screen.Width, Screen.Height), (w, h));
        var distinct = new HashSet<int>();
        for (int i = 0; i < pixels.Length; i += 4 * 97)
            distinct.Add(pixels[i] | pixels[i + 1] << 8 | pixels[i + 2] << 16);
        Assert.True(distinct.Count > 1, "screenshot is a single colour");
    }
}
