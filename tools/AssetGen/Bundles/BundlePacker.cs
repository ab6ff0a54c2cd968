using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Nebrix.AssetGen.Audio;

namespace Nebrix.AssetGen.Bundles;

/// <summary>
/// Writes resource bundles: zip files whose first entry "manifest.json" names the bundle key and
/// lists the asset paths it holds; each asset follows under its path relative to assets/Resources.
/// Entries carry a fixed time stamp, so the same inputs give the same bytes and the same MD5.
/// </summary>
public static class BundlePacker
{
    static readonly DateTimeOffset s_stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The three text bundles the login opens, with the resource folders they mirror.</summary>
    public static readonly (string key, string folder)[] TextBundles =
    [
        ("config.ab", "data/config"),
        ("nebrix_level.ab", "data/nebrix_level"),
        ("other.ab", "data/other"),
    ];

    /// <summary>Key of the bundle of one sound: first and last path parts, the last lower-cased, + ".mp3.ab".</summary>
    public static string SoundKey(string path)
    {
        var parts = path.Split('/');
        return parts[0] + "/" + parts[^1].ToLowerInvariant() + ".mp3" + ".ab";
    }

    /// <summary>
    /// Writes the shipped bundle set into outFolder (default assets/StreamingAssets): the text
    /// bundles, one bundle per sound key, and the md5 list "md5.txt"; the same list goes to the
    /// built-in text resource "data/md5" when writing the shipped set.
    /// </summary>
    public static void WriteShipped(string root, string? outFolder = null)
    {
        string res = Path.Combine(root, "assets/Resources");
        bool shipped = outFolder == null;
        string outDir = outFolder ?? Path.Combine(root, "assets/StreamingAssets");
        var written = new List<(string key, string file)>();

        foreach (var (key, folder) in TextBundles)
        {
            string dir = Path.Combine(res, folder);
            var assets = Directory.Exists(dir)
                ? Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                    .Where(f => !Path.GetFileName(f).StartsWith('.'))
                    .Select(f => Path.GetRelativePath(res, f).Replace('\\', '/'))
                    .Order(StringComparer.Ordinal).ToList()
                : [];
            string file = Path.Combine(outDir, key);
            Write(file, key, res, assets);
            written.Add((key, file));
        }

        // Sounds: the first registered path of a key fills its bundle (male and female lines share keys).
        var soundKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, _) in SoundList.All())
        {
            string key = SoundKey(path);
            if (!soundKeys.ContainsKey(key) && File.Exists(Path.Combine(res, path + ".wav"))) soundKeys[key] = path + ".wav";
        }
        foreach (var (key, asset) in soundKeys)
        {
            string file = Path.Combine(outDir, key);
            Write(file, key, res, [asset]);
            written.Add((key, file));
        }

        var md5 = new StringBuilder();
        foreach (var (key, file) in written.OrderBy(w => w.key, StringComparer.Ordinal))
            md5.Append(key).Append('|').Append(Md5(file)).Append('\n');
        File.WriteAllText(Path.Combine(outDir, "md5.txt"), md5.ToString(), new UTF8Encoding(false));
        if (shipped)
        {
            Directory.CreateDirectory(Path.Combine(res, "data"));
            File.WriteAllText(Path.Combine(res, "data/md5.txt"), md5.ToString(), new UTF8Encoding(false));
        }
        Console.WriteLine($"bundles: {written.Count} written to {Path.GetRelativePath(root, outDir)}, md5 list with {written.Count} lines");
    }

    /// <summary>Writes one bundle holding the given assets (paths relative to resFolder).</summary>
    public static void Write(string file, string key, string resFolder, IReadOnlyList<string> assets)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = new MemoryStream();
            using (var jw = new Utf8JsonWriter(manifest, new JsonWriterOptions { Indented = true }))
            {
                jw.WriteStartObject();
                jw.WriteString("key", key);
                jw.WriteNumber("version", 1);
                jw.WriteStartArray("assets");
                foreach (var a in assets) jw.WriteStringValue(a);
                jw.WriteEndArray();
                jw.WriteEndObject();
            }
            AddEntry(zip, "manifest.json", manifest.ToArray(), CompressionLevel.Optimal);
            foreach (var a in assets)
            {
                var bytes = File.ReadAllBytes(Path.Combine(resFolder, a));
                AddEntry(zip, a, bytes, CompressionLevel.Optimal);
            }
        }
        File.WriteAllBytes(file, ms.ToArray());
    }

    static void AddEntry(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var e = zip.CreateEntry(name, level);
        e.LastWriteTime = s_stamp;
        using var s = e.Open();
        s.Write(data);
    }

    public static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
}
