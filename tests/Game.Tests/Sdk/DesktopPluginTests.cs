using System.Globalization;
using Game.Tests.Tools;
using Nebrix.Engine;

namespace Game.Tests.Sdk;

public sealed class DesktopPluginTests : IDisposable
{
    readonly TempDir _dir = new();
    /// <summary>
    /// The setting is a static instance shared with other tests; it is kept here, before the
    /// constructor replaces it, and restored in Dispose.
    /// </summary>
    readonly GameSetting? _keptSetting = GameSetting.Instance;

    public DesktopPluginTests()
    {
        AppPaths.OverrideWritableFolder(_dir.Path);
        GameSetting.Instance = new GameSetting { m_platForm = GameSetting.Platform.googlePlay };
    }

    public void Dispose()
    {
        GameSetting.Instance = _keptSetting;
        _dir.Dispose();
    }

    [Theory]
    [InlineData("zh-CN", "zh", "CN")]
    [InlineData("zh-TW", "zh", "TW")]
    [InlineData("en-NZ", "en", "NZ")]
    [InlineData("fr", "fr", "")]
    [InlineData("", "en", "")]
    public void Language_and_country_come_from_the_culture(string culture, string language, string country)
    {
        // The empty name gives the invariant culture, which has no real language, so English is
        // expected as the fallback. A neutral culture such as "fr" names no region and gives an
        // empty country.
        var plugin = new DesktopPlugin(() => CultureInfo.GetCultureInfo(culture));
        Assert.Equal(language, plugin.Call(SDKManager.GetLanguage, ""));
        Assert.Equal(country, plugin.Call(SDKManager.GetCountry, ""));
    }

    [Fact]
    public void A_video_is_ready_once_the_ad_service_is_initialised_unless_told_otherwise_and_unknown_calls_answer_nothing()
    {
        var plugin = new DesktopPlugin();
        Assert.Equal("false", plugin.Call("ADMOB_isLoaded", ""));
        Assert.Equal("", plugin.Call("ADMOB_init", "app;unit"));
        Assert.Equal("true", plugin.Call("ADMOB_isLoaded", ""));
        // The outcome is looked at on each call, so a change after the initialisation still turns
        // the answer to "false".
        plugin.m_adOutcome = DesktopPlugin.AdOutcome.NotLoaded;
        Assert.Equal("false", plugin.Call("ADMOB_isLoaded", ""));
        using var log = Log.Capture();
        Assert.Equal("", plugin.Call("OpenStore", "x"));
        Assert.True(log.Contains(LogLevel.Warning, "desktop plug-in has no method OpenStore"));
    }

    [Theory]
    [InlineData(GameSetting.Platform.googlePlay, "true")]
    [InlineData(GameSetting.Platform.ios, "true")]
    [InlineData(GameSetting.Platform.itch, "false")]
    public void The_itch_build_has_no_videos_anywhere_as_its_death_dialog_says(GameSetting.Platform platform, string loaded)
    {
        GameSetting.Instance!.m_platForm = platform;
        var plugin = new DesktopPlugin();
        // The initialisation is done for itch as well, so the "false" there comes from the
        // platform and not from a missing start.
        plugin.Call("ADMOB_init", "app;unit");
        Assert.Equal(loaded, plugin.Call("ADMOB_isLoaded", ""));
    }

    [Fact]
    public void The_device_id_is_kept_in_the_writable_folder_and_stays_the_same_across_runs()
    {
        string first = new DesktopPlugin().DeviceId();
        Assert.Matches("^[0-9a-f]{32}$", first);
        string file = Path.Combine(_dir.Path, DesktopPlugin.DeviceIdFile);
        Assert.Equal(first, File.ReadAllText(file));
        // The file may be read and written by its owner only. Windows has no Unix file modes and
        // the call throws there, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // A later run reads it back; so does its account id.
        var again = new DesktopPlugin();
        Assert.Equal(first, again.Call(SDKManager.GetUDID, ""));
        Assert.Equal(new DesktopPlugin().AccountId(), again.AccountId());

        // Another install (another folder) has its own.
        using var other = new TempDir();
        AppPaths.OverrideWritableFolder(other.Path);
        // This same instance has already returned the first id, so the id has to follow the
        // current folder and may not simply be remembered by the object.
        Assert.NotEqual(first, again.DeviceId());
    }

    [Theory]
    [InlineData("0123456789ABCDEF0123456789abcdef")]
    [InlineData("  0123456789abcdef0123456789abcdef\r\n")]
    [InlineData("\t0123456789ABCDEF0123456789ABCDEF \n")]
    public void A_device_id_file_in_other_letter_case_or_with_white_space_keeps_its_id(string content)
    {
        string file = Path.Combine(_dir.Path, DesktopPlugin.DeviceIdFile);
        File.WriteAllText(file, content);
        // White space and letter case are evened out on reading only; the next check shows that
        // the file keeps its bytes as they were.
        Assert.Equal(content.Trim().ToLowerInvariant(), new DesktopPlugin().DeviceId());
        Assert.Equal(content, File.ReadAllText(file));
    }

    /// <summary>
    /// An empty file counts as damaged too. The last row begins with 32 valid digits, so the whole
    /// content has to match and not just its start.
    /// </summary>
    [Theory]
    [InlineData("not an id")]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcdef/../x")]
    public void A_damaged_device_id_file_is_kept_aside_and_logged_before_a_new_id_is_made(string content)
    {
        File.WriteAllText(Path.Combine(_dir.Path, DesktopPlugin.DeviceIdFile), content);
        using var log = Log.Capture();
        string id = new DesktopPlugin().DeviceId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(log.Contains(LogLevel.Error, "device id file does not hold a device id; it was kept as device_id.bad-"));
        // Every text contains the empty string, so this check can only be made for content that
        // has some length.
        if (content.Length > 0) Assert.False(log.Contains(content));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, DesktopPlugin.DeviceIdFile + ".bad-*"));
        // The damaged content is moved aside unchanged, and the usual file name then holds the new
        // id.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_dir.Path, DesktopPlugin.DeviceIdFile)));
    }

    [Fact]
    public void Without_a_writable_device_id_file_the_id_is_empty_and_the_account_cannot_be_made()
    {
        // A folder under the file's name makes both reading and writing the file fail, on any
        // system and without changing permissions.
        Directory.CreateDirectory(Path.Combine(_dir.Path, DesktopPlugin.DeviceIdFile));
        using var log = Log.Capture();
        var plugin = new DesktopPlugin();
        Assert.Equal("", plugin.DeviceId());
        Assert.Equal("", plugin.AccountId());
        Assert.True(log.Contains(LogLevel.Error, "device id:"));
    }
}
