using System.IO.Compression;
using System.Text.Json;

namespace Nebrix.Core;

/// <summary>
/// One open resource bundle: a zip file named by its key (ending in ".ab") whose entry "manifest.json" lists
/// the assets it holds ({ "key", "version", "assets": [paths relative to the resource folder] }). Opening reads
/// and checks everything at once: a file that is not a zip, is cut short, names an entry outside its folder,
/// or lists an asset it does not hold is refused as a whole, so a bundle that opened can always serve its
/// assets. Assets are decoded on first request and kept until the bundle is unloaded.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestName = "manifest.json";

    /// <summary>Largest single asset accepted; a bigger entry makes the bundle bad.</summary>
    internal static long s_maxEntryBytes = 64L * 1024 * 1024;
    /// <summary>Largest sum of asset sizes accepted in one bundle.</summary>
    internal static long s_maxTotalBytes = 256L * 1024 * 1024;
    const int MaxAssets = 20000;

    /// <summary>Decoders by lower-case file extension ("" for none): name and bytes to an asset, or null.</summary>
    public static readonly Dictionary<string, Func<string, byte[], object?>> s_decoders = new(StringComparer.Ordinal)
    {
        [""] = static (n, b) => new TextAsset(n, b),
        [".txt"] = static (n, b) => new TextAsset(n, b),
        [".json"] = static (n, b) => new TextAsset(n, b),
        [".bytes"] = static (n, b) => new TextAsset(n, b),
        [".csv"] = static (n, b) => new TextAsset(n, b),
        [".png"] = static (n, b) => Texture.Decode(n, b),
        [".jpg"] = static (n, b) => Texture.Decode(n, b),
        [".jpeg"] = static (n, b) => Texture.Decode(n, b),
        [".wav"] = static (n, b) => AudioClip.FromBytes(n, b, ".wav"),
        [".ogg"] = static (n, b) => AudioClip.FromBytes(n, b, ".ogg"),
        [".mp3"] = static (n, b) => AudioClip.FromBytes(n, b, ".mp3"),
    };

    static readonly List<AssetBundle> s_loaded = new();

    sealed class Entry
    {
        public required string Path;
        public required string Name;
        public required string Ext;
        public required byte[] Data;
        public object? Asset;
        public bool Decoded;
    }

    readonly List<Entry> _entries;

    /// <summary>The bundle's key (its file name relative to the bundle folder).</summary>
    public string name { get; }
    /// <summary>The manifest's version number.</summary>
    public int version { get; }
    /// <summary>The file the bundle was read from.</summary>
    public string filePath { get; }
    /// <summary>True once <see cref="Unload"/> has run.</summary>
    public bool isUnloaded { get; private set; }

    AssetBundle(string key, int version, string filePath, List<Entry> entries)
    {
        name = key;
        this.version = version;
        this.filePath = filePath;
        _entries = entries;
    }

    /// <summary>Every bundle open now, in opening order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (s_loaded) return s_loaded.ToArray();
    }

    // ---------- opening ----------

    /// <summary>
    /// Opens the bundle file at path; key, when given, must equal the manifest's key. Null, with the error
    /// logged, when the file is missing or bad.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, string? key = null)
    {
        var bundle = Read(path, key, out string? error);
        if (bundle == null) Log.Error("bad bundle " + path + ": " + error);
        return bundle;
    }

    /// <summary>Opens the bundle file on a worker thread; the request tells when it is done and how it went.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, string? key = null)
    {
        var task = Task.Run(() =>
        {
            var b = Read(path, key, out string? error);
            return (b, error);
        });
        return new AssetBundleCreateRequest(path, task);
    }

    /// <summary>Reads and checks a bundle file; registers it as open on success.</summary>
    internal static AssetBundle? Read(string path, string? key, out string? error)
    {
        error = null;
        try
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                error = "no file";
                return null;
            }
            byte[] file = File.ReadAllBytes(path);
            using var zip = new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read);

            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                string? problem = SafePath.Problem(e.FullName);
                if (problem != null)
                {
                    error = "entry " + e.FullName + ": " + problem;
                    return null;
                }
                if (!byName.TryAdd(e.FullName, e))
                {
                    error = "entry twice " + e.FullName;
                    return null;
                }
            }

            if (!byName.TryGetValue(ManifestName, out var manifestEntry))
            {
                error = "no " + ManifestName;
                return null;
            }
            var manifestBytes = readEntry(manifestEntry, s_maxEntryBytes, out error);
            if (manifestBytes == null) return null;
            var manifest = parseManifest(manifestBytes, out error);
            if (manifest == null) return null;

            string bundleKey = manifest.Value.key;
            if (key != null && key != bundleKey)
            {
                error = "manifest key " + bundleKey + " is not " + key;
                return null;
            }
            if (SafePath.Problem(bundleKey) is { } keyProblem)
            {
                error = "manifest key " + bundleKey + ": " + keyProblem;
                return null;
            }

            var entries = new List<Entry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            long total = 0;
            foreach (string asset in manifest.Value.assets)
            {
                if (SafePath.Problem(asset) is { } p)
                {
                    error = "asset " + asset + ": " + p;
                    return null;
                }
                if (!seen.Add(asset))
                {
                    error = "asset twice " + asset;
                    return null;
                }
                if (!byName.TryGetValue(asset, out var entry))
                {
                    error = "missing asset " + asset;
                    return null;
                }
                var data = readEntry(entry, Math.Min(s_maxEntryBytes, s_maxTotalBytes - total), out error);
                if (data == null) return null;
                total += data.Length;
                string file1 = asset.Substring(asset.LastIndexOf('/') + 1);
                int dot = file1.LastIndexOf('.');
                entries.Add(new Entry
                {
                    Path = asset,
                    Name = dot > 0 ? file1.Substring(0, dot) : file1,
                    Ext = dot > 0 ? file1.Substring(dot).ToLowerInvariant() : "",
                    Data = data,
                });
            }

            var bundle = new AssetBundle(bundleKey, manifest.Value.version, path, entries);
            lock (s_loaded) s_loaded.Add(bundle);
            return bundle;
        }
        catch (Exception e)
        {
            // Any damage in an outside file ends here as a refusal, never as a crash.
            error = e.GetType().Name + " " + e.Message;
            return null;
        }
    }

    /// <summary>An entry's bytes, refusing one larger than limit; the deflate stream reports cut data.</summary>
    static byte[]? readEntry(ZipArchiveEntry entry, long limit, out string? error)
    {
        error = null;
        if (entry.Length > limit || entry.Length < 0)
        {
            error = "entry too large " + entry.FullName;
            return null;
        }
        using var s = entry.Open();
        var buf = new byte[entry.Length];
        int got = 0;
        while (got < buf.Length)
        {
            int n = s.Read(buf, got, buf.Length - got);
            if (n <= 0) break;
            got += n;
        }
        // More data than the header announced, or less, is a damaged entry.
        if (got != buf.Length || s.ReadByte() != -1)
        {
            error = "entry size differs " + entry.FullName;
            return null;
        }
        return buf;
    }

    static (string key, int version, string[] assets)? parseManifest(byte[] bytes, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("assets", out var a) || a.ValueKind != JsonValueKind.Array)
            {
                error = "manifest without key or assets";
                return null;
            }
            int version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int vn) ? vn : 0;
            if (a.GetArrayLength() > MaxAssets)
            {
                error = "manifest lists too many assets";
                return null;
            }
            var assets = new List<string>();
            foreach (var item in a.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    error = "manifest asset is not a text";
                    return null;
                }
                assets.Add(item.GetString() ?? "");
            }
            return (k.GetString() ?? "", version, assets.ToArray());
        }
        catch (JsonException e)
        {
            error = "bad manifest " + e.Message;
            return null;
        }
    }

    // ---------- assets ----------

    /// <summary>The asset paths, in manifest order.</summary>
    public string[] GetAllAssetNames() => _entries.Select(e => e.Path).ToArray();

    /// <summary>Whether an asset of that path or name is held.</summary>
    public bool Contains(string name) => find(name) != null;

    Entry? find(string name)
    {
        if (isUnloaded || string.IsNullOrEmpty(name)) return null;
        foreach (var e in _entries) if (e.Path == name) return e;
        foreach (var e in _entries) if (string.Equals(e.Name, name, StringComparison.Ordinal)) return e;
        foreach (var e in _entries) if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    object? decode(Entry e)
    {
        if (e.Decoded) return e.Asset;
        e.Decoded = true;
        if (!s_decoders.TryGetValue(e.Ext, out var decoder))
        {
            // Unknown kinds are served as their bytes.
            e.Asset = new TextAsset(e.Name, e.Data);
            return e.Asset;
        }
        try
        {
            e.Asset = decoder(e.Name, e.Data);
        }
        catch (Exception ex)
        {
            Log.Error("bundle " + name + " asset " + e.Path + " does not decode: " + ex.Message);
            e.Asset = null;
        }
        return e.Asset;
    }

    /// <summary>The asset of that path or name (file name without extension), decoded once; null when absent.</summary>
    public object? LoadAsset(string name)
    {
        var e = find(name);
        return e == null ? null : decode(e);
    }

    /// <summary>The asset of that path or name when it is of kind T; else the first asset of that name that is.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (isUnloaded || string.IsNullOrEmpty(name)) return null;
        if (LoadAsset(name) is T t) return t;
        foreach (var e in _entries)
            if ((e.Path == name || string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) && decode(e) is T other)
                return other;
        return null;
    }

    /// <summary>Every asset that decodes, in manifest order.</summary>
    public object[] LoadAllAssets()
    {
        var list = new List<object>();
        foreach (var e in _entries)
            if (decode(e) is { } a) list.Add(a);
        return list.ToArray();
    }

    /// <summary>Every asset of kind T, in manifest order.</summary>
    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets().OfType<T>().ToArray();

    /// <summary>
    /// Every sprite of the bundle: a picture with an atlas manifest of the same path beside it (".json")
    /// gives the atlas's sprites; any other picture gives one sprite of its whole size.
    /// </summary>
    public List<Sprite> LoadAllSprites()
    {
        var sprites = new List<Sprite>();
        foreach (var e in _entries)
        {
            if (e.Ext is not (".png" or ".jpg" or ".jpeg")) continue;
            string stem = e.Path.Substring(0, e.Path.Length - e.Ext.Length);
            var json = _entries.FirstOrDefault(x => x.Ext == ".json" && x.Path == stem + ".json");
            if (json != null)
            {
                var atlas = SpriteAtlas.Load(e.Name, new TextAsset(json.Name, json.Data).text, e.Data);
                if (atlas != null)
                {
                    sprites.AddRange(atlas.Sprites.Values);
                    continue;
                }
            }
            if (decode(e) is Texture tex) sprites.Add(Sprite.FromTexture(tex));
        }
        return sprites;
    }

    /// <summary>Closes the bundle; with unloadAllLoadedObjects its decoded assets are dropped (and disposed) too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded) return;
        isUnloaded = true;
        lock (s_loaded) s_loaded.Remove(this);
        if (!unloadAllLoadedObjects) return;
        foreach (var e in _entries)
        {
            if (e.Asset is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { Log.Error("bundle " + name + " unload " + e.Path + ": " + ex.Message); }
            }
            e.Asset = null;
        }
        _entries.Clear();
    }

    public override string ToString() => name;

    /// <summary>Closes every open bundle; tests only.</summary>
    internal static void UnloadAllForTests()
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(true);
    }
}

/// <summary>An asynchronous bundle opening; yield <see cref="Wait"/> in a routine, or poll <see cref="isDone"/>.</summary>
public sealed class AssetBundleCreateRequest
{
    readonly Task<(AssetBundle? bundle, string? error)> _task;

    public string path { get; }

    internal AssetBundleCreateRequest(string path, Task<(AssetBundle?, string?)> task)
    {
        this.path = path;
        _task = task;
    }

    public bool isDone => _task.IsCompleted;

    /// <summary>The opened bundle; null while running or when it failed.</summary>
    public AssetBundle? assetBundle => _task.IsCompletedSuccessfully ? _task.Result.bundle : null;

    /// <summary>Why it failed; null while running or when it opened.</summary>
    public string? error
    {
        get
        {
            if (!_task.IsCompleted) return null;
            if (_task.IsFaulted) return _task.Exception?.GetBaseException().Message ?? "failed";
            if (_task.IsCanceled) return "cancelled";
            return _task.Result.bundle == null ? _task.Result.error ?? "failed" : null;
        }
    }

    /// <summary>Something to yield from a routine: resumes once the opening has finished.</summary>
    public WaitUntil Wait() => new(() => _task.IsCompleted);
}
