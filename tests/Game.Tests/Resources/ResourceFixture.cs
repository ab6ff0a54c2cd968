using System.IO.Compression;
using System.Text;
using Game.Tests.App;
using Nebrix.Engine;

namespace Game.Tests.Assets;

/// <summary>
/// A fresh scene and temporary writable and install folders, with the bundle tables emptied, for each test;
/// helpers write bundle files the way the packer does (a zip with "manifest.json" first).
/// </summary>
public abstract class ResourceFixture : AppFixture
{
    protected readonly string Install = Path.Combine(Path.GetTempPath(), "nebrix-install-" + Guid.NewGuid().ToString("N"));

    protected ResourceFixture()
    {
        Directory.CreateDirectory(Install);
        FileUtils.s_installPath = Install;
    }

    protected static string Writable => AppPaths.WritableFolder;

    protected static void SetBundleMode(bool on) => GameSetting.Instance = new GameSetting { m_release = false, m_bundleMode = on };

    public override void Dispose()
    {
        try { Directory.Delete(Install, true); } catch (IOException) { }
        base.Dispose();
    }

    protected static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Zip bytes of a bundle: manifest (given, or made from key and asset paths) first, then the entries.</summary>
    protected static byte[] BundleBytes(string key, (string Path, byte[] Data)[] assets, string? manifest = null,
        (string Path, byte[] Data)[]? extraEntries = null)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            manifest ??= System.Text.Json.JsonSerializer.Serialize(new { key, version = 1, assets = assets.Select(a => a.Path).ToArray() });
            write(zip, "manifest.json", Utf8(manifest));
            foreach (var (p, d) in assets) write(zip, p, d);
            foreach (var (p, d) in extraEntries ?? Array.Empty<(string, byte[])>()) write(zip, p, d);
        }
        return ms.ToArray();
    }

    static void write(ZipArchive zip, string name, byte[] data)
    {
        var e = zip.CreateEntry(name, CompressionLevel.Optimal);
        using var s = e.Open();
        s.Write(data);
    }

    /// <summary>Writes a bundle file under a folder by its key and returns its full path.</summary>
    protected static string WriteBundle(string folder, string key, params (string Path, string Text)[] texts)
    {
        string full = Path.Combine(folder, key);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, BundleBytes(key, texts.Select(t => (t.Path, Utf8(t.Text))).ToArray()));
        return full;
    }

    /// <summary>The three registered bundles in the install folder, each with one text naming its folder.</summary>
    protected void WriteRegisteredBundles(string folder, string mark)
    {
        WriteBundle(folder, "config.ab", ("data/config/rest_rest.txt", "key====max_energy;;;;value====" + mark));
        WriteBundle(folder, "nebrix_level.ab", ("data/nebrix_level/level_0.txt", "level " + mark));
        WriteBundle(folder, "other.ab", ("data/other/level_shortInfo.txt", "summary " + mark));
    }

    /// <summary>The shipped install folder (the packer's bundles beside the test binaries).</summary>
    protected static string ShippedInstall => Path.Combine(AppPaths.BuiltInFolder, "StreamingAssets");
}
