namespace Nebrix.Base;

/// <summary>
/// The one check for relative paths that come from outside (server lists, downloads, cached images,
/// editor file names): the result always stays inside its folder.
/// </summary>
public static class SafePath
{
    /// <summary>Why a relative path was refused, or null when it is acceptable.</summary>
    public static string? Problem(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return "empty path";
        if (relative.Contains('\0')) return "NUL in path";
        if (relative.Contains('\\')) return "backslash in path";
        if (Path.IsPathRooted(relative) || relative.StartsWith('/')) return "rooted path";
        foreach (var seg in relative.Split('/'))
            if (seg == "..") return "parent segment in path";
        return null;
    }

    /// <summary>Joins a folder and an outside relative path; false (full = null) when refused.</summary>
    public static bool TryCombine(string folder, string? relative, out string? full)
    {
        full = null;
        if (Problem(relative) != null) return false;
        string root = Path.GetFullPath(folder);
        string candidate = Path.GetFullPath(Path.Combine(root, relative!));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(rootWithSep, StringComparison.Ordinal)) return false;
        full = candidate;
        return true;
    }
}
