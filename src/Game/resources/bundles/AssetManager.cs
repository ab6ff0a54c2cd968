namespace Nebrix.Content;

/// <summary>
/// The persistent folder at start-up (made with its "res" and "config" subfolders), its log files and the
/// CRC caches of its files.
/// </summary>
public class AssetManager : Singleton<AssetManager>
{
    public readonly Dictionary<string, uint> m_crcCache = new(StringComparer.Ordinal);
    public readonly Dictionary<string, uint> m_crcServer = new(StringComparer.Ordinal);

    /// <summary>How many times the start-up ran <see cref="InitOnce"/> (diagnostics and tests).</summary>
    internal int m_initCount;

    /// <summary>Makes the persistent folder and its "res" and "config" subfolders when missing.</summary>
    public void InitOnce()
    {
        m_initCount++;
        string root = PersistantPath();
        try
        {
            FileUtils.CreateDirectory(root);
            Log.Info("persist path " + root);
            FileUtils.CreateDirectory(GetPath_res());
            FileUtils.CreateDirectory(GetPath_config());
        }
        catch (Exception e)
        {
            Log.Error("persist path " + root + " failed: " + e.Message);
        }
    }

    public string PersistantPath() => FileUtils.GetOutputPath();

    public string GetPath_res() => PersistantPath() + "/res";

    public string GetPath_config() => PersistantPath() + "/config";

    public string GenPath_output(string filename) => PersistantPath() + "/" + filename;

    /// <summary>Text of a log file under "log"; empty when missing or unreadable, or when the name leaves the folder.</summary>
    public string LoadLogfile(string name)
    {
        if (!FileUtils.TryGenPath(PersistantPath() + "/log", name, out string path)) return "";
        try
        {
            return File.Exists(path) ? FileUtils.GetFileText(path) : "";
        }
        catch (Exception e)
        {
            Log.Error("LoadLogfile " + name + " " + e.Message);
            return "";
        }
    }

    public void WriteLogfile(string name, string content)
    {
        if (!FileUtils.TryGenPath(PersistantPath() + "/log", name, out string path)) return;
        try
        {
            FileUtils.CreateDirectoryByFilePath(path);
            FileUtils.WriteFileText(path, content ?? "");
        }
        catch (Exception e)
        {
            Log.Error("WriteLogfile " + name + " " + e.Message);
        }
    }

    /// <summary>CRC-32 of a file of the persistent folder, computed once and cached; 0 when it cannot be read.</summary>
    public uint GetCRC(string filename)
    {
        if (m_crcCache.TryGetValue(filename, out uint crc)) return crc;
        if (!FileUtils.TryGenPath(PersistantPath(), filename, out string path)) return 0;
        try
        {
            if (!File.Exists(path)) return 0;
            crc = CRC32.GetCRC32(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Log.Error("GetCRC " + filename + " " + e.Message);
            return 0;
        }
        m_crcCache[filename] = crc;
        return crc;
    }

    public bool HasCRC(string filename) =>
        m_crcCache.ContainsKey(filename) ||
        (FileUtils.TryGenPath(PersistantPath(), filename, out string path) && File.Exists(path));

    public void EraseCacheCRC(string filename) => m_crcCache.Remove(filename);

    public uint GetServerCRC(string filename) => m_crcServer.TryGetValue(filename, out uint crc) ? crc : 0;

    public void AddServerCRC(string filename, uint crc) => m_crcServer[filename] = crc;
}
