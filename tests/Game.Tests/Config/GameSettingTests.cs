/*
 * Checks how a JSON settings asset is parsed, normalised and then used by the host, URL,
 * store-page and resource-version lookups. Most tests go through Load, which runs
 * GameSetting.s_parse and then GameSetting.s_apply. Tests of the Consts lookups also assign the
 * result to GameSetting.Instance, because those lookups take no settings argument and read the
 * current instance. That instance and the server table are static, so the constructor and Dispose
 * reset both, and the class runs in the collection that has parallel runs turned off.
 */
using Nebrix.Engine;

namespace Game.Tests.Config;

[Collection(ConfigGlobals.Name)]
public sealed class GameSettingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each one starts
    /// with no current setting and an empty server table.
    /// </summary>
    public GameSettingTests()
    {
        GameSetting.Reset();
        Consts.s_allServerTypeInfo.Clear();
    }

    /// <summary>
    /// Runs after a failed assertion too, so a setting assigned by one test does not leak into
    /// other classes of the same collection.
    /// </summary>
    public void Dispose()
    {
        GameSetting.Reset();
        Consts.s_allServerTypeInfo.Clear();
    }

    /// <summary>
    /// Returns the object that s_apply worked on, so assertions see the values after both steps. It
    /// does not make the setting current; a test that needs that assigns the result to
    /// GameSetting.Instance itself. The JSON must be readable, because s_parse gives null
    /// otherwise.
    /// </summary>
    static GameSetting Load(string json)
    {
        var s = GameSetting.s_parse(json)!;
        GameSetting.s_apply(s);
        return s;
    }

    [Fact]
    public void Release_asset_forces_the_test_switches_and_keeps_god_mode()
    {
        using var log = Log.Capture();
        // Nearly every value here differs from what a release asset may keep, so an override that
        // stops working shows up as a failed assertion. The server type is given as a number,
        // while other tests give it by name.
        var s = Load("""
            { "m_release": true, "m_serverType": 1, "m_testLevel": 3, "m_godMode": true, "m_divideBossLife": 4,
              "m_testADMob": true, "m_bundleMode": false, "m_bFakeAccount": true, "m_unlockAll": true,
              "m_editorWindow": "mazeWindow", "m_uid": " 77 ", "m_testUID": 9, "m_version": " 1.2.3 ", "m_platForm": "googlePlay" }
            """);
        Assert.Equal(GameSetting.ServerType.release, s.m_serverType);
        Assert.Equal(-1, s.m_testLevel);
        Assert.True(s.m_godMode);
        // The 4 is a valid divisor and still becomes 1, so release overrides the value rather than
        // only clamping it.
        Assert.Equal(1, s.m_divideBossLife);
        Assert.False(s.m_testADMob);
        Assert.True(s.m_bundleMode);
        Assert.False(s.m_bFakeAccount);
        Assert.False(s.m_unlockAll);
        Assert.Equal(EditWindow.none, s.m_editorWindow);
        // Release empties the id instead of trimming it to "77"; only the version keeps its
        // trimmed text.
        Assert.Equal("", s.m_uid);
        Assert.Equal(0, s.m_testUID);
        Assert.Equal("1.2.3", s.m_version);
        // The message holds "1.2.3" without the blanks of the asset, so it has to be written after
        // trimming.
        Assert.True(log.Contains(LogLevel.Info, "gamesetting platform googlePlay version 1.2.3 release True"));
    }

    [Fact]
    public void Development_asset_keeps_its_switches_and_clamps_a_zero_divisor()
    {
        using var log = Log.Capture();
        // With m_release false the same fields survive: test level 3 stays 3 and " u1 " is only
        // trimmed. The divisor is still checked, and 0 is raised to 1 with a warning that names
        // the old value.
        var s = Load("""{ "m_release": false, "m_serverType": "dev2", "m_testLevel": 3, "m_divideBossLife": 0, "m_uid": " u1 " }""");
        Assert.Equal(GameSetting.ServerType.dev2, s.m_serverType);
        Assert.Equal(3, s.m_testLevel);
        Assert.Equal("u1", s.m_uid);
        Assert.Equal(1, s.m_divideBossLife);
        Assert.True(log.Contains(LogLevel.Warning, "m_divideBossLife 0 is below 1"));
        Assert.True(log.Contains("release False"));
    }

    [Fact]
    public void A_new_asset_has_the_documented_defaults()
    {
        // Uses s_parse without s_apply to see the bare field defaults. Together they are not a
        // finished release setting: m_release is true while the server is local and m_bundleMode
        // is false, which the release rules would change.
        var s = GameSetting.s_parse("{}")!;
        Assert.Equal(GameSetting.Platform.ios, s.m_platForm);
        Assert.Equal(GameSetting.APP.r1, s.m_APP);
        Assert.True(s.m_release);
        Assert.Equal(GameSetting.ServerType.local, s.m_serverType);
        Assert.Equal((1, -1, false), (s.m_divideBossLife, s.m_testLevel, s.m_bundleMode));
    }

    /// <summary>
    /// Three different failures: text that is not JSON, valid JSON that holds no object, and an
    /// unknown enum name. Each has to end in null and an error entry, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{ "m_platForm": "nowhere" }""")]
    public void Unreadable_settings_give_null_with_a_log(string json)
    {
        using var log = Log.Capture();
        Assert.Null(GameSetting.s_parse(json));
        Assert.True(log.Contains(LogLevel.Error, "gamesetting"));
    }

    [Fact]
    public void The_built_in_asset_is_a_development_asset_on_this_machine()
    {
        // The capture has to be open before Instance is read, because the "using GameSetting"
        // message is expected from that first access after the reset.
        using var log = Log.Capture();
        var s = GameSetting.Instance!;
        Assert.True(log.Contains("using GameSetting "));
        Assert.False(s.m_release);
        Assert.Equal(GameSetting.ServerType.local, s.m_serverType);
        Assert.Equal("127.0.0.1", Consts.s_getStrHost());
        Assert.Equal(8002, Consts.s_getPort());
        Assert.Equal("https://127.0.0.1:8001/", Consts.s_getFileUrl());
        // The resource URL is the file URL plus a platform folder and the version, so 12 gives
        // "android/12/" with a closing slash. Files use port 8001, the game connection 8002.
        Assert.Equal("https://127.0.0.1:8001/android/12/", Consts.s_getResUrl(12));
        Assert.StartsWith("https://127.0.0.1", Consts.s_getStoreURL());
    }

    [Fact]
    public void Server_table_has_entries_0_1_2_5_6_and_others_log_no_server_type()
    {
        // dev3 is a valid enum name without a table entry, so the lookups must fall back to empty
        // text and 0. The release row gives no m_fileHost, the dev5 row does, which covers both
        // ways of building the file URL.
        GameSetting.Instance = Load("""
            { "m_release": false, "m_serverType": "dev3",
              "m_servers": [ { "m_type": "release", "m_strHost": "game.example.test" },
                             { "m_type": "dev5", "m_strHost": "10.0.0.5", "m_fileHost": "10.0.0.6" } ] }
            """);
        using var log = Log.Capture();
        Assert.Equal("", Consts.s_getStrHost());
        Assert.Equal(0, Consts.s_getPort());
        Assert.Equal("", Consts.s_getFileUrl());
        Assert.True(log.Contains(LogLevel.Error, "no server type dev3"));

        // Sorted first, because a dictionary promises no key order.
        Assert.Equal(new[] { 0, 1, 2, 5, 6 }, Consts.s_allServerTypeInfo.Keys.Select(k => (int)k).OrderBy(k => k));
        var release = Consts.s_allServerTypeInfo[GameSetting.ServerType.release];
        Assert.Equal(("game.example.test", 8002, "https://game.example.test:8001/"), (release.m_strHost, release.m_nPort, release.m_fileURL));
        var dev5 = Consts.s_allServerTypeInfo[GameSetting.ServerType.dev5];
        Assert.Equal(("10.0.0.5", "https://10.0.0.6:8001/"), (dev5.m_strHost, dev5.m_fileURL));
        // The local type is not listed in m_servers, so its built-in host must survive.
        Assert.Equal("127.0.0.1", Consts.s_allServerTypeInfo[GameSetting.ServerType.local].m_strHost);
    }

    [Fact]
    public void A_release_build_always_uses_entry_0()
    {
        // Asks for the local server on purpose: the release flag has to win over m_serverType.
        GameSetting.Instance = Load("""{ "m_release": true, "m_serverType": "local" }""");
        Assert.Equal(Consts.DefaultReleaseHost, Consts.s_getStrHost());
    }

    /// <summary>
    /// An empty expected URL goes with an error naming the lookup that had no page. For example
    /// itch has a page for r1 only, so itch with s1 gives "" and logs "s_getItchURL s1".
    /// </summary>
    [Theory]
    [InlineData("ios", "r1", "", "s_getStoreURL ios")]
    [InlineData("huawei", "r1", "", "s_getStoreURL huawei")]
    [InlineData("googlePlay", "r1", "https://store.test/gp/r1", null)]
    [InlineData("googlePlay", "s1", "https://store.test/gp/s1", null)]
    [InlineData("itch", "r1", "https://store.test/itch", null)]
    [InlineData("itch", "s1", "", "s_getItchURL s1")]
    [InlineData("taptap", "r1", "https://store.test/tap", null)]
    [InlineData("taptap", "s1", "", "s_getTaptapURL s1")]
    public void Store_page_by_platform_and_application(string platform, string app, string expected, string? error)
    {
        // With two dollar signs, only double braces insert a value; single braces stay plain JSON.
        GameSetting.Instance = Load($$"""
            { "m_release": false, "m_platForm": "{{platform}}", "m_APP": "{{app}}",
              "m_storePages": { "m_googlePlay_r1": "https://store.test/gp/r1", "m_googlePlay_s1": "https://store.test/gp/s1",
                                "m_itch_r1": "https://store.test/itch", "m_taptap_r1": "https://store.test/tap" } }
            """);
        using var log = Log.Capture();
        Assert.Equal(expected, Consts.s_getStoreURL());
        if (error != null) Assert.True(log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void Local_resource_version_is_never_below_the_built_in_one()
    {
        // A new folder name per run, so the file check at the end cannot meet preferences left by
        // an earlier run.
        string dir = Path.Combine(Path.GetTempPath(), "nebrix-resver-" + Guid.NewGuid().ToString("N"));
        AppPaths.OverrideWritableFolder(dir);
        GameSetting.Instance = Load("""{ "m_release": false, "m_nResVersion": 7 }""");

        // Prefs is static, so the key is removed to make sure the first 7 comes from the asset.
        Prefs.DeleteKey(GameSetting.LocalResVersionKey);
        Assert.Equal(7, GameSetting.GetLocalResVersion());
        // The larger number wins: a stored 5 loses to the built-in 7, a stored 9 beats it.
        GameSetting.SetLocalResVersion(5);
        Assert.Equal(7, GameSetting.GetLocalResVersion());
        GameSetting.SetLocalResVersion(9);
        Assert.Equal(9, GameSetting.GetLocalResVersion());
        // Kept without a prefix and not flushed until the store's next save.
        Assert.False(File.Exists(Path.Combine(dir, Prefs.FileName)));
    }

    [Fact]
    public void Constants_and_server_record()
    {
        Assert.Equal(new System.Numerics.Vector2(750, 1334), Consts.s_setting.m_designSize);
        Assert.True(Consts.s_setting.m_debugNet);
        Assert.Equal(180f, Consts.s_play.m_maxTime_s);
        Assert.Equal((1, 2, 5, 6), (Consts.SubScene_login, Consts.SubScene_main, Consts.SubScene_texas, Consts.SubScene_nebrix));
        // Sub-scene 6 does not count as a game scene although 5 does, so the check is not a plain
        // "5 and above".
        Assert.False(Consts.IsSubScene_game(Consts.SubScene_nebrix));
        Assert.True(Consts.IsSubScene_game(Consts.SubScene_texas));
        Assert.Equal("texas", Consts.ROOM_TEXAS);

        var big = Consts.BigJson.s_parse("""{ "m_platform_all": { "m_apk_version": "1.4.0", "m_resVersion": 12 } }""")!;
        // Assert.Same compares references: the platform argument makes no difference, and all
        // platforms share one record.
        foreach (var p in Enum.GetValues<GameSetting.Platform>())
            Assert.Same(big.m_platform_all, big.GetBigJson_platform(p));
        Assert.Equal(("1.4.0", 12), (big.m_platform_all.m_apk_version, big.m_platform_all.m_resVersion));
        Assert.Equal("", new Consts.BigJson().m_platform_all.m_apk_version);
        // Valid JSON of the wrong shape and text that is not JSON both give null instead of
        // throwing.
        Assert.Null(Consts.BigJson.s_parse("[1]"));
        Assert.Null(Consts.BigJson.s_parse("<html>"));
    }
}
