/*
 * Exercises the player store through whole server starts: importing a JSON players file, setting
 * aside files that cannot be read, locking the data folder, and keeping acknowledged writes
 * through a kill. Most tests put files into a fresh folder, start a TestServer on it and then
 * judge by logins, log lines and what is left on disk. Where a real process end or exit code
 * matters, ServerProcess runs the server as a child process and learns its port from the output.
 * The last class checks that account ids reach the logs only in masked form.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using msg;
using Nebrix.Engine;
using Nebrix.Server.Store;

namespace Nebrix.Server.Tests;

/// <summary>The players' database: durable replies, one server per folder, the import of an old players file.</summary>
public class StoreTests
{
    /// <summary>
    /// The folder is created at once because tests write files into it before a server starts. A
    /// TestServer deletes it when disposed; tests that may end without one delete it themselves.
    /// </summary>
    static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nebrix-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    static JsonObject Player(int pid, string account, int coins = 3000) => new()
    {
        ["Pid"] = pid,
        ["AccountId"] = account,
        ["Nickname"] = "N" + pid,
        ["Coins"] = coins,
        ["NextLevel"] = 3,
    };

    /// <summary>
    /// NextPlayerId is 10001 even when players already hold that id or higher ones, so the import
    /// has to move past the ids it finds. The nodes must be newly made, since a JsonNode can belong
    /// to only one parent.
    /// </summary>
    static string World(params JsonNode[] players) =>
        new JsonObject { ["NextPlayerId"] = 10001, ["NextMailId"] = 40, ["Players"] = new JsonArray(players) }.ToJsonString();

    /// <summary>
    /// The columns are a label, the file's text, the accounts that must survive, their player ids
    /// in the same order, and pieces of expected log lines. Skipped entries are counted from 1: in
    /// the second row "skipped entry 4" is the bare number 7. The first surviving account has 111
    /// coins and the second 222, which the test relies on. When an account id comes twice the first
    /// entry wins, so 10002 with its 999 coins is left out.
    /// </summary>
    public static TheoryData<string, string, string[], int[], string[]> Imports => new()
    {
        {
            "good", World(Player(10001, "acc_a", 111), Player(10002, "acc_b", 222)),
            new[] { "acc_a", "acc_b" }, new[] { 10001, 10002 }, Array.Empty<string>()
        },
        {
            // Coins as text, no account, not an object: those entries alone are skipped.
            "bad entries", World(Player(10001, "acc_a", 111), JsonNode.Parse("""{"Pid":10002,"AccountId":"acc_x","Coins":"lots"}""")!,
                JsonNode.Parse("""{"Pid":10003}""")!, JsonValue.Create(7)!, Player(10004, "acc_b", 222)),
            new[] { "acc_a", "acc_b" }, new[] { 10001, 10004 }, new[] { "skipped entry 2", "skipped entry 3: no account id", "skipped entry 4" }
        },
        {
            // Two accounts under one id both stay: the second gets the next free id.
            "duplicate player id", World(Player(10005, "acc_a", 111), Player(10005, "acc_b", 222)),
            new[] { "acc_a", "acc_b" }, new[] { 10005, 10006 }, new[] { "player id 10005 was given twice" }
        },
        {
            "duplicate account id", World(Player(10001, "acc_a", 111), Player(10002, "acc_a", 999), Player(10003, "acc_b", 222)),
            new[] { "acc_a", "acc_b" }, new[] { 10001, 10003 }, new[] { "skipped player 10002" }
        },
    };

    [Theory]
    [MemberData(nameof(Imports))]
    public async Task An_old_players_file_is_imported_once_and_kept_renamed(string what, string json, string[] accounts, int[] pids, string[] logged)
    {
        // Capturing has to begin before the start, because the import and its warnings happen
        // inside it.
        using var log = Log.Capture();
        string folder = NewFolder();
        File.WriteAllText(Path.Combine(folder, "players.json"), json);
        await using var server = await TestServer.StartAsync(folder: folder);
        Assert.False(File.Exists(Path.Combine(server.Folder, "players.json")), what);
        Assert.Single(Directory.GetFiles(server.Folder, "players.json.imported-*"));
        foreach (string line in logged) Assert.True(log.Contains(LogLevel.Warning, line) || log.Contains(LogLevel.Error, line), what + ": no log line " + line);
        // All account ids in the rows begin with "acc_", so this one search shows that no log line
        // carries an id, not even for skipped entries.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("acc_", StringComparison.Ordinal));

        for (int i = 0; i < accounts.Length; i++)
        {
            var (c, login) = await RawClient.LoginAsync(server.Port, accounts[i]);
            await using var _ = c;
            Assert.Equal(pids[i], login.allMsg.playerInfo!.PID);
            Assert.Equal(i == 0 ? 111 : 222, login.allMsg.fortune!.nCoin);
            Assert.Equal(3, login.allMsg.nebrixInfo!.nNextLevel);
        }
        // Equal counts show that the logins above found the imported players and created no new
        // ones.
        Assert.Equal(accounts.Length, server.Handle.PlayerCount);

        // Once: a restart neither imports again nor loses anything.
        await server.RestartAsync();
        Assert.Equal(accounts.Length, server.Handle.PlayerCount);
        var (fresh, first) = await RawClient.LoginAsync(server.Port, "acc_new");
        await using var __ = fresh;
        // A new account gets the id after the highest one in use. In the duplicate id row the
        // players end up as 10005 and 10006, so this login gets 10007.
        Assert.Equal(pids.Max() + 1, first.allMsg.playerInfo!.PID);
    }

    /// <summary>
    /// The second row is valid JSON but an array instead of an object, so a file of the wrong shape
    /// must be treated like one that cannot be parsed.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "players.json", "{ not json" },
        { "players.json", "[1, 2]" },
        { "players.db", "this is not a database, only text that is long enough to look like a header" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task An_unreadable_store_is_set_aside_and_the_start_fails_loudly(string file, string content)
    {
        string folder = NewFolder();
        File.WriteAllText(Path.Combine(folder, file), content);
        try
        {
            var e = await Assert.ThrowsAsync<StoreException>(() => TestServer.StartAsync(folder: folder));
            Assert.Contains("unreadable", e.Message);
            // Single fails on none and on several, and otherwise returns the path, which is used
            // again after the second start.
            string aside = Assert.Single(Directory.GetFiles(folder, file + ".bad-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.False(File.Exists(Path.Combine(folder, file)));

            // The next start begins with what is left, and the kept file stays.
            await using var server = await TestServer.StartAsync(folder: folder);
            Assert.Equal(0, server.Handle.PlayerCount);
            Assert.Equal(content, File.ReadAllText(aside));
        }
        finally
        {
            // The server above has usually deleted the folder already when its block ended. The
            // DirectoryNotFoundException that follows is an IOException, so it is swallowed here.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("players.json", "{ not json")]
    [InlineData("players.db", "not a database either, but long enough to be read as one")]
    public async Task A_set_aside_that_fails_changes_nothing_and_the_start_fails(string file, string content)
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, content);
        try
        {
            // MoveFile is the store's way of renaming, replaced here by one that fails like a full
            // or broken disk.
            var e = await Assert.ThrowsAsync<StoreException>(() => TestServer.StartAsync(folder: folder,
                configure: o => o.MoveFile = (_, _) => throw new IOException("disk says no")));
            Assert.Contains("cannot set aside", e.Message);
            Assert.Equal(content, File.ReadAllText(path));
            Assert.Empty(Directory.GetFiles(folder, "*.bad-*"));
            // Nothing holds the folder after the failed start.
            var again = Assert.Throws<StoreException>(() => PlayerStore.Open(folder, (_, _) => throw new IOException("still no")).Dispose());
            // The second open fails as well, since the bad file is still in place. What matters is
            // the reason: a lock left behind by the first attempt would give the other message.
            Assert.DoesNotContain("another development server", again.Message);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_second_server_on_the_same_data_folder_refuses_to_start()
    {
        await using var first = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(first.Port, "acc_first");
        await c.DisposeAsync();

        // The failed start returns no TestServer, so nothing is disposed and the folder of the
        // first server is not deleted.
        var e = await Assert.ThrowsAsync<StoreException>(() => TestServer.StartAsync(folder: first.Folder));
        Assert.Contains("another development server is using the data folder", e.Message);

        // The same from a second process, which says so and ends with an error.
        using var other = ServerProcess.Start(first.Folder);
        Assert.True(other.WaitForExit(30_000), "the second server did not end");
        Assert.Equal(1, other.Process.ExitCode);
        Assert.Contains("another development server is using the data folder", other.Output);

        // The first one still has its player.
        var (again, login) = await RawClient.LoginAsync(first.Port, "acc_first");
        await using var _ = again;
        // 10001 is the first id of a new store, so the login found the player made above.
        Assert.Equal(10001, login.allMsg.playerInfo!.PID);
        Assert.Equal(1, first.Handle.PlayerCount);
    }

    /// <summary>
    /// Eight clients write as fast as they are answered while the server process is killed. Each
    /// client notes a value only after its reply has arrived, and afterwards the store is opened
    /// directly and must hold at least those values.
    /// </summary>
    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_in_the_middle_of_a_burst()
    {
        string folder = NewFolder();
        try
        {
            using var server = ServerProcess.Start(folder);
            int port = server.WaitForGamePort();
            const int Clients = 8;
            // Each burst writes only its own index in these arrays, and they are read after all
            // bursts have ended, so they need no lock. The shared counter does, hence Interlocked.
            var bestScore = new int[Clients];
            var savedVersion = new int[Clients];
            var pids = new int[Clients];
            int acknowledged = 0;
            using var stop = new CancellationTokenSource();

            async Task burst(int n)
            {
                var (c, login) = await RawClient.LoginAsync(port, "acc_burst_" + n);
                await using var _ = c;
                pids[n] = login.allMsg.playerInfo!.PID;
                for (int k = 1; !stop.IsCancellationRequested; k++)
                {
                    try
                    {
                        // Energy allows 30 plays; saves go on after that.
                        if (k <= 25)
                        {
                            var begin = await c.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = new NebrixReq { nLevel = 0, isBeginPlay = true } });
                            Assert.Equal("", begin.head.ErrDesc);
                            var won = await c.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = new NebrixReq { nLevel = 0, isWin = true, nScore = k * 10, time_s = 60 } });
                            Assert.Equal("", won.head.ErrDesc);
                            // Scores rise with k, so the latest acknowledged win is also the best
                            // score that the store must hold.
                            bestScore[n] = k * 10;
                            Interlocked.Increment(ref acknowledged);
                        }
                        var save = await c.RequestAsync(IDMsg.setSaveData, new AllMsgC2S { saveData = new SaveData { nVersionData1 = k, saveData1 = "{\"v\":" + k + "}" } });
                        Assert.Equal("", save.head.ErrDesc);
                        savedVersion[n] = k;
                        Interlocked.Increment(ref acknowledged);
                    }
                    catch (TimeoutException) when (stop.IsCancellationRequested || c.Disconnected)
                    {
                        // The request cut off by the kill was never noted, so the arrays keep the
                        // last acknowledged values. A timeout on a live connection is not caught
                        // and fails the test through WhenAll.
                        return;
                    }
                }
            }

            var tasks = Enumerable.Range(0, Clients).Select(n => Task.Run(() => burst(n))).ToArray();
            // A round gives two acknowledgements while k is at most 25. With eight clients in
            // step, 300 are reached in about round 19, so both wins and saves are still running at
            // the kill. The 20 seconds only bound a slow machine.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (Volatile.Read(ref acknowledged) < 300 && DateTime.UtcNow < until) await Task.Delay(5);
            // The kill must come before the cancel, or the bursts would stop by themselves and no
            // write would be under way. The wait for the exit matters as well, because the store
            // below can be opened only when no other server holds the folder.
            server.Process.Kill();
            server.Process.WaitForExit();
            stop.Cancel();
            await Task.WhenAll(tasks);
            Assert.True(acknowledged >= 300, "only " + acknowledged + " writes were acknowledged before the kill");

            using var store = PlayerStore.Open(folder);
            var stored = store.Load(out var unreadable).Players.ToDictionary(p => p.Pid);
            Assert.Empty(unreadable);
            for (int n = 0; n < Clients; n++)
            {
                var p = stored[pids[n]];
                // A write that was sent but not yet answered may be there too, never one less.
                Assert.True(p.MaxScores.Count > 0 && p.MaxScores[0] >= bestScore[n], $"client {n}: best score {bestScore[n]} was acknowledged, {(p.MaxScores.Count > 0 ? p.MaxScores[0] : 0)} stored");
                // Slot 0 holds what the clients sent as saveData1, just as MaxScores[0] belongs to
                // level 0.
                Assert.True(p.SaveVersion[0] >= savedVersion[n], $"client {n}: save v{savedVersion[n]} was acknowledged, v{p.SaveVersion[0]} stored");
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_database_and_its_folder_are_readable_by_the_user_only()
    {
        // Unix file modes are not supported on Windows, where GetUnixFileMode would throw.
        if (OperatingSystem.IsWindows()) return;
        await using var server = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(server.Port, "acc_private");
        await c.DisposeAsync();
        // Despite its name the mask covers the bits of the group and of all others; any of them
        // set on the folder, the database files or the lock file is a failure.
        const UnixFileMode group = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(server.Folder) & group);
        foreach (string f in Directory.GetFiles(server.Folder, "players.db*").Append(Path.Combine(server.Folder, "server.lock")))
            Assert.True((File.GetUnixFileMode(f) & group) == 0, f + " is " + File.GetUnixFileMode(f));
    }
}

/// <summary>The development server as its own process, as a player starts it.</summary>
sealed class ServerProcess : IDisposable
{
    /// <summary>
    /// Standard output and standard error are read on separate callbacks that may overlap, so every
    /// access takes the lock on this builder.
    /// </summary>
    readonly System.Text.StringBuilder _output = new();
    /// <summary>
    /// Completed by the first output line that names the game port. Continuations run elsewhere, so
    /// they cannot hold up the thread that reads the output.
    /// </summary>
    readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Process Process { get; }
    public string Output { get { lock (_output) return _output.ToString(); } }

    ServerProcess(Process process) => Process = process;

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests can run side by side; the real number is
    /// then read from the output.
    /// </summary>
    public static ServerProcess Start(string dataFolder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Nebrix.Server.dll");
        // Prefers the dotnet host named by the environment and falls back to the one on the path
        // when the variable is unset or empty.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { dll, "--data", dataFolder, "--game-port", "0", "--no-https" }) info.ArgumentList.Add(a);
        var p = new Process { StartInfo = info };
        var s = new ServerProcess(p);
        // The handlers are attached before reading begins, so no early line is lost, including the
        // one with the port.
        p.OutputDataReceived += (_, e) => s.line(e.Data);
        p.ErrorDataReceived += (_, e) => s.line(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return s;
    }

    /// <summary>
    /// Null marks the end of a stream. For a line that starts with the game's loopback address and
    /// port 5000, the group gives "5000" and completes the port. TrySetResult lets a later matching
    /// line pass without an error.
    /// </summary>
    void line(string? text)
    {
        if (text == null) return;
        lock (_output) _output.AppendLine(text);
        var m = Regex.Match(text, @"^game 127\.0\.0\.1:(\d+)");
        if (m.Success) _port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Whether the process ended within the time; when it did, its last lines have been read too (the timed wait
    /// alone may return before the output readers reach the end of the streams).
    /// </summary>
    public bool WaitForExit(int milliseconds)
    {
        if (!Process.WaitForExit(milliseconds)) return false;
        Process.WaitForExit();
        return true;
    }

    /// <summary>
    /// Blocks for up to 30 seconds. On a timeout the exception carries all output so far, which
    /// usually tells why the server did not come up.
    /// </summary>
    public int WaitForGamePort()
    {
        if (!_port.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the server process did not start: " + Output);
        return _port.Task.Result;
    }

    public void Dispose()
    {
        // The process may already be gone, as after the kill in the burst test, or may end between
        // the check and the kill.
        try { if (!Process.HasExited) Process.Kill(); } catch (InvalidOperationException) { }
        Process.WaitForExit(10_000);
        Process.Dispose();
    }
}

/// <summary>The account id is the account's only credential: the server's log shows it masked.</summary>
public class CredentialLogTests
{
    /// <summary>
    /// Traffic logging is switched on so that the login request is logged too; the check for "recv
    /// login" proves that it was, as the last check would otherwise pass on an empty traffic log.
    /// </summary>
    [Fact]
    public async Task The_account_id_reaches_the_server_log_and_the_traffic_log_only_masked()
    {
        const string account = "1767225700abcdefghijklmnopqrst_g_googlePlay_r1";
        using var log = Log.Capture();
        await using var server = await TestServer.StartAsync(configure: o => o.LogTraffic = true);
        var (c, _) = await RawClient.LoginAsync(server.Port, account);
        await using var _ = c;
        Assert.True(log.Contains("new player 10001 for " + AccountMask.Mask(account)));
        Assert.True(log.Contains("recv login from session"));
        // Searches for the first 20 characters only, so an id that was cut short instead of masked
        // is found as well.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(account[..20], StringComparison.Ordinal));
    }
}
