/*
 * Drives image and bundle downloads end to end: startServer brings up an HTTPS file server over a
 * temporary folder, a test places files under FileRoot and requests them, and frames() runs the
 * host loop until the result shows. The constructor builds the scene the downloads run in, and
 * Dispose stops the server before its folder is deleted. Tests about cache names, refused
 * addresses and files already in the cache start no server. What they check is the file left in
 * the writable folder, the texture on the RawImage, the callbacks and the captured log.
 */
using Nebrix.Engine;
using Nebrix.Server;

namespace Game.Tests.Assets;

/// <summary>Downloads through the game's HTTP client from the development server on free loopback ports.</summary>
public class DownloadTests : ResourceFixture
{
    readonly string _serverDir = Path.Combine(Path.GetTempPath(), "nebrix-files-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until startServer has run, and set back to null by a test that stops the server itself,
    /// so that Dispose does not stop it a second time.
    /// </summary>
    DevServerHandle? _server;

    string FileRoot => Path.Combine(_serverDir, "files");

    public DownloadTests()
    {
        GameSetting.Instance = new GameSetting { m_release = false, m_serverType = GameSetting.ServerType.local };
        BuildScene();
        Host.Frame();
    }

    /// <summary>
    /// Must be awaited before a test writes under FileRoot or builds an address. Port 0 asks the
    /// system for a free port, so the real number is known only from the handle after the start.
    /// The server's certificate path goes into Options before any request is made. The returned
    /// root ends in a slash, and callers append relative paths directly.
    /// </summary>
    async Task<string> startServer()
    {
        Directory.CreateDirectory(FileRoot);
        _server = await DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0, FilePort = 0, ConfigPort = 0, EnableHttps = true,
            DataFolder = _serverDir, FileRoot = FileRoot,
            ResourcesFolder = AppPaths.ResourcesFolder,
        });
        Options = Options with { DevCertificatePath = _server.CertificatePath };
        return "https://127.0.0.1:" + _server.FilePort + "/";
    }

    public override void Dispose()
    {
        // Dispose cannot await, so it blocks until the server has stopped; only then is the folder
        // it serves from removed.
        _server?.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
        // Tests that never started the server have no such folder. The resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here along with errors
        // from files still in use.
        try { Directory.Delete(_serverDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs up to 1000 frames with a 2 ms sleep after each, so it gives up after roughly two
    /// seconds or more. It returns silently in that case, which is why callers assert the awaited
    /// state afterwards. The condition is tested before the first frame, so a state already reached
    /// costs nothing.
    /// </summary>
    void frames(Func<bool> done)
    {
        for (int i = 0; i < 1000 && !done(); i++)
        {
            Host.Frame();
            Thread.Sleep(2);
        }
    }

    // Any real picture does: a built-in atlas.
    static byte[] Picture() => File.ReadAllBytes(Path.Combine(AppPaths.ResourcesFolder, "spriteAtlas", "text.png"));

    static RawImage rawImage(string name) => new SceneObject(name, null, rect: true).AddComponent<RawImage>();

    [Fact]
    public async Task A_picture_is_downloaded_once_and_then_served_from_the_cache_without_network()
    {
        string root = await startServer();
        Directory.CreateDirectory(Path.Combine(FileRoot, "notice"));
        byte[] picture = Picture();
        File.WriteAllBytes(Path.Combine(FileRoot, "notice", "banner.png"), picture);
        var first = rawImage("first");
        var helper = first.SceneObject.AddComponent<DownloadImageHelper>();

        helper.DownloadImage(root + "notice/banner.png");
        // Nothing can have arrived before a frame has run, so the texture is still empty right
        // after the call.
        Assert.Null(first.Texture);
        frames(() => first.Texture != null);

        Assert.Equal(root + "notice/banner.png", helper.m_url);
        Assert.NotNull(first.Texture);
        // White is what a file that is no picture produces, so a texture that is merely not null
        // would not prove that the image was decoded.
        Assert.NotSame(Texture.White, first.Texture);
        string cached = Path.Combine(Writable, "texture", "banner.png");
        Assert.Equal(picture, File.ReadAllBytes(cached));

        // Gone from the server and the server gone: the cache still serves, at once.
        await _server!.StopAsync();
        _server = null;
        var second = rawImage("second");
        using var log = Log.Capture();
        // No frames are run before the next assertion: a cache hit has to set the texture inside
        // the call, with no request queued or logged.
        second.SceneObject.AddComponent<DownloadImageHelper>().DownloadImage(root + "notice/banner.png");
        Assert.NotNull(second.Texture);
        Assert.Equal(first.Texture!.Width, second.Texture!.Width);
        Assert.Empty(HttpManager.Instance!.m_allGetFile);
        Assert.False(log.Contains("http getfile"));

        // Another address ending in the same name shares the cached file.
        var third = rawImage("third");
        // Names under .invalid never resolve, so this texture can come from the cache alone.
        third.SceneObject.AddComponent<DownloadImageHelper>().DownloadImage("https://elsewhere.invalid/x/banner.png");
        Assert.NotNull(third.Texture);
    }

    [Fact]
    public async Task A_download_finishing_after_its_object_is_gone_only_fills_the_cache()
    {
        string root = await startServer();
        File.WriteAllBytes(Path.Combine(FileRoot, "late.png"), Picture());
        var raw = rawImage("closing");
        raw.SceneObject.AddComponent<DownloadImageHelper>().DownloadImage(root + "late.png");
        // Destroyed before any frame has run, so the download completes with its target already
        // gone.
        SceneObject.Destroy(raw.SceneObject);

        using var log = Log.Capture();
        string cached = Path.Combine(Writable, "texture", "late.png");
        // Waits for both the file and the emptied request list, then two more frames run so that
        // late callbacks get their chance to log an error.
        frames(() => File.Exists(cached) && HttpManager.Instance!.m_allGetFile.Count == 0);
        Host.Frame(2);

        Assert.True(File.Exists(cached));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_bundle_download_is_kept_only_when_its_md5_is_the_lists()
    {
        string root = await startServer();
        // The subfolders match the "android/3/" that is appended to the root below; the bundle key
        // completes the address.
        string good = WriteBundle(Path.Combine(FileRoot, "android", "3"), "config.ab", ("data/config/rest_rest.txt", "new"));
        string md5 = global::Tools.FileExt.MD5File(good);
        string old = WriteBundle(Writable, "config.ab", ("data/config/rest_rest.txt", "old"));
        // Hashed now because the second download replaces the file at this same path.
        string oldMd5 = global::Tools.FileExt.MD5File(old);
        var ok = new List<string>();
        var failed = new List<string>();

        // A wrong md5 must report the key as failed, leave the old bundle byte for byte as it was
        // and remove the staging file.
        ABManager.Instance.DownloadBundle(root + "android/3/", new OneABInfo { m_bundleKey = "config.ab", m_md5 = "0123456789abcdef0123456789abcdef" }, 8, ok.Add, failed.Add);
        frames(() => failed.Count > 0);
        Assert.Equal(new[] { "config.ab" }, failed);
        Assert.Equal(oldMd5, global::Tools.FileExt.MD5File(old));
        Assert.False(File.Exists(old + ABManager.s_stagingExt));

        // With the right md5 the success callback receives the full path of the installed file,
        // whereas the failure callback receives the key.
        ABManager.Instance.DownloadBundle(root + "android/3/", new OneABInfo { m_bundleKey = "config.ab", m_md5 = md5 }, 8, ok.Add, failed.Add);
        frames(() => ok.Count > 0);
        Assert.Equal(new[] { old }, ok);
        Assert.Equal(md5, global::Tools.FileExt.MD5File(old));

        // The key with a parent segment is refused inside the call; no frame runs before the
        // check.
        ABManager.Instance.DownloadBundle(root + "android/3/", new OneABInfo { m_bundleKey = "../config.ab", m_md5 = md5 }, 8, ok.Add, failed.Add);
        Assert.Equal("../config.ab", failed[^1]);
    }

    /// <summary>
    /// A null name means the md5 of the whole address is expected. For example "a.png?v=2" falls
    /// back because of its query, while "Photo_01-b.JPG" is kept with its case. Whichever form
    /// results, it must also pass SafePath under "texture/".
    /// </summary>
    [Theory]
    [InlineData("https://h.invalid/p/a.png", "a.png")]
    [InlineData("https://h.invalid/p/Photo_01-b.JPG", "Photo_01-b.JPG")]
    [InlineData("https://h.invalid/a.png?v=2", null)]
    [InlineData("https://h.invalid/p/", null)]
    [InlineData("https://h.invalid/..", null)]
    [InlineData("https://h.invalid/%2e%2e%2fprefs.json", null)]
    [InlineData("https://h.invalid/a b.png", null)]
    [InlineData("https:prefs.json\\..\\x", null)]
    public void Cache_names_are_the_plain_last_part_or_else_the_md5_of_the_address(string url, string? name)
    {
        string got = DownloadImageHelper.s_cacheName(url);
        Assert.Equal(name ?? global::Tools.FileExt.MD5(url), got);
        Assert.Null(SafePath.Problem("texture/" + got));
    }

    [Theory]
    [InlineData("http://h.invalid/a.png")]
    [InlineData("HTTPS://h.invalid/a.png")]
    [InlineData(null)]
    public void Addresses_that_are_not_https_are_refused(string? url)
    {
        var helper = rawImage("pic").SceneObject.AddComponent<DownloadImageHelper>();
        using var log = Log.Capture();
        helper.DownloadImage(url!);
        Assert.True(log.Contains(LogLevel.Error, "bad url " + url + " pic"));
        Assert.Equal("", helper.m_url);
        Assert.Empty(HttpManager.Instance!.m_allGetFile);
    }

    [Fact]
    public void A_cached_file_that_is_no_picture_shows_white_and_no_raw_image_is_logged()
    {
        Directory.CreateDirectory(Path.Combine(Writable, "texture"));
        // Placed in the cache beforehand under the name taken from the address, so the call finds
        // it locally and needs no server.
        File.WriteAllText(Path.Combine(Writable, "texture", "broken.png"), "not a picture");
        var raw = rawImage("pic");
        raw.SceneObject.AddComponent<DownloadImageHelper>().DownloadImage("https://h.invalid/broken.png");
        Assert.Same(Texture.White, raw.Texture);

        var bare = new SceneObject("bare").AddComponent<DownloadImageHelper>();
        using var log = Log.Capture();
        bare.DownloadImage("https://h.invalid/broken.png");
        bare.loadFromLocal(Path.Combine(Writable, "texture", "broken.png"));
        // Two errors are expected because both entry points, DownloadImage and loadFromLocal,
        // check for the RawImage.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "no rawimage bare"));
    }
}
