namespace Nebrix.Tests;

/// <summary>Where window tests save their screenshots: TestResults at the repository root (beside Nebrix.slnx).</summary>
public static class TestResultsFolder
{
    public static string Path
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Nebrix.slnx"))) dir = dir.Parent;
            string folder = System.IO.Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults", "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }
}
