namespace Nebrix.PatternEditor;

/// <summary>
/// Where the editors look for layout files: under the application's data folder (the folder the game-data
/// folder is made in), in one folder per editor, named after the layout with the template-file suffix.
/// The editors only test whether such files exist; they write none.
/// </summary>
public static class EditorFiles
{
    public const string MazeFolder = "/meishu/mazeWindow/";
    public const string PointImageFolder = "/meishu/pointImage/";
    public const string FinalMark = "_final";

    /// <summary>The folder the game's options name (tests use a temporary one), else the install folder.</summary>
    public static string DataFolder => (GameOptions.Current.EditorDataFolder ?? AppPaths.InstallFolder).TrimEnd('/', '\\');

    /// <summary>
    /// The layout file of a typed name, or its final form; "" (logged "bad path ") for a name that would
    /// leave the editor's folder, so nothing outside it is ever looked at.
    /// </summary>
    public static string LayoutPath(string folder, string name, bool final)
    {
        string file = (name ?? "") + (final ? FinalMark : "") + GroupManager.TemplateSuffix;
        string rel = folder.Trim('/') + "/" + file;
        if (!SafePath.TryCombine(DataFolder, rel, out _))
        {
            Log.Error("bad path " + name);
            return "";
        }
        return DataFolder + folder + file;
    }

    public static bool Exists(string path) => path.Length > 0 && FileUtils.FileExit(path);
}
