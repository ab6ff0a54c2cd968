using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nebrix.Engine.RaylibHost;

namespace Nebrix.Bench.GameProgram;

/// <summary>
/// Starts the real program (the Release build of src/Desktop, built first when missing) a few times in a fresh data
/// folder and reads its start-up milestones from its log: the first frame and the lobby, in ms after the process
/// started. At the lobby it reads the process's resident memory. The first start makes the certificate, the
/// device id and the player; it is a warm-up and not counted. Needs a display (xvfb-run).
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "game.startup";

    const int Runs = 5;
    static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    [GeneratedRegex(@"^(first frame|lobby open) after (\d+) ms")]
    private static partial Regex Milestone();

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable) { Console.WriteLine("no display: run under xvfb-run"); return; }
        string? program = FindProgram();
        if (program == null) { Console.WriteLine("the program is not built and does not build"); return; }
        double floor = BareWindowRssMb();
        string data = Path.Combine(Path.GetTempPath(), "nebrix-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new List<double>();
            var lobby = new List<double>();
            var rss = new List<double>();
            for (int i = 0; i <= Runs; i++)
            {
                var r = StartOnce(program, data);
                if (r == null) return;
                if (i == 0) continue;
                first.Add(r.Value.FirstFrame);
                lobby.Add(r.Value.Lobby);
                rss.Add(r.Value.RssMb);
            }
            Console.WriteLine($"first frame: median {Median(first):F0} ms (min {first.Min():F0}, max {first.Max():F0}) after process start; goal under 500 ms");
            Console.WriteLine($"lobby open:  median {Median(lobby):F0} ms (min {lobby.Min():F0}, max {lobby.Max():F0})");
            Console.WriteLine($"resident memory at the lobby: median {Median(rss):F0} MB; goal under 150 MB (a bare window of the same host in this process: {floor:F0} MB)");
            Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {Runs} runs after one warm-up");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What a window alone costs here (the GL driver, the runtime): the floor under the game's own memory.</summary>
    static double BareWindowRssMb()
    {
        RaylibServices.Install();
        using (var host = new RaylibHost("bare window") { Unthrottled = false, ShowFrameRate = false })
        {
            host.Open(450, 800);
            host.RunFrames(120);
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64 / (1024.0 * 1024.0);
        }
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static (double FirstFrame, double Lobby, double RssMb)? StartOnce(string program, string data)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        psi.WorkingDirectory = Path.GetDirectoryName(program)!;
        // Its own data folder, so no player, server or setting of the user's is touched.
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["LOCALAPPDATA"] = data;
        using var p = Process.Start(psi)!;
        double first = -1, lobby = -1;
        var done = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var m = Milestone().Match(e.Data);
            if (!m.Success) return;
            double ms = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "first frame") first = ms; else { lobby = ms; done.Set(); }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!done.Wait(s_timeout)) { Console.WriteLine("the program did not reach the lobby within " + s_timeout.TotalSeconds + " s"); return null; }
            // Let the lobby's first pop-up and its pictures settle before reading the memory.
            Thread.Sleep(3000);
            p.Refresh();
            return (first, lobby, p.WorkingSet64 / (1024.0 * 1024.0));
        }
        finally
        {
            try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
        }
    }

    /// <summary>The Release build of the program beside the sources this bench was built from.</summary>
    static string? FindProgram()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nebrix.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        string project = Path.Combine(dir.FullName, "src", "Desktop");
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "Nebrix.dll");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"]) { UseShellExecute = false, RedirectStandardOutput = true });
        build!.StandardOutput.ReadToEnd();
        build.WaitForExit();
        return build.ExitCode == 0 && File.Exists(dll) ? dll : null;
    }
}
