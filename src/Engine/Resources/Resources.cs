namespace Nebrix.Engine;

/// <summary>
/// Built-in resources by extension-less path under assets/Resources ("data/config/rest_rest").
/// Files are looked up with the extensions of their kind.
/// </summary>
public static partial class Resources
{
    static readonly string[] s_textExtensions = { ".txt", ".json", ".bytes", "" };

    /// <summary>Folder the paths are resolved in; tests may point it at a fixture.</summary>
    public static string Root { get; set; } = AppPaths.ResourcesFolder;

    /// <summary>Full path of the first file that exists for the path and extensions, or null.</summary>
    public static string? Resolve(string path, IEnumerable<string> extensions)
    {
        if (SafePath.Problem(path) != null) return null;
        foreach (var ext in extensions)
        {
            string full = Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Bytes of a built-in text or data file, or null when none lies at the path.</summary>
    public static byte[]? LoadBytes(string path)
    {
        string? full = Resolve(path, s_textExtensions);
        return full == null ? null : File.ReadAllBytes(full);
    }

    /// <summary>UTF-8 text of a built-in text file (a leading byte-order mark dropped), or null.</summary>
    public static string? LoadText(string path)
    {
        string? full = Resolve(path, s_textExtensions);
        return full == null ? null : File.ReadAllText(full);
    }
}
