using System.Diagnostics;
using System.Runtime.InteropServices;
using Nebrix.Server;

namespace Game.Tests.Window;

/// <summary>The program as a player runs it: a termination signal closes it cleanly, its own server included.</summary>
[Collection("Window")]
public class ProgramSignalTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SIGINT = 2, SIGTERM = 15;

    /// <summary>Whether this process ignores SIGINT (the signal mask in /proc).</summary>
    static bool SigintIgnored()
    {
        string? line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (SIGINT - 1))) != 0;
    }

    [Nebrix.Tests.WindowFact]
    public async Task Sigterm_and_sigint_close_the_program_and_stop_its_server()
    {
        foreach (int signal in new[] { SIGTERM, SIGINT })
        {
            string home = Path.Combine(Path.GetTempPath(), "nebrix-signal-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(home);
            try
            {
                var output = new System.Text.StringBuilder();
                var loggedIn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
                // Started from a background job, this process has SIGINT ignored and a child inherits that; the
                // program gets it back at its default, as it has it when a player starts it from a terminal.
                var info = new ProcessStartInfo(SigintIgnored() ? "env" : dotnet)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                    WorkingDirectory = AppContext.BaseDirectory,
                };
                if (SigintIgnored())
                {
                    info.ArgumentList.Add("--default-signal=INT");
                    info.ArgumentList.Add(dotnet);
                }
                info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Nebrix.dll"));
                // The per-user data folder of the child.
                info.Environment["XDG_DATA_HOME"] = home;
                using var p = new Process { StartInfo = info };
                DataReceivedEventHandler onLine = (_, e) =>
                {
                    if (e.Data == null) return;
                    lock (output) output.AppendLine(e.Data);
                    if (e.Data.StartsWith("server: new player", StringComparison.Ordinal)) loggedIn.TrySetResult();
                };
                p.OutputDataReceived += onLine;
                p.ErrorDataReceived += onLine;
                p.Start();
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                try
                {
                    await loggedIn.Task.WaitAsync(TimeSpan.FromSeconds(90));
                    Assert.Equal(0, kill(p.Id, signal));
                    Assert.True(p.WaitForExit(60_000), "signal " + signal + " did not end the program");
                    p.WaitForExit();
                    string text;
                    lock (output) text = output.ToString();
                    Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + "\n" + text);
                    Assert.Contains("development server stopped", text);
                }
                finally
                {
                    if (!p.HasExited) p.Kill();
                }

                // The data folder is free again and the player is in it.
                await using var again = await DevServer.StartAsync(new DevServerOptions
                {
                    GamePort = 0,
                    EnableHttps = false,
                    DataFolder = Path.Combine(home, "Nebrix", "server-data"),
                });
                Assert.Equal(1, again.PlayerCount);
                Assert.True(File.Exists(Path.Combine(home, "Nebrix", "prefs.json")));
            }
            finally
            {
                try { Directory.Delete(home, true); } catch (IOException) { }
            }
        }
    }
}
