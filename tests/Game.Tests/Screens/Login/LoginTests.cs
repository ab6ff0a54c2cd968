/*
 * Runs the login screen's queue of start-up jobs frame by frame and checks where it comes to rest:
 * at the jump to the lobby, at a message box, or waiting for a server. A test first sets Options,
 * GameSetting or the bundle files, since the jobs read them once start() has been called, and then
 * pumps frames with framesUntil until a state or a log line appears. Where the log is checked, its
 * capture opens before start(), so lines from the first job are in it too.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Game.Tests.Tools;
using Nebrix.Engine;
using Nebrix.Server;

namespace Game.Tests.Screens.Login;

/// <summary>
/// The login screen as the program starts it, against the development server in-process on free ports:
/// the start-up jobs, the no-network box and the guest login up to the jump to the lobby.
/// </summary>
public sealed class LoginTests : LoginFixture
{
    [Fact]
    public void The_jobs_run_in_order_at_their_weights_and_a_guest_login_reaches_the_jump_to_the_lobby()
    {
        using var log = Log.Capture();
        var login = start();
        // The maximum is the sum of the job weights: 40 + 5 * 100 + 10 = 550.
        Assert.Equal(550, login.m_maxProgress);
        Assert.Equal(new[] { 40, 100, 100, 100, 100, 100, 10 }, login.m_allJobs.Select(j => j.m_nWeight));

        // The progress when each job begins, and the bar's growth at each step of the table job.
        var begun = new List<(int idx, int progress)>();
        var tableSteps = new List<int>();
        // Job 0 is left unwrapped, so the recorded list opens with job 1 at 40, which is job 0's
        // whole weight.
        for (int i = 1; i < login.m_allJobs.Count; i++)
        {
            var job = login.m_allJobs[i];
            var start = job.m_funcStart;
            // The wrappers run long after this loop has ended, and a for loop has one variable for
            // all its closures; without the copy they would all report the final i.
            int idx = i;
            job.m_funcStart = () => { begun.Add((idx, login.m_nProgress)); start(); };
            // The growth seen by any job's update goes into the same list, so the exact comparison
            // further down also fails if a job other than the table job moves the bar in an
            // update.
            if (job.m_funcUpdate is { } update)
                job.m_funcUpdate = () => { int before = login.m_nProgress; update(); tableSteps.Add(login.m_nProgress - before); };
        }
        // Either sign counts as the jump: the lobby's entry has left status none, or the engine
        // looked for its template and logged that there is none. On a timeout the last 20 log
        // lines become the failure message.
        Assert.True(framesUntil(() => UIManager.Instance.GetUIInfo(UI.UIMain)!.m_status != UIInfo.Status.none
            || log.Contains(LogLevel.Error, "no template ui/UIMain"), 20000), string.Join("\n", log.Lines.TakeLast(20).Select(l => l.Text)));

        // Each job must begin at the sum of the weights before it, so job 3 begins at 40 + 100 +
        // 100 = 240 and the last at 540, with 10 to go.
        Assert.Equal(new[] { (1, 40), (2, 140), (3, 240), (4, 340), (5, 440), (6, 540) }, begun);
        // The number of tables sets the expected steps: 20 tables would give twenty 4s and a
        // closing 20. Past 25 tables the expected closing step would turn negative, so weight and
        // step size have to be looked at again before the tables grow that far.
        int tables = global::GameConfig.Manager.Instance.allConfig.Length;
        // Four units a table, then the end of the job snaps the bar to its full weight.
        Assert.Equal(Enumerable.Repeat(4, tables).Append(100 - 4 * tables), tableSteps);
        Assert.Equal(1f, login.m_progress!.Value);
        Assert.Equal(tables, login.m_nConfigIdx);
        Assert.NotEmpty(global::GameConfig.Manager.Instance.item_main);
        Assert.Equal("1.2.0", Consts.m_bigJson.m_platform_all.m_apk_version);

        // With the prefix cut off only the job names are left, in the order they were logged; this
        // covers job 0 as well, which the wrappers did not see.
        string[] started = log.Lines.Select(l => l.Text).Where(t => t.StartsWith("start job ", StringComparison.Ordinal)).Select(t => t["start job ".Length..]).ToArray();
        Assert.Equal(login.m_allJobs.Select(j => j.m_name), started);

        Assert.Equal(MsgManager.Status.logined, MsgManager.Instance.GetStatus());
        Assert.EndsWith("_g_itch_r1", PlayerLogic.Instance.m_bindID);
        Assert.True(PlayerLogic.Instance.GetPID() > 0);
        Assert.Equal("guest", SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lastLogin_platform, ""));
        Assert.False(login.m_loginS2C!.needReEnter);
        Assert.Equal(Consts.SubScene_login, global::Nebrix.Shell.APP.s_subScene);
    }

    [Fact]
    public void A_failed_configuration_fetch_shows_the_no_network_box_and_its_button_quits()
    {
        // Nothing listens on this port, so the configuration request fails without any server
        // being involved.
        Options = Options with { ConfigPort = closedPort() };
        using var log = Log.Capture();
        var login = start();
        Assert.True(framesUntil(() => (UIManager.Instance.GetUI(UI.DlgCommon) as DlgCommon)?.m_param.m_desc != null));
        Assert.True(log.Contains(LogLevel.Error, "bigjson error "));
        Assert.True(log.Contains(LogLevel.Error, "error failed"));
        // The queue stays on the job that failed; no later job may start without the
        // configuration.
        Assert.Equal(1, login.m_nJobIdx);

        var box = (DlgCommon)UIManager.Instance.GetUI(UI.DlgCommon)!;
        Assert.Equal(LanLogic.Instance.Get("tips_no_net"), box.m_param.m_desc);
        Assert.Equal(1, box.m_param.m_btnCount);
        // The button and the close callback are called directly, and each must ask to quit, which
        // makes two. The fixture counts the requests, so the test process goes on.
        box.m_param.m_cbLeft!();
        box.m_param.m_cbClose!();
        Assert.Equal(2, _quits);
        Assert.Equal(MsgManager.Status.none, MsgManager.Instance.GetStatus());
    }

    [Fact]
    public void An_installed_version_below_the_servers_stops_at_a_box_that_cannot_be_closed()
    {
        // One step below the 1.2.0 that the development server reports, which is also the version
        // the box text must name.
        GameSetting.Instance!.m_version = "1.1.9";
        var login = start();
        Assert.True(framesUntil(() => (UIManager.Instance.GetUI(UI.DlgCommon) as DlgCommon)?.m_param.m_desc != null));
        var box = (DlgCommon)UIManager.Instance.GetUI(UI.DlgCommon)!;
        Assert.Equal(LanLogic.Instance.Get("tips_appVersion").Replace("<1>", "1.2.0"), box.m_param.m_desc);
        Assert.False(box.m_param.m_canBeClosed);
        Assert.Equal(1, box.m_param.m_btnCount);
        // The box must hold the queue, not just appear: after 60 more frames the current job is
        // still the version check and no connection has been started.
        for (int i = 0; i < 60; i++) _host.Frame();
        Assert.Equal("check APP version. Sometimes update is required.", login.m_allJobs[login.m_nJobIdx].m_name);
        Assert.Equal(MsgManager.Status.none, MsgManager.Instance.GetStatus());
    }

    [Fact]
    public void In_an_editor_mode_nothing_goes_to_the_network_and_the_login_opens_the_shooter()
    {
        GameSetting.Instance!.m_editorWindow = EditWindow.mazeWindow;
        // With a closed port any configuration request would end in a logged error, so the missing
        // error lines below show that no request was made.
        Options = Options with { ConfigPort = closedPort() };
        using var log = Log.Capture();
        var login = start();
        Assert.True(framesUntil(() => UIManager.Instance.GetUIInfo(UI.UINebrix)!.m_status != UIInfo.Status.none
            || log.Contains(LogLevel.Error, "no template ui/UINebrix")));
        Assert.False(log.Contains("bigjson error"));
        Assert.False(log.Contains(LogLevel.Error, "error failed"));
        Assert.Equal(MsgManager.Status.none, MsgManager.Instance.GetStatus());
        Assert.Equal(NebrixLogic.mode.normal, NebrixLogic.Instance.m_mode);
        Assert.False(SaveDataManager.Instance.HasKey(SaveDataManager.Type.lastLogin_platform));
    }

    [Fact]
    public void In_bundle_mode_only_bundles_neither_on_disk_nor_built_in_with_the_servers_md5_are_downloaded()
    {
        var (builtIn, served) = bundleMode();
        File.Copy(Path.Combine(builtIn, "nebrix_level.ab"), Path.Combine(served, "nebrix_level.ab"));
        // Each line holds a bundle name and the md5 expected for it. The last name leads to the
        // folder above the downloads, and the test wants it logged as a bad key with no file
        // written there.
        File.WriteAllLines(Path.Combine(served, "md5.txt"), new[]
        {
            "config.ab|" + md5(Path.Combine(builtIn, "config.ab")),
            "nebrix_level.ab|" + md5(Path.Combine(builtIn, "nebrix_level.ab")),
            "other.ab|" + md5(Path.Combine(builtIn, "other.ab")),
            "../outside.ab|00000000000000000000000000000000",
        });
        // On disk: a stale level bundle (downloaded again) and a current other bundle (kept).
        File.WriteAllText(Path.Combine(TempFolder, "nebrix_level.ab"), "stale");
        File.Copy(Path.Combine(builtIn, "other.ab"), Path.Combine(TempFolder, "other.ab"));

        using var log = Log.Capture();
        var login = start();
        // Bundle mode adds 300 to the 550 of a plain start.
        Assert.Equal(850, login.m_maxProgress);
        Assert.True(framesUntil(() => UIManager.Instance.GetUIInfo(UI.UIMain)!.m_status != UIInfo.Status.none
            || log.Contains(LogLevel.Error, "no template ui/UIMain"), 20000),
            string.Join("\n", log.Lines.TakeLast(20).Select(l => l.Text)));

        Assert.True(log.Contains("jobStart_downloadMd5 ok"));
        // skip1 marks a bundle whose built-in copy matches, skip0 one whose copy on disk matches.
        // other.ab matches in both places and logs skip0, so the disk is looked at first.
        Assert.True(log.Contains("jobStart_downloadConfig skip1 config.ab"));
        Assert.True(log.Contains("jobStart_downloadConfig skip0 other.ab"));
        Assert.True(log.Contains("jobStart_downloadConfig ok "));
        Assert.True(log.Contains(LogLevel.Error, "bad bundle key ../outside.ab"));
        // The built-in level bundle has the listed md5 as well, yet the stale copy on disk still
        // leads to a download: a file on disk that does not match is replaced, whatever is built
        // in.
        Assert.Equal(md5(Path.Combine(builtIn, "nebrix_level.ab")), md5(Path.Combine(TempFolder, "nebrix_level.ab")));
        // A bundle skipped for its built-in copy is not copied to the download folder.
        Assert.False(File.Exists(Path.Combine(TempFolder, "config.ab")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(TempFolder)!, "outside.ab")));
        Assert.Equal(5, GameSetting.GetLocalResVersion());
        Assert.Equal(MsgManager.Status.logined, MsgManager.Instance.GetStatus());
    }

    [Fact]
    public void In_bundle_mode_a_download_whose_md5_is_not_the_lists_is_refused_and_the_old_copy_stays()
    {
        var (builtIn, served) = bundleMode();
        // The list below keeps the md5 of the built-in bundle while the served file has other
        // content, so the download itself succeeds and only the comparison fails.
        File.WriteAllText(Path.Combine(served, "nebrix_level.ab"), "tampered");
        File.WriteAllLines(Path.Combine(served, "md5.txt"), new[]
        {
            "config.ab|" + md5(Path.Combine(builtIn, "config.ab")),
            "nebrix_level.ab|" + md5(Path.Combine(builtIn, "nebrix_level.ab")),
        });
        File.WriteAllText(Path.Combine(TempFolder, "nebrix_level.ab"), "stale");

        using var log = Log.Capture();
        start();
        Assert.True(framesUntil(() => log.Contains(LogLevel.Error, "jobStart_downloadConfig fail nebrix_level.ab"), 20000),
            string.Join("\n", log.Lines.TakeLast(20).Select(l => l.Text)));
        Assert.True(log.Contains(LogLevel.Error, "bad md5 nebrix_level.ab"));
        Assert.Equal("stale", File.ReadAllText(Path.Combine(TempFolder, "nebrix_level.ab")));
        // A refused download must leave no staging file behind, and the resource version stays 0,
        // so the update does not count as done.
        Assert.False(File.Exists(Path.Combine(TempFolder, "nebrix_level.ab" + ABManager.s_stagingExt)));
        Assert.Equal(0, GameSetting.GetLocalResVersion());
        Assert.NotEqual(MsgManager.Status.logined, MsgManager.Instance.GetStatus());
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener has stopped, a connection to that
    /// number is expected to be refused.
    /// </summary>
    static int closedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the port is a placeholder filled in at run time.
    /// The server entry's own port of 1 must not show up in the address: the port from the options
    /// takes its place.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "https://127.0.0.1:{port}/gm?bigJson&r1")]
    [InlineData("http://dev.local", "http://dev.local:{port}/gm?bigJson&r1")]
    public void The_configuration_address_gets_https_only_when_the_host_has_no_scheme(string host, string url)
    {
        // The fixture's options carry the configuration port its server bound.
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo { m_strHost = host, m_nPort = 1 };
        Assert.Equal(url.Replace("{port}", _server.ConfigPort.ToString(System.Globalization.CultureInfo.InvariantCulture)), UILogin.bigJsonUrl());
    }

    [Fact]
    public void The_configuration_request_waits_for_the_programs_own_server_to_be_up()
    {
        using var log = Log.Capture();
        bool up = false;
        int asked = 0;
        Options = Options with { ServersReady = () => { asked++; return up; } };
        var login = start();
        // Well past the first job's 30 frames: the login keeps asking and sends nothing.
        for (int i = 0; i < 120; i++) _host.Frame(1, 1 / 60f);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("post ", StringComparison.Ordinal));
        // About 90 of the 120 frames are left after the first job, so more than 60 calls means the
        // question is asked nearly every frame, not once.
        Assert.True(asked > 60, "asked " + asked + " times");
        Assert.Equal(1, login.m_nJobIdx);

        up = true;
        Assert.True(framesUntil(() => Consts.m_bigJson.m_platform_all.m_apk_version == "1.2.0"));
        // Exactly one request goes out once the server is up, so the frames spent waiting have not
        // piled up requests.
        Assert.Single(log.Lines, l => l.Text.StartsWith("post ", StringComparison.Ordinal) && l.Text.Contains("bigJson", StringComparison.Ordinal));
    }
}
