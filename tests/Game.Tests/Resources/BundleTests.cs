/*
 * Exercises AssetBundle loading against zip files made on the spot by the inherited WriteBundle
 * and BundleBytes helpers, and against the bundles shipped beside the test binaries. The refusal
 * cases pair a kind of damage with the reason expected in the log: hostile() turns the kind into
 * file bytes, and the theory feeds that file to the synchronous and then the asynchronous loader.
 * Loaded bundles sit in a static list and the entry size limit is a static field, so the tests
 * compare the list before and after a load and put the limit back when done.
 */
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class BundleTests : ResourceFixture
{
    [Fact]
    public void A_bundle_serves_its_assets_by_name_in_manifest_order()
    {
        // The first text starts with a byte order mark, which Utf8 writes out as the bytes EF BB
        // BF. The later check expects plain "rest", so loading has to strip the mark.
        string file = WriteBundle(Install, "config.ab",
            ("data/config/rest_rest.txt", "\uFEFFrest"), ("data/config/lan_ui.txt", "ui"));

        var b = AssetBundle.LoadFromFile(file, "config.ab")!;

        Assert.Equal("config.ab", b.name);
        Assert.Equal(new[] { "data/config/rest_rest.txt", "data/config/lan_ui.txt" }, b.GetAllAssetNames());
        Assert.Equal("rest", b.LoadAsset<TextAsset>("rest_rest")!.text);
        // The short name and the full path must lead to one instance, not to two equal copies.
        Assert.Same(b.LoadAsset("lan_ui"), b.LoadAsset("data/config/lan_ui.txt"));
        Assert.Null(b.LoadAsset("missing"));
        Assert.Equal(new[] { "rest_rest", "lan_ui" }, b.LoadAllAssets<TextAsset>().Select(t => t.name));
        Assert.Contains(b, AssetBundle.GetAllLoadedAssetBundles());

        // After unloading, the bundle object can still be called: lookups give null instead of
        // throwing, and the bundle has left the static list.
        b.Unload(true);
        Assert.Null(b.LoadAsset("rest_rest"));
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The first string selects a case in hostile(), the second is a fragment of the log line
    /// expected for it. A new row needs a matching case there, since an unknown kind throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> HostileFiles() => new()
    {
        { "not a zip", "not zip" },
        { "cut short", "truncated" },
        { "zip slip name in the manifest", "../../escape.txt: parent segment in path" },
        { "rooted entry", "entry /etc/passwd" },
        { "backslash entry", "entry ..\\x.txt" },
        { "manifest names a missing entry", "missing asset data/config/gone.txt" },
        { "manifest names a rooted asset", "asset /tmp/x.txt: rooted path" },
        { "no manifest", "no manifest.json" },
        { "manifest of another bundle", "manifest key other.ab is not config.ab" },
        { "manifest not json", "bad manifest" },
        { "manifest without assets", "manifest without key or assets" },
    };

    static byte[] hostile(string kind)
    {
        // Most cases start from this valid asset and spoil one thing, so the logged reason can be
        // tied to that defect. The truncated case keeps 40 bytes: a zip local header takes 30 and
        // the name "manifest.json" 13, so the cut falls inside the first entry's name and the
        // central directory at the end is lost.
        var good = ("data/config/rest_rest.txt", Utf8("rest"));
        return kind switch
        {
            "not a zip" => Utf8("key|md5 but no zip at all"),
            "cut short" => BundleBytes("config.ab", new[] { good })[..40],
            "zip slip name in the manifest" => BundleBytes("config.ab", new[] { ("../../escape.txt", Utf8("x")) }),
            "rooted entry" => BundleBytes("config.ab", new[] { good }, extraEntries: new[] { ("/etc/passwd", Utf8("x")) }),
            "backslash entry" => BundleBytes("config.ab", new[] { good }, extraEntries: new[] { ("..\\x.txt", Utf8("x")) }),
            "manifest names a missing entry" => BundleBytes("config.ab", new[] { good },
                manifest: "{\"key\":\"config.ab\",\"version\":1,\"assets\":[\"data/config/rest_rest.txt\",\"data/config/gone.txt\"]}"),
            "manifest names a rooted asset" => BundleBytes("config.ab", new[] { good },
                manifest: "{\"key\":\"config.ab\",\"version\":1,\"assets\":[\"/tmp/x.txt\"]}"),
            "no manifest" => zipWithout(),
            "manifest of another bundle" => BundleBytes("other.ab", new[] { good }),
            "manifest not json" => BundleBytes("config.ab", new[] { good }, manifest: "{ key: "),
            "manifest without assets" => BundleBytes("config.ab", new[] { good }, manifest: "{\"key\":\"config.ab\"}"),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// BundleBytes replaces a null manifest with a generated one, so a zip lacking the manifest has
    /// to be built by hand.
    /// </summary>
    static byte[] zipWithout()
    {
        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so this using must end before
        // ToArray is called.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
            using (var s = zip.CreateEntry("data/config/rest_rest.txt").Open()) s.Write(Utf8("rest"));
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_damaged_or_hostile_bundle_is_refused_whole_sync_and_async(string kind, string reason)
    {
        string file = Path.Combine(Install, "config.ab");
        File.WriteAllBytes(file, hostile(kind));
        // Taken before both loads and compared after them, which shows that a refused bundle
        // leaves no entry in the loaded list.
        int open = AssetBundle.GetAllLoadedAssetBundles().Count;

        using (var log = Log.Capture())
        {
            Assert.Null(AssetBundle.LoadFromFile(file, "config.ab"));
            Assert.True(log.Contains(LogLevel.Error, "bad bundle " + file), kind);
            // The first two kinds are checked for the general "bad bundle" line alone; for the
            // rest the specific reason must appear too, and the captured log is printed if it does
            // not.
            if (kind is not ("not a zip" or "cut short")) Assert.True(log.Contains(reason), string.Join("\n", log.Lines));
        }

        var req = AssetBundle.LoadFromFileAsync(file, "config.ab");
        // No frames are run while waiting, so the request has to complete without the host loop;
        // the wait gives up after 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => req.isDone, 5000));
        Assert.Null(req.assetBundle);
        Assert.False(string.IsNullOrEmpty(req.error));
        Assert.Equal(open, AssetBundle.GetAllLoadedAssetBundles().Count);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Install)!, "escape.txt")));
    }

    [Fact]
    public void An_entry_larger_than_the_limit_is_refused()
    {
        // The limit is static and would outlast this test, so the finally block restores it even
        // when an assertion throws. The text is 17 one-byte characters against a limit of 16.
        long saved = AssetBundle.s_maxEntryBytes;
        AssetBundle.s_maxEntryBytes = 16;
        try
        {
            string file = WriteBundle(Install, "config.ab", ("data/config/rest_rest.txt", new string('x', 17)));
            using var log = Log.Capture();
            Assert.Null(AssetBundle.LoadFromFile(file, "config.ab"));
            Assert.True(log.Contains("entry too large"));
        }
        finally
        {
            AssetBundle.s_maxEntryBytes = saved;
        }
    }

    [Fact]
    public void The_shipped_bundles_open_with_their_tables_and_sounds()
    {
        var config = AssetBundle.LoadFromFile(Path.Combine(ShippedInstall, "config.ab"), "config.ab")!;
        Assert.Contains("max_energy", config.LoadAsset<TextAsset>("rest_rest")!.text);

        var sound = AssetBundle.LoadFromFile(Path.Combine(ShippedInstall, "audio/lob_bg.mp3.ab"), "audio/lob_bg.mp3.ab")!;
        // Single fails unless the sound bundle holds exactly one asset, and IsType accepts
        // AudioClip itself but no derived type.
        var clip = Assert.IsType<AudioClip>(sound.LoadAllAssets().Single());
        Assert.Equal("lob_bg", clip.Name);
        Assert.True(clip.Length > 1);
    }

    [Fact]
    public void A_missing_file_is_refused_with_an_error()
    {
        // The key argument is left out here, and the failure is read from the request's error and
        // not from the log.
        var req = AssetBundle.LoadFromFileAsync(Path.Combine(Install, "nothing.ab"));
        Assert.True(SpinWait.SpinUntil(() => req.isDone, 5000));
        Assert.Equal("no file", req.error);
    }
}
