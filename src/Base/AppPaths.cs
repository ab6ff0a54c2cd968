namespace Nebrix.Base;

/// <summary>The three folders the program reads and writes.</summary>
public static class AppPaths
{
    static string? s_writable;

    /// <summary>Folder of the executable.</summary>
    public static string InstallFolder => AppContext.BaseDirectory;

    /// <summary>Built-in resources shipped beside the executable.</summary>
    public static string BuiltInFolder => Path.Combine(InstallFolder, "assets");

    /// <summary>Resources loaded by path ("ui/UILogin", "data/config/rest_rest").</summary>
    public static string ResourcesFolder => Path.Combine(BuiltInFolder, "Resources");

    /// <summary>Per-user folder for settings, downloads, caches and logs.</summary>
    public static string WritableFolder
    {
        get
        {
            if (s_writable != null) return s_writable;
            string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "nebrix-user");
            s_writable = Path.Combine(baseDir, "Nebrix");
            CreatePrivateFolder(s_writable);
            return s_writable;
        }
    }

    public const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Makes the folder (mode 0700), or takes group and others off an existing one: it holds ids of the player.</summary>
    public static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, UserOnlyFolder);
        else if ((File.GetUnixFileMode(path) & ~UserOnlyFolder) != 0) File.SetUnixFileMode(path, UserOnlyFolder);
    }

    /// <summary>Takes group and others off a file (mode 0600).</summary>
    public static void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if ((File.GetUnixFileMode(path) & ~UserOnlyFile) != 0) File.SetUnixFileMode(path, UserOnlyFile);
    }

    /// <summary>Points the writable folder elsewhere (tests give each run a temporary folder).</summary>
    public static void OverrideWritableFolder(string path)
    {
        Directory.CreateDirectory(path);
        s_writable = Path.GetFullPath(path);
    }
}
