using Nebrix.Engine.RaylibHost;
using Raylib_cs;

namespace Engine.Tests.Window;

/// <summary>A window host facing a display it cannot reach says so, before Raylib would draw into no window.</summary>
[Collection("Window")]
public class DisplayTests
{
    /// <summary>A display number no X server here serves (no lock file, no socket).</summary>
    static string UnservedDisplay()
    {
        for (int n = 7301; ; n++)
            if (!File.Exists("/tmp/.X" + n + "-lock") && !File.Exists("/tmp/.X11-unix/X" + n)) return ":" + n;
    }

    [Nebrix.Tests.WindowFact]
    public void A_display_that_cannot_be_reached_fails_the_open_with_its_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? kept = Environment.GetEnvironmentVariable("DISPLAY");
        string name = UnservedDisplay();
        Environment.SetEnvironmentVariable("DISPLAY", name);
        try
        {
            using var host = new RaylibHost("no display", 200, 200);
            var e = Assert.Throws<InvalidOperationException>(() => host.Open(200, 200));
            Assert.Contains("the display " + name + " cannot be opened", e.Message);
            Assert.False(Raylib.IsWindowReady());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", kept);
        }
    }
}
