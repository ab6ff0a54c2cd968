/*
 * Checks when the desktop program starts a development server of its own and where the game
 * connects afterwards. A test writes the settings, calls Program.StartDevServerIfWanted and
 * compares the server's ports with what Consts, UILogin and HttpManager report. Settings, server
 * list and writable folder are static state, so the constructor and Dispose put them in a known
 * condition around each test.
 */
using Program = Nebrix.Desktop.Program;
using Nebrix.Engine;
using Nebrix.Server;

namespace Game.Tests.App;

/// <summary>The program's own development server: free loopback ports, and the game points at exactly that one.</summary>
public sealed class OwnServerTests : IDisposable
{
    readonly Game.Tests.Tools.TempDir _temp = new();

    public OwnServerTests()
    {
        AppPaths.OverrideWritableFolder(_temp.Path);
        Log.ToConsole = false;
        Consts.s_allServerTypeInfo.Clear();
    }

    public void Dispose()
    {
        // The server stops before the temp folder is removed, because its data folder lies inside
        // that folder.
        Program.Stop();
        GameSetting.Reset();
        Consts.s_allServerTypeInfo.Clear();
        _temp.Dispose();
    }

    /// <summary>
    /// Builds settings with a single server entry whose type is also the selected one. Both
    /// arguments are pasted into the JSON unescaped, so pass text without quotes or backslashes.
    /// </summary>
    static void Settings(string type, string host) => GameSetting.Instance = GameSetting.s_parse(
        "{ \"m_release\": false, \"m_serverType\": \"" + type + "\", \"m_servers\": [ { \"m_type\": \"" + type + "\", \"m_strHost\": \"" + host + "\" } ] }")!;

    [Theory]
    [InlineData("local", "127.0.0.1")]
    [InlineData("local", "")]
    [InlineData("dev2", "localhost")]
    [InlineData("dev6", "::1")]
    public void A_development_host_on_this_machine_gets_its_own_server_on_free_ports(string type, string host)
    {
        Settings(type, host);
        // An empty host counts as this machine for the type local. Whichever spelling the settings
        // use, the game is pointed at the IPv4 loopback address.
        var own = Program.StartDevServerIfWanted();
        Assert.NotNull(own);
        Assert.NotEqual(Consts.GamePort, own.GamePort);
        Assert.Equal(("127.0.0.1", own.GamePort, own.ConfigPort), (Consts.s_getStrHost(), Consts.s_getPort(), Consts.s_getConfigPort()));
        Assert.Equal("https://127.0.0.1:" + own.FilePort + "/", Consts.s_getFileUrl());
        Assert.Equal("https://127.0.0.1:" + own.ConfigPort + "/gm?bigJson&r1", UILogin.bigJsonUrl());
        Assert.Equal(own.CertificatePath, HttpManager.DevCertificatePath());
        Assert.StartsWith(_temp.Path, own.DataFolder);

        Program.Stop();
        Assert.Equal(0, own.SessionCount);
        // Once the server is stopped its own port must no longer be reported, so the default one
        // is back.
        Assert.Equal(Consts.GamePort, Consts.s_getPort());
    }

    [Theory]
    [InlineData("release", "game.example.test")]
    [InlineData("dev5", "10.0.0.5")]
    public void A_server_the_settings_name_elsewhere_is_used_as_named(string type, string host)
    {
        Settings(type, host);
        // Null means no server was started; the game keeps the configured host and the default
        // ports.
        Assert.Null(Program.StartDevServerIfWanted());
        Assert.Equal((host, Consts.GamePort, Consts.ConfigPort), (Consts.s_getStrHost(), Consts.s_getPort(), Consts.s_getConfigPort()));
    }

    [Fact]
    public async Task When_its_own_server_cannot_start_the_game_talks_to_no_other()
    {
        // Another server already holds the data folder.
        await using var other = await DevServer.StartAsync(new DevServerOptions { GamePort = 0, EnableHttps = false });
        Settings("local", "127.0.0.1");
        using var log = Log.Capture();
        Assert.Null(Program.StartDevServerIfWanted());
        Assert.True(log.Contains(LogLevel.Error, "cannot start the development server"));
        // Ports of 0 and an empty URL replace the defaults, under which the game might reach a
        // server that it did not start.
        Assert.Equal((0, 0, ""), (Consts.s_getPort(), Consts.s_getConfigPort(), Consts.s_getFileUrl()));
    }
}
