using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Nebrix.Engine.RaylibHost;

namespace Nebrix.Bench.GameProgram;

/// <summary>
/// Starts the real program a few times in a fresh data folder, as `dotnet build` makes it and as a ReadyToRun
/// publish (build/game), interleaved, and reads its start-up milestones from its log: the first frame and the
/// lobby, in ms after the process started. At the lobby it reads the process's resident memory. The first start makes the certificate, the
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
        string? root = RepoRoot();
        if (root == null) { Console.WriteLine("no sources beside the bench"); return; }
        // The build `dotnet run` makes (compiled as it runs) and a publish compiled ahead of time.
        var builds = new List<(string Name, string Program)>();
        string project = Path.Combine(root, "src", "Desktop");
        if (Dotnet("build", project, "-c", "Release", "-nologo", "-v", "q"))
            builds.Add(("dotnet build (compiled as it runs)", Path.Combine(project, "bin", "Release", "net10.0", "Nebrix.dll")));
        string published = Path.Combine(root, "build", "game");
        if (Dotnet("publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
                "-p:PublishReadyToRun=true", "-o", published, "-nologo", "-v", "q"))
            builds.Add(("ReadyToRun publish (build/game)", Path.Combine(published, "Nebrix.dll")));
        if (builds.Count == 0) { Console.WriteLine("the program does not build"); return; }

        double floor = BareWindowRssMb();
        string data = Path.Combine(Path.GetTempPath(), "nebrix-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = builds.Select(_ => new List<double>()).ToArray();
            var lobby = builds.Select(_ => new List<double>()).ToArray();
            var rss = builds.Select(_ => new List<double>()).ToArray();
            // Interleaved, so a busy moment of the machine falls on both builds alike.
            for (int i = 0; i <= Runs; i++)
                for (int b = 0; b < builds.Count; b++)
                {
                    var r = StartOnce(builds[b].Program, data);
                    if (r == null) return;
                    if (i == 0) continue;
                    first[b].Add(r.Value.FirstFrame);
                    lobby[b].Add(r.Value.Lobby);
                    rss[b].Add(r.Value.RssMb);
                }
            for (int b = 0; b < builds.Count; b++)
            {
                Console.WriteLine(builds[b].Name + ":");
                Console.WriteLine($"  first frame: median {Median(first[b]):F0} ms (min {first[b].Min():F0}, max {first[b].Max():F0}) after process start; goal under 500 ms");
                Console.WriteLine($"  lobby open:  median {Median(lobby[b]):F0} ms (min {lobby[b].Min():F0}, max {lobby[b].Max():F0})");
                Console.WriteLine($"  resident memory at the lobby: median {Median(rss[b]):F0} MB; goal under 150 MB");
            }
            if (builds.Count == 2)
                Console.WriteLine($"ratio ReadyToRun / compiled as it runs: first frame {Median(first[1]) / Median(first[0]):F2}x");
            Console.WriteLine($"a bare window of the same host in this process: {floor:F0} MB resident");
            Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {Runs} runs of each after one warm-up");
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

    static string? RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nebrix.slnx"))) dir = dir.Parent;
        return dir?.FullName;
    }

    static bool Dotnet(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("dotnet", args) { UseShellExecute = false, RedirectStandardOutput = true })!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine("dotnet " + args[0] + " failed");
        return p.ExitCode == 0;
    }
}
