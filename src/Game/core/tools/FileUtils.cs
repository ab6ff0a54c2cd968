using System.Text;

namespace Nebrix.Core;

/// <summary>
/// Folders of the program and thin file operations. The read and write operations let the platform's
/// errors reach their caller; the copy and delete operations log theirs and go on.
/// </summary>
public static class FileUtils
{
    // The program's one cache of its folders: a fresh game state finds them again.
    public static string s_installPath = "";
    public static string s_outputPath = "";
    public static string s_gamedataPath = "";
    public static string s_debugPath = "";

    static FileUtils() => GameState.Register(() => s_installPath = s_outputPath = s_gamedataPath = s_debugPath = "");

    static readonly UTF8Encoding s_utf8 = new(false);

    // ---- folders ----

    public static string GetInstallPath()
    {
        if (s_installPath.Length == 0)
        {
            s_installPath = Tools.FileExt.InstallFolder();
            Log.Info("path GetInstallPath " + s_installPath);
        }
        return s_installPath;
    }

    public static string GenPath_install(string rel) => Path.Combine(GetInstallPath(), rel);

    /// <summary>The writable folder; logged on first use and again when a test points it elsewhere.</summary>
    public static string GetOutputPath()
    {
        string now = AppPaths.WritableFolder;
        if (s_outputPath != now)
        {
            s_outputPath = now;
            Log.Info("path GetOutputPath " + s_outputPath);
        }
        return s_outputPath;
    }

    /// <summary>
    /// The writable folder joined with rel; a rooted rel replaces the folder. For the program's own
    /// paths: a relative path from outside goes through <see cref="TryGenPath_output"/>.
    /// </summary>
    public static string GenPath_output(string rel) => Path.Combine(GetOutputPath(), rel);

    public static string GetGameDataPath()
    {
        if (s_gamedataPath.Length == 0)
        {
            s_gamedataPath = Path.Combine(AppPaths.InstallFolder, "gameData");
            Log.Info("path GetGameDataPath " + s_gamedataPath);
        }
        return s_gamedataPath;
    }

    public static string GenPath_gamedata(string rel) => Path.Combine(GetGameDataPath(), rel);

    public static string GetDebugPath()
    {
        string now = Path.Combine(GetOutputPath(), "debug");
        if (s_debugPath != now) s_debugPath = now;
        return s_debugPath;
    }

    public static string GenPath_debug(string rel) => Path.Combine(GetDebugPath(), rel);

    // ---- paths from outside ----

    /// <summary>Why a relative path from outside (server list, download, file name) is refused, or null.</summary>
    public static string? PathProblem(string? rel) => SafePath.Problem(rel);

    /// <summary>
    /// Joins an outside relative path under a folder, refusing rooted paths, ".." segments, NUL,
    /// backslashes and anything that would leave the folder; logs "bad path " and the path when refused.
    /// </summary>
    public static bool TryGenPath(string folder, string? rel, out string full)
    {
        if (SafePath.TryCombine(folder, rel, out string? combined) && combined != null)
        {
            full = combined;
            return true;
        }
        Log.Error("bad path " + rel);
        full = "";
        return false;
    }

    public static bool TryGenPath_output(string? rel, out string full) => TryGenPath(GetOutputPath(), rel, out full);

    public static bool TryGenPath_install(string? rel, out string full) => TryGenPath(GetInstallPath(), rel, out full);

    /// <summary>
    /// The downloaded copy of a bundle when it exists, else its install path (not tested for existence).
    /// A key that would leave the folders is refused: logged, and the empty text returned.
    /// </summary>
    public static string GetPath(string bundleKey)
    {
        if (!TryGenPath_output(bundleKey, out string output)) return "";
        if (File.Exists(output)) return output;
        return TryGenPath_install(bundleKey, out string install) ? install : "";
    }

    /// <summary>
    /// The bundle of the key, opened now from <see cref="GetPath"/> (the downloaded copy first). Null when
    /// there is no such file (error null) or it does not open (error tells why).
    /// </summary>
    public static AssetBundle? LoadAssetBundle(string bundleKey, out string? error)
    {
        error = null;
        string file = GetPath(bundleKey);
        if (file.Length == 0 || !File.Exists(file)) return null;
        return AssetBundle.Read(file, bundleKey, out error);
    }

    /// <summary>
    /// kind 1 with the writable copy (or the writable folder) when it exists, else kind 2 with the install
    /// path (or the install folder); a refused path gives kind 0 and the empty text.
    /// </summary>
    public static string TryGetFilePath(string rel, bool fullPath, out int kind)
    {
        if (!TryGenPath_output(rel, out string output)) { kind = 0; return ""; }
        if (File.Exists(output))
        {
            kind = 1;
            return fullPath ? output : GetOutputPath();
        }
        kind = 2;
        if (!fullPath) return GetInstallPath();
        return TryGenPath_install(rel, out string install) ? install : "";
    }

    // ---- files ----

    public static string GetFileText(string path) => File.ReadAllText(path, Encoding.UTF8);
    public static string[] ReadAllLines(string path) => File.ReadAllLines(path, Encoding.UTF8);
    public static byte[] GetFileBytes(string path) => File.ReadAllBytes(path);
    public static void WriteFileText(string path, string text) => File.WriteAllText(path, text, s_utf8);
    public static void WriteFileLines(string path, IEnumerable<string> lines) => File.WriteAllLines(path, lines, s_utf8);
    public static void WriteFileBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
    public static void AppendAllLines(string path, IEnumerable<string> lines) => File.AppendAllLines(path, lines, s_utf8);
    public static void AppendText(string path, string text) => File.AppendAllText(path, text, s_utf8);

    public static string PathCombine(string a, string b) => Path.Combine(a, b);
    public static bool FileExit(string? path) => File.Exists(path);
    public static bool DirExit(string? path) => Directory.Exists(path);
    public static string FormatPath(string path) => path?.Replace('\\', '/') ?? "";

    public static void Copy(string src, string dst, bool overwrite)
    {
        if (File.Exists(src)) File.Copy(src, dst, overwrite);
    }

    public static void CopyFile(string src, string dst)
    {
        try
        {
            if (!File.Exists(src))
            {
                Log.Info("not exist " + src);
                return;
            }
            CreateDirectoryByFilePath(dst);
            File.Copy(src, dst, true);
        }
        catch (Exception e)
        {
            Log.Info(string.Format("copy {0} to {1} error {2}", src, dst, e.Message));
        }
    }

    /// <summary>
    /// Copies every file below src into the same place below dst. Relative paths come from the path
    /// library, so a trailing separator on src loses nothing; one that is rooted or climbs out of dst is
    /// skipped with "bad path ".
    /// </summary>
    public static void CopyDirectory(string src, string dst, bool deleteDstIfExist)
    {
        src = FormatPath(src);
        dst = FormatPath(dst);
        try
        {
            if (deleteDstIfExist) DeleteDir(dst, true);
            if (!Directory.Exists(dst)) Directory.CreateDirectory(dst);
            if (!Directory.Exists(src)) Log.Info("not exist " + src);
            foreach (string file in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
            {
                string? target = CopyTarget(src, file, dst);
                if (target == null) continue;
                CreateDirectoryByFilePath(target);
                File.Copy(file, target, true);
            }
        }
        catch (Exception e)
        {
            Log.Info(string.Format("copy {0} to {1} error {2}", src, dst, e.Message));
        }
    }

    /// <summary>
    /// Where a file listed below src goes below dst: its relative path from the path library, checked
    /// to stay inside dst; null, logged "bad path ", when it is rooted or climbs out.
    /// </summary>
    internal static string? CopyTarget(string src, string file, string dst)
    {
        string rel = Path.GetRelativePath(Path.GetFullPath(src), Path.GetFullPath(file));
        if (Path.DirectorySeparatorChar != '/') rel = rel.Replace(Path.DirectorySeparatorChar, '/');
        if (Path.IsPathRooted(rel) || !SafePath.TryCombine(dst, rel, out string? target) || target == null)
        {
            Log.Info("bad path " + src + " " + file);
            return null;
        }
        return target;
    }

    public static void DeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Error("delete error " + e.Message);
        }
    }

    public static void DeleteDir(string path, bool recursive)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive);
        }
        catch (Exception e)
        {
            Log.Error("delete error " + e.Message);
        }
    }

    public static long GetFileSize(string path) => new FileInfo(path).Length;

    public static string[] GetFiles(string path, string pattern, bool recursive)
    {
        if (!Directory.Exists(path)) return Array.Empty<string>();
        return Directory.GetFiles(path, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
    }

    public static void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    public static void CreateDirectoryByFilePath(string filePath)
    {
        string? dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) CreateDirectory(dir);
    }

    /// <summary>Walks a folder in listing order: a folder calls onDir then, when recursive, is walked; a file calls onFile.</summary>
    public static void VisitDir(string dir, bool recursive, Action<string>? onFile, Action<string>? onDir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (string entry in Directory.GetFileSystemEntries(dir))
        {
            if (Directory.Exists(entry))
            {
                onDir?.Invoke(entry);
                if (recursive) VisitDir(entry, true, onFile, onDir);
            }
            else
            {
                onFile?.Invoke(entry);
            }
        }
    }

    /// <summary>Empties the writable folder.</summary>
    public static void CleanAllLocalFile()
    {
        string dir = GetOutputPath();
        DeleteDir(dir, true);
        CreateDirectory(dir);
    }
}
