namespace Nebrix.Core;

/// <summary>A key-value text file for desktop tools: one line per entry, the key, "||||", the value.</summary>
public static class LocalCache
{
    public static string s_CACHE_FILE = "";
    public static readonly string s_SPLITER = "||||";

    /// <summary>The cache file in the program's writable folder, fixed on first use.</summary>
    public static string GetCachePath()
    {
        if (s_CACHE_FILE.Length == 0) s_CACHE_FILE = FileUtils.GenPath_output("localcache.txt");
        return s_CACHE_FILE;
    }

    /// <summary>The value of the first line "key||||value" with exactly two parts, else def.</summary>
    public static string GetCache(string key, string def)
    {
        try
        {
            string path = GetCachePath();
            if (!File.Exists(path)) return def;
            foreach (string line in File.ReadAllLines(path))
            {
                string[] parts = line.Split(s_SPLITER);
                if (parts.Length == 2 && parts[0] == key) return parts[1];
            }
        }
        catch (Exception e)
        {
            Log.Error("localcache read error " + e.Message);
        }
        return def;
    }

    public static void SetCache(string key, string value)
    {
        try
        {
            string path = GetCachePath();
            var lines = File.Exists(path) ? new List<string>(File.ReadAllLines(path)) : new List<string>();
            string entry = key + s_SPLITER + value;
            bool replaced = false;
            for (int i = 0; i < lines.Count; i++)
            {
                string[] parts = lines[i].Split(s_SPLITER);
                if (parts.Length == 2 && parts[0] == key)
                {
                    lines[i] = entry;
                    replaced = true;
                }
            }
            if (!replaced) lines.Add(entry);
            FileUtils.CreateDirectoryByFilePath(path);
            FileUtils.WriteFileLines(path, lines);
        }
        catch (Exception e)
        {
            Log.Error("localcache write error " + e.Message);
        }
    }

    public static void ClearCache() => FileUtils.DeleteFile(GetCachePath());

    static LocalCache() => GameState.Register(ResetForTests);

    /// <summary>Forgets the fixed path so the next use follows the writable folder; tests only.</summary>
    internal static void ResetForTests() => s_CACHE_FILE = "";
}
