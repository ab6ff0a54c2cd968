namespace Nebrix.Engine;

/// <summary>
/// A sound asset: a built-in resource path ("audio/ui/click", a .wav, .ogg or .mp3 under assets/Resources), a
/// file, or bytes from a bundle. Nothing is read until a device plays it or its length is asked.
/// </summary>
public sealed class AudioClip : ISharedOnClone
{
    static readonly string[] s_extensions = { ".wav", ".ogg", ".mp3" };
    static readonly Dictionary<string, AudioClip?> s_loaded = new(StringComparer.Ordinal);

    byte[]? _data;
    float? _length;

    public string Name { get; }
    /// <summary>Resource path or file path it came from (the recording device reports it).</summary>
    public string Path { get; }
    /// <summary>Full file path, or null for clips held in memory.</summary>
    public string? FilePath { get; }
    /// <summary>".wav", ".ogg" or ".mp3".</summary>
    public string Extension { get; }
    /// <summary>The device's loaded copy.</summary>
    public object? DeviceHandle { get; set; }

    AudioClip(string name, string path, string? file, string ext, byte[]? data)
    {
        Name = name; Path = path; FilePath = file; Extension = ext.ToLowerInvariant(); _data = data;
    }

    /// <summary>The built-in sound at the resource path (once per path); null (logged) when there is none.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(resourcePath, out var c)) return c;
            string? file = Resources.Resolve(resourcePath, s_extensions);
            if (file == null) Log.Warning("no sound " + resourcePath);
            c = file == null ? null : new AudioClip(System.IO.Path.GetFileName(resourcePath), resourcePath, file, System.IO.Path.GetExtension(file), null);
            s_loaded[resourcePath] = c;
            return c;
        }
    }

    /// <summary>A clip of a sound file (downloaded or cached); null when the file does not exist.</summary>
    public static AudioClip? FromFile(string file)
    {
        if (!File.Exists(file)) { Log.Warning("no sound file " + file); return null; }
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(file), file, file, System.IO.Path.GetExtension(file), null);
    }

    /// <summary>A clip of encoded bytes (from a bundle); extension like ".wav".</summary>
    public static AudioClip FromBytes(string name, byte[] data, string extension) =>
        new(name, name, null, extension.StartsWith('.') ? extension : "." + extension, data);

    /// <summary>The encoded bytes, read on first use; null when unreadable.</summary>
    public byte[]? Data
    {
        get
        {
            if (_data != null || FilePath == null) return _data;
            try { _data = File.ReadAllBytes(FilePath); }
            catch (IOException e) { Log.Warning("sound unreadable " + Path + ": " + e.Message); }
            return _data;
        }
    }

    /// <summary>Length in seconds from the file's header (wav, ogg); 0 when it cannot be told.</summary>
    public float Length => _length ??= AudioHeader.Length(Data, Extension);

    public override string ToString() => Path;
}

/// <summary>Reads a sound's length from its header without decoding it.</summary>
internal static class AudioHeader
{
    public static float Length(byte[]? d, string ext)
    {
        if (d == null) return 0;
        try
        {
            return ext switch { ".wav" => Wav(d), ".ogg" => Ogg(d), _ => 0 };
        }
        catch (IndexOutOfRangeException) { return 0; }
        catch (ArgumentException) { return 0; }
    }

    static float Wav(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W') return 0;
        int byteRate = 0;
        long dataSize = -1;
        int p = 12;
        while (p + 8 <= d.Length)
        {
            int size = BitConverter.ToInt32(d, p + 4);
            if (size < 0) return 0;
            if (d[p] == 'f' && d[p + 1] == 'm' && d[p + 2] == 't' && p + 16 <= d.Length) byteRate = BitConverter.ToInt32(d, p + 16);
            else if (d[p] == 'd' && d[p + 1] == 'a' && d[p + 2] == 't' && d[p + 3] == 'a') { dataSize = System.Math.Min(size, d.Length - p - 8); break; }
            p += 8 + size + (size & 1);
        }
        return byteRate > 0 && dataSize >= 0 ? (float)(dataSize / (double)byteRate) : 0;
    }

    static float Ogg(byte[] d)
    {
        // Vorbis: the sample rate is in the identification header of the first page, the sample count is the
        // granule position of the last page.
        if (d.Length < 58 || d[0] != 'O' || d[1] != 'g' || d[2] != 'g' || d[3] != 'S') return 0;
        int segs = d[26];
        int packet = 27 + segs;
        if (packet + 16 > d.Length || d[packet] != 1) return 0;
        int rate = BitConverter.ToInt32(d, packet + 12);
        for (int p = d.Length - 14; p >= 0; p--)
        {
            if (d[p] != 'O' || d[p + 1] != 'g' || d[p + 2] != 'g' || d[p + 3] != 'S') continue;
            long granule = BitConverter.ToInt64(d, p + 6);
            return rate > 0 && granule > 0 ? (float)(granule / (double)rate) : 0;
        }
        return 0;
    }
}
