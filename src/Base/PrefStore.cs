using System.Globalization;
using System.Text.Json;

namespace Nebrix.Base;

/// <summary>
/// Typed int/float/string values by text key, kept in one JSON file. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically (temp file, flush, rename) and keeps it
/// readable by the user only; it also keeps the same text as the last good copy (".last" beside it),
/// which a file that no longer reads (cut short, damaged) is restored from. A key holds one kind at a time:
/// setting another kind replaces it.
/// </summary>
public sealed class PrefStore
{
    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly object _lock = new();
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    bool _dirty;

    /// <summary>The file the store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>The last copy that was written whole.</summary>
    public string LastGoodPath => FilePath + ".last";

    /// <summary>Opens the store of a file; a missing file is an empty store, an unreadable one is set aside.</summary>
    public PrefStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>Whether there are changes not yet written.</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (_lock) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key == null) return defaultValue;
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (key == null) return defaultValue;
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key == null) return defaultValue;
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? "" : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    void Set(string key, Entry entry)
    {
        if (key == null)
        {
            Log.Error("prefs: null key");
            return;
        }
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old == entry) return;
            _values[key] = entry;
            _dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_lock)
            if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the values to the file; false (logged) when the file could not be written.</summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_lock) bytes = Serialize();
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            WriteAtomically(FilePath, bytes);
            lock (_lock) _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("prefs: cannot write " + Path.GetFileName(FilePath) + ": " + e.Message);
            return false;
        }
        try
        {
            WriteAtomically(LastGoodPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The settings are saved; only their spare copy is older.
            Log.Warning("prefs: cannot keep the last good copy: " + e.Message);
        }
        return true;
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            RestrictToUser(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    static void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(path) != userOnly) File.SetUnixFileMode(path, userOnly);
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            WriteKind(w, "int", Kind.Int);
            WriteKind(w, "float", Kind.Float);
            WriteKind(w, "string", Kind.String);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void WriteKind(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _values)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.I); break;
                // Non-finite floats have no JSON number form; they are kept as text.
                case Kind.Float when float.IsFinite(e.F): w.WriteNumber(key, e.F); break;
                case Kind.Float: w.WriteString(key, e.F.ToString(CultureInfo.InvariantCulture)); break;
                default: w.WriteString(key, e.S); break;
            }
        }
        w.WriteEndObject();
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            // Lost between the two writes of a save, or removed by hand: the spare copy serves.
            if (TryRead(LastGoodPath, out _))
            {
                Log.Warning("prefs: no " + Path.GetFileName(FilePath) + ", restored the last good copy");
                _dirty = true;
            }
            return;
        }
        if (TryRead(FilePath, out string? error)) return;
        string aside = FilePath + ".bad";
        try { File.Move(FilePath, aside, overwrite: true); }
        catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { Log.Warning("prefs: cannot set aside: " + e2.Message); }
        if (TryRead(LastGoodPath, out _))
        {
            Log.Error("prefs: unreadable " + Path.GetFileName(FilePath) + " (" + error + "), kept as " + Path.GetFileName(aside) + "; restored the last good copy");
            // Written back at the next save.
            _dirty = true;
            return;
        }
        Log.Error("prefs: unreadable " + Path.GetFileName(FilePath) + " (" + error + "), kept as " + Path.GetFileName(aside) + "; starting empty");
    }

    /// <summary>Reads a file of the store's form into the values; false (values empty) when it does not read.</summary>
    bool TryRead(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            RestrictToUser(path);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            ReadKind(root, "int", Kind.Int);
            ReadKind(root, "float", Kind.Float);
            ReadKind(root, "string", Kind.String);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            _values.Clear();
            error = e.Message;
            return false;
        }
    }

    void ReadKind(JsonElement root, string name, Kind kind)
    {
        if (!root.TryGetProperty(name, out var obj) || obj.ValueKind != JsonValueKind.Object) return;
        int skipped = 0;
        foreach (var p in obj.EnumerateObject())
        {
            var v = p.Value;
            switch (kind)
            {
                case Kind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    _values[p.Name] = new Entry(Kind.Int, i, 0, null);
                    break;
                case Kind.Float when v.ValueKind == JsonValueKind.Number:
                    _values[p.Name] = new Entry(Kind.Float, 0, (float)v.GetDouble(), null);
                    break;
                case Kind.Float when v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                    _values[p.Name] = new Entry(Kind.Float, 0, f, null);
                    break;
                case Kind.String when v.ValueKind == JsonValueKind.String:
                    _values[p.Name] = new Entry(Kind.String, 0, 0, v.GetString() ?? "");
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        // Keys may carry account ids, so only the count is logged.
        if (skipped > 0) Log.Warning("prefs: skipped " + skipped + " bad " + name + " values");
    }
}
