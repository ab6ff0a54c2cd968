using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tools;

/// <summary>
/// The small text formats of the local store, the plug-in and the downloaded lists, plus a few general
/// utilities (line search, text and byte conversion, dumps, deep copies, folder copy and walk).
/// </summary>
public static class Default
{
    static readonly Regex s_item = new("(.+)=(.+)", RegexOptions.CultureInvariant);

    /// <summary>Parameter text "k=v,k=v" as ordered pairs; an item is split at its last "=".</summary>
    public static List<KeyValuePair<string, string>> ParseConfig1(string? data)
    {
        var result = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(data)) return result;
        foreach (string item in data.Split(','))
        {
            if (string.IsNullOrWhiteSpace(item)) continue;
            Match m = s_item.Match(item);
            if (!m.Success)
            {
                Log.Error("bad reg " + item + "," + data);
                continue;
            }
            result.Add(new KeyValuePair<string, string>(m.Groups[1].Value.Trim(), m.Groups[2].Value.Trim()));
        }
        return result;
    }

    /// <summary>
    /// Parameter text as a map; a later item with the same key wins. The map keeps insertion order, also
    /// after a removal, so that writing it back keeps the stored keys first and the added ones after them.
    /// </summary>
    public static OrderedDictionary<string, string> ParseConfig3(string? data)
    {
        var map = new OrderedDictionary<string, string>();
        foreach (var kv in ParseConfig1(data)) map[kv.Key] = kv.Value;
        return map;
    }

    /// <summary>Writes the entries in their order as "k=v" joined by ","; nothing is escaped.</summary>
    public static string FmtConfig3(IEnumerable<KeyValuePair<string, string>>? map)
    {
        if (map == null) return "";
        var sb = new StringBuilder();
        foreach (var kv in map)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(kv.Key).Append('=').Append(kv.Value);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Record text: one record per line, items "k=v" separated by ";". Blank lines and lines starting
    /// with "//" are skipped; an item without "=" (also the empty one after a trailing ";") is skipped.
    /// </summary>
    public static List<Dictionary<string, string>> ParseConfig2(string? text)
    {
        var result = new List<Dictionary<string, string>>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var map = new Dictionary<string, string>();
            foreach (string item in line.Split(';'))
            {
                int eq = item.IndexOf('=');
                if (eq < 0) continue;
                map[item[..eq].Trim()] = item[(eq + 1)..].Trim();
            }
            result.Add(map);
        }
        return result;
    }

    /// <summary>Key/value line text: "key=" lines set the current key, "value=" lines store under it.</summary>
    public static Dictionary<string, string> ParseConfig(string[]? lines)
    {
        var map = new Dictionary<string, string>();
        if (lines == null) return map;
        string key = "";
        foreach (string line in lines)
        {
            if (line == null) continue;
            if (line.StartsWith("key=", StringComparison.Ordinal)) key = line[4..].Trim();
            else if (line.StartsWith("value=", StringComparison.Ordinal)) map[key] = line[6..].Trim();
        }
        return map;
    }

    /// <summary>First index at or after start whose line equals target exactly, else -1.</summary>
    public static int FindLine(string[]? lines, int start, string target)
    {
        if (lines == null) return -1;
        for (int i = System.Math.Max(start, 0); i < lines.Length; i++)
            if (string.Equals(lines[i], target, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Kind 1 is UTF-8; any other kind is the platform default, which is UTF-8 here too.</summary>
    public static string Bytes2Str(byte[]? bytes, int kind)
    {
        if (bytes == null) return "";
        return (kind == 1 ? Encoding.UTF8 : Encoding.Default).GetString(bytes);
    }

    public static byte[] Str2Bytes(string? text, int kind)
    {
        if (text == null) return Array.Empty<byte>();
        return (kind == 1 ? Encoding.UTF8 : Encoding.Default).GetBytes(text);
    }

    public static int IndexArray<T>(T[]? array, Predicate<T> predicate)
    {
        if (array == null) return -1;
        for (int i = 0; i < array.Length; i++)
            if (predicate(array[i])) return i;
        return -1;
    }

    public static string DumpDict<K, V>(IDictionary<K, V>? map, Func<K, string>? keyFmt, Func<V, string>? valueFmt)
    {
        var sb = new StringBuilder();
        sb.Append("(count:").Append(map?.Count ?? 0).Append(')');
        if (map == null) return sb.ToString();
        foreach (var kv in map)
        {
            sb.Append('\n');
            sb.Append(keyFmt != null ? keyFmt(kv.Key) : kv.Key?.ToString());
            sb.Append("     ");
            sb.Append(valueFmt != null ? valueFmt(kv.Value) : kv.Value?.ToString());
        }
        return sb.ToString();
    }

    public static string DumpList<T>(IList<T>? list, Func<T, string>? fmt)
    {
        var sb = new StringBuilder();
        sb.Append("(count:").Append(list?.Count ?? 0).Append(')');
        if (list == null) return sb.ToString();
        for (int i = 0; i < list.Count; i++)
            sb.Append('(').Append(i).Append(',').Append(fmt != null ? fmt(list[i]) : list[i]?.ToString()).Append(')');
        return sb.ToString();
    }

    /// <summary>
    /// Deep copy through a serialized form. The runtime no longer has a binary object serializer, so this
    /// is the JSON copy (public fields included); default on failure.
    /// </summary>
    public static T? DeepCopyByBin<T>(T obj) => DeepCopyByJson(obj);

    /// <summary>Deep copy through the record serializer; only what it writes survives; default on failure.</summary>
    public static T? DeepCopyByJson<T>(T obj)
    {
        if (obj == null) return default;
        try
        {
            string text = JsonSerializer.Serialize(obj, Json.s_options);
            return JsonSerializer.Deserialize<T>(text, Json.s_options);
        }
        catch (Exception e)
        {
            Log.Error("deep copy error " + e.Message);
            return default;
        }
    }

    /// <summary>Stable identifier of this machine and user.</summary>
    public static string GetDID() => DeviceId.Get();

    /// <summary>Copies a folder tree into dst, which must exist; overwrites files. Any error ends the copy.</summary>
    public static void CopyDir(string src, string dst)
    {
        try
        {
            CopyDirImpl(src, dst);
        }
        catch (Exception e)
        {
            Log.Error("复制文件出现异常" + e.Message);
        }
    }

    static void CopyDirImpl(string src, string dst)
    {
        foreach (string entry in Directory.GetFileSystemEntries(src))
        {
            string target = Path.Combine(dst, Path.GetFileName(entry));
            if (Directory.Exists(entry))
            {
                if (!Directory.Exists(target)) Directory.CreateDirectory(target);
                CopyDirImpl(entry, target);
            }
            else
            {
                File.Copy(entry, target, true);
            }
        }
    }

    public static void VisitDir(string dir, bool recursive, Action<string>? onFile, Action<string>? onDir) =>
        FileUtils.VisitDir(dir, recursive, onFile, onDir);
}
