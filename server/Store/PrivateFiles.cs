namespace Nebrix.Server.Store;

/// <summary>Files and folders that hold account ids: readable by the user only (0600, folders 0700).</summary>
internal static class PrivateFiles
{
    public const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, UserOnlyFolder);
        else if ((File.GetUnixFileMode(path) & ~UserOnlyFolder) != 0) File.SetUnixFileMode(path, UserOnlyFolder);
    }

    /// <summary>Makes an empty file that only the user can read; nothing when it exists.</summary>
    public static void CreateEmpty(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        try
        {
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
        }
    }

    public static void RestrictFile(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if ((File.GetUnixFileMode(path) & ~UserOnlyFile) != 0) File.SetUnixFileMode(path, UserOnlyFile);
    }
}
