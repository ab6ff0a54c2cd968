/*
 * Runs the bundle manager against real folders: how keys are named, how md5 lists are read, when a
 * bundle is fetched or accepted, and where texts and sounds are loaded from. Writable holds
 * downloaded copies and Install the installed ones, and the tests count on the downloaded copy
 * being looked at first. Tests that load set the bundle mode, write bundles through the fixture,
 * call the ABManager singleton, then check the result, the captured log and the static table
 * ABObject.s_allAB. With a scene root LoadCFG ends some frames after the call, so those tests step
 * Host.Frame until a callback has come.
 */
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class ABManagerTests : ResourceFixture
{
    /// <summary>
    /// The key joins the first and last path parts and adds ".mp3.ab", so "audio/x/y/lob_bg" loses
    /// x and y. Lower-casing touches the last part alone: "Audio/LOB_BG" gives
    /// "Audio/lob_bg.mp3.ab". A path without a slash is both first and last part,
    /// "Click/click.mp3.ab", and is logged as an error.
    /// </summary>
    [Theory]
    [InlineData("audio/loop/lob_bg", "audio/lob_bg.mp3.ab", false)]
    [InlineData("audio/x/y/lob_bg", "audio/lob_bg.mp3.ab", false)]
    [InlineData("Audio/LOB_BG", "Audio/lob_bg.mp3.ab", false)]
    [InlineData("Click", "Click/click.mp3.ab", true)]
    public void Sound_bundle_keys_keep_the_first_and_lower_cased_last_part(string path, string key, bool logged)
    {
        using var log = Log.Capture();
        Assert.Equal(key, ABManager.Instance.getBundleKey(path));
        Assert.Equal(logged, log.Contains(LogLevel.Error, "getBundleKey " + path));
    }

    [Fact]
    public void Md5_lists_read_alike_whatever_the_spacing_and_the_last_line_of_a_key_wins()
    {
        var clean = ABManager.Instance.ParseMd5File(new[] { "config.ab|aaa", "audio/click.mp3.ab|bbb" });
        // Splitting on '\n' alone leaves a '\r' on the lines, next to blank lines, padding, a
        // third field and a repeated key. Reading must trim, skip the blanks, ignore "extra" and
        // let the later "aaa" replace "old".
        var messy = ABManager.Instance.ParseMd5File("\r\n  config.ab|old \r\n\r\n audio/click.mp3.ab|bbb|extra\r\nconfig.ab|aaa\r\n   ".Split('\n'));

        // Sorted because a dictionary promises no order. Once the key sets match, messy[k] in the
        // loop cannot throw.
        Assert.Equal(clean.Keys.Order(), messy.Keys.Order());
        foreach (var (k, v) in clean)
        {
            Assert.Equal(k, messy[k].m_bundleKey);
            Assert.Equal(v.m_md5, messy[k].m_md5);
        }
    }

    /// <summary>
    /// The cases cover parent steps at the start, in the middle and with backslashes, a rooted
    /// path, an ending other than ".ab", and a line with no '|' at all.
    /// </summary>
    [Theory]
    [InlineData("../prefs.ab|0123")]
    [InlineData("/etc/cron.ab|0123")]
    [InlineData("a\\..\\..\\b.ab|0123")]
    [InlineData("prefs.json|0123")]
    [InlineData("audio/../../x.ab|0123")]
    [InlineData("no separator here")]
    public void Md5_lines_with_hostile_keys_never_reach_the_map(string line)
    {
        using var log = Log.Capture();
        // The good second line shows that a refused line does not stop the reading of the rest.
        var all = ABManager.Instance.ParseMd5File(new[] { line, "config.ab|1234" });
        Assert.Equal(new[] { "config.ab" }, all.Keys);
        // Either message will do, since the cases mix refused keys with a line that cannot be
        // split.
        Assert.True(log.Contains("bad bundle key ") || log.Contains("bad md5 line "));
        // The path builder has to refuse the same key by itself, returning false with an empty
        // path. Split gives the whole text when there is no '|'.
        Assert.False(ABManager.TryGetBundlePath_output(line.Split('|')[0], out string full));
        Assert.Equal("", full);
    }

    [Fact]
    public void The_installed_md5_list_names_every_shipped_bundle()
    {
        var installed = ABManager.Instance.ParseInstalledMd5();
        Assert.Contains("config.ab", installed.Keys);
        Assert.Contains("audio/lob_bg.mp3.ab", installed.Keys);
        // 32 lower-case hex digits is also the form MD5File returns, which lets the next assertion
        // compare the two as plain strings. A changed config.ab therefore needs a new list.
        Assert.All(installed.Values, i => Assert.Matches("^[0-9a-f]{32}$", i.m_md5));
        Assert.Equal(global::Tools.FileExt.MD5File(Path.Combine(ShippedInstall, "config.ab")), installed["config.ab"].m_md5);
    }

    [Fact]
    public void Update_states_follow_the_downloaded_copy_then_the_installed_list()
    {
        string file = WriteBundle(Writable, "config.ab", ("data/config/a.txt", "a"));
        string md5 = global::Tools.FileExt.MD5File(file);
        // Stands for the installed list. It has no config.ab yet, so the first state below can
        // come only from the md5 of the file in Writable.
        var local = new Dictionary<string, OneABInfo> { ["other.ab"] = new() { m_bundleKey = "other.ab", m_md5 = "feed" } };
        var m = ABManager.Instance;

        Assert.Equal(ABManager.UpdateState.skipDownloaded, m.GetUpdateState(new() { m_bundleKey = "config.ab", m_md5 = md5 }, local));
        // A downloaded copy that differs is fetched again even when the installed list agrees with the server.
        local["config.ab"] = new() { m_bundleKey = "config.ab", m_md5 = "beef" };
        Assert.Equal(ABManager.UpdateState.download, m.GetUpdateState(new() { m_bundleKey = "config.ab", m_md5 = "beef" }, local));
        // other.ab has no downloaded copy, so the list decides: "feed" against "feed" is
        // skipBuiltIn, while "f00d" below means a download.
        Assert.Equal(ABManager.UpdateState.skipBuiltIn, m.GetUpdateState(new() { m_bundleKey = "other.ab", m_md5 = "feed" }, local));
        Assert.Equal(ABManager.UpdateState.download, m.GetUpdateState(new() { m_bundleKey = "other.ab", m_md5 = "f00d" }, local));
        // A key with a parent step gets a state of its own, so a caller can tell it from a bundle
        // that has to be fetched.
        Assert.Equal(ABManager.UpdateState.refused, m.GetUpdateState(new() { m_bundleKey = "../other.ab", m_md5 = "feed" }, local));
    }

    [Fact]
    public void A_downloaded_bundle_goes_in_place_only_when_its_md5_is_the_lists()
    {
        string old = WriteBundle(Writable, "config.ab", ("data/config/a.txt", "old"));
        string oldMd5 = global::Tools.FileExt.MD5File(old);
        string staged = WriteBundle(Writable, "staged/config.ab", ("data/config/a.txt", "new"));
        string newMd5 = global::Tools.FileExt.MD5File(staged);
        var m = ABManager.Instance;

        using (var log = Log.Capture())
        {
            // The refusal logs the md5 really found, deletes the staged file and leaves the bundle
            // in place untouched, as the next checks show.
            Assert.False(m.AcceptDownloaded(new() { m_bundleKey = "config.ab", m_md5 = "0123456789abcdef0123456789abcdef" }, staged, out _));
            Assert.True(log.Contains(LogLevel.Error, "bad md5 config.ab " + newMd5));
        }
        Assert.False(File.Exists(staged));
        Assert.Equal(oldMd5, global::Tools.FileExt.MD5File(old));

        // Written again because the refusal deleted it. The same content must give the same md5 as
        // before, or the acceptance below would fail.
        staged = WriteBundle(Writable, "staged/config.ab", ("data/config/a.txt", "new"));
        // The upper-cased md5 shows that letter case does not matter in the comparison. On success
        // the staged file is moved over the old one and its final path comes back in full.
        Assert.True(m.AcceptDownloaded(new() { m_bundleKey = "config.ab", m_md5 = newMd5.ToUpperInvariant() }, staged, out string full));
        Assert.Equal(old, full);
        Assert.Equal(newMd5, global::Tools.FileExt.MD5File(old));
        Assert.False(File.Exists(staged));

        // Here the md5 does match, since old now holds the new content, so the key alone causes
        // the refusal. Unlike after an md5 mismatch, the file passed in is kept.
        Assert.False(m.AcceptDownloaded(new() { m_bundleKey = "../config.ab", m_md5 = newMd5 }, old, out _));
        Assert.True(File.Exists(old));
    }

    [Fact]
    public void Texts_and_sounds_come_from_the_built_in_resources_outside_bundle_mode()
    {
        SetBundleMode(false);
        // Bundles are there to be found, so the empty s_allAB at the end proves that this mode
        // does not open them.
        WriteRegisteredBundles(Install, "bundle");
        Assert.Contains("max_energy", ABManager.Instance.GetCFG("data/config/rest_rest"));
        using var log = Log.Capture();
        // A missing text reads as an empty string, and only the log tells it from an empty file.
        Assert.Equal("", ABManager.Instance.GetCFG("data/config/nothing_here"));
        Assert.True(log.Contains(LogLevel.Error, "data/config/nothing_here"));
        var clip = ABManager.Instance.LoadAudioClip("audio/loop/lob_bg");
        Assert.NotNull(clip);
        Assert.EndsWith("lob_bg.wav", clip!.FilePath);
        Assert.Empty(ABObject.s_allAB);
    }

    [Fact]
    public void In_bundle_mode_an_unopened_bundle_falls_back_to_the_built_in_text()
    {
        // LoadCFG has not run, so config.ab is not open: GetCFG logs the bundle's key and then
        // reads the built-in text.
        SetBundleMode(true);
        using var log = Log.Capture();
        Assert.Contains("max_energy", ABManager.Instance.GetCFG("data/config/rest_rest"));
        Assert.True(log.Contains(LogLevel.Error, "error getCFG_ab config.ab"));
    }

    [Fact]
    public void LoadCFG_calls_back_once_after_all_three_and_prefers_the_downloaded_copy()
    {
        SetBundleMode(true);
        WriteRegisteredBundles(Install, "installed");
        // Only config.ab gets a downloaded copy, so the other two must still read "installed" in
        // the checks below.
        WriteBundle(Writable, "config.ab", ("data/config/rest_rest.txt", "key====max_energy;;;;value====downloaded"));
        BuildScene();
        Host.Frame();
        int calls = 0, fails = 0;

        ABManager.Instance.LoadCFG(() => calls++, _ => fails++);
        // The limit of 200 rounds turns a callback that never comes into a failed assertion
        // instead of a hang. The extra frames after the loop would show a second callback.
        for (int i = 0; i < 200 && calls == 0; i++) { Host.Frame(); Thread.Sleep(1); }
        Host.Frame(3);

        Assert.Equal(1, calls);
        Assert.Equal(0, fails);
        Assert.Equal(new[] { "config.ab", "nebrix_level.ab", "other.ab" }, ABObject.s_allAB.Keys.Order());
        Assert.EndsWith("downloaded", ABManager.Instance.GetCFG("data/config/rest_rest"));
        Assert.Equal("level installed", ABManager.Instance.GetCFG("data/nebrix_level/level_0"));
        // The table holder reads through the same seam.
        Assert.Equal("summary installed", GameConfig.ConfigText.Get("data/other/level_shortInfo"));

        // A later login opens them again and serves what was downloaded since.
        var first = ABObject.s_allAB["config.ab"].assetBundle!;
        WriteBundle(Writable, "config.ab", ("data/config/rest_rest.txt", "key====max_energy;;;;value====again"));
        ABManager.Instance.LoadCFG(() => calls++, _ => fails++);
        // calls is already 1 from the first load, so the loop waits for it to move on from 1.
        for (int i = 0; i < 200 && calls == 1; i++) { Host.Frame(); Thread.Sleep(1); }
        Assert.Equal(2, calls);
        Assert.Equal(0, fails);
        Assert.True(first.isUnloaded);
        Assert.EndsWith("again", ABManager.Instance.GetCFG("data/config/rest_rest"));
        // Still three after two loads: reopening replaces the bundles and does not pile them up.
        Assert.Equal(3, AssetBundle.GetAllLoadedAssetBundles().Count);
    }

    [Fact]
    public void A_bundle_that_fails_to_open_ends_LoadCFG_with_an_error_never_a_silent_wait()
    {
        SetBundleMode(true);
        WriteRegisteredBundles(Install, "installed");
        // One bundle of the three is damaged; the others must still open.
        File.WriteAllBytes(Path.Combine(Install, "nebrix_level.ab"), Utf8("damaged"));
        BuildScene();
        Host.Frame();
        int calls = 0;
        var failed = new List<string>();

        using var log = Log.Capture();
        ABManager.Instance.LoadCFG(() => calls++, failed.Add);
        // Waits for the failure and for two open bundles, because the failure may be reported
        // before the others have finished opening.
        for (int i = 0; i < 400 && (failed.Count == 0 || ABObject.s_allAB.Count < 2); i++) { Host.Frame(); Thread.Sleep(1); }
        Host.Frame(3);

        Assert.Equal(0, calls);
        Assert.Equal(new[] { "nebrix_level.ab" }, failed);
        Assert.True(log.Contains(LogLevel.Error, "LoadCFG failed nebrix_level.ab"));
        Assert.True(ABObject.s_allAB.ContainsKey("config.ab"));
    }

    [Fact]
    public void LoadCFG_without_a_root_reports_the_failure_at_once()
    {
        string? failed = null;
        using var log = Log.Capture();
        // No scene was built, so there is no root. The callback must run inside this call, as no
        // frame is stepped before the check, and it gets an empty key because no bundle is to
        // blame.
        ABManager.Instance.LoadCFG(() => Assert.Fail("no success without a root"), k => failed = k);
        Assert.Equal("", failed);
        Assert.True(log.Contains(LogLevel.Error, "LoadCFG failed"));
    }

    [Fact]
    public void Sounds_come_from_their_own_bundle_with_a_reference_each_time()
    {
        SetBundleMode(true);
        FileUtils.s_installPath = ShippedInstall;

        var clip = ABManager.Instance.LoadAudioClip("audio/loop/lob_bg");
        // A different middle folder gives the same key, "audio/lob_bg.mp3.ab", so the bundle
        // already open returns the same clip and its reference count goes from 1 to 2.
        var again = ABManager.Instance.LoadAudioClip("audio/other/lob_bg");

        Assert.NotNull(clip);
        Assert.Same(clip, again);
        var ab = Assert.IsType<ABObjectAudio>(ABObject.s_allAB["audio/lob_bg.mp3.ab"]);
        Assert.Equal(2, ab.GetRef());
        Assert.Same(ab, ABObject.s_allABByObj[clip!]);
        Assert.Null(ABManager.Instance.LoadAudioClip("audio/loop/no_such_sound"));
    }

    [Fact]
    public void A_bundle_opens_from_the_downloaded_copy_first_then_the_installed_one()
    {
        WriteBundle(Install, "other.ab", ("data/other/a.txt", "installed"));
        var installed = FileUtils.LoadAssetBundle("other.ab", out string? error);
        Assert.Null(error);
        Assert.Equal("installed", installed!.LoadAsset<TextAsset>("a")?.text);
        // The installed copy is unloaded before a bundle with the same key is opened from the
        // other folder.
        installed.Unload(true);

        WriteBundle(Writable, "other.ab", ("data/other/a.txt", "downloaded"));
        var downloaded = FileUtils.LoadAssetBundle("other.ab", out _);
        Assert.Equal("downloaded", downloaded!.LoadAsset<TextAsset>("a")?.text);

        // Both failures return null, and error tells them apart: it stays null when no file exists
        // and is set when a file exists but cannot be opened.
        Assert.Null(FileUtils.LoadAssetBundle("missing.ab", out error));
        Assert.Null(error);
        File.WriteAllBytes(Path.Combine(Install, "bad.ab"), Utf8("damaged"));
        Assert.Null(FileUtils.LoadAssetBundle("bad.ab", out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_damaged_sound_bundle_is_logged_and_gives_no_clip()
    {
        SetBundleMode(true);
        // WriteAllBytes does not create folders, so the one for the sound has to exist first.
        Directory.CreateDirectory(Path.Combine(Install, "audio"));
        File.WriteAllBytes(Path.Combine(Install, "audio/click.mp3.ab"), Utf8("damaged"));
        using var log = Log.Capture();
        Assert.Null(ABManager.Instance.LoadAudioClip("audio/ui/click"));
        Assert.True(log.Contains(LogLevel.Error, "LoadAudioClip audio/ui/click, e:"));
    }

    [Fact]
    public void Remote_crc_texts_are_kept_whole_and_missing_names_read_empty()
    {
        ABManager.Instance.SetAllRemoteFilesCRC(new Dictionary<string, string> { ["a"] = "12" });
        Assert.Equal("12", ABManager.Instance.GetRemoteFileCRC("a"));
        Assert.Equal("", ABManager.Instance.GetRemoteFileCRC("b"));
        // The download path puts a platform folder in front of the file name.
        Assert.Equal("android/md5.txt", ABManager.s_genDownloadPath("md5.txt"));
    }
}
