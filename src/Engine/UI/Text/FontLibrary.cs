namespace Nebrix.Engine;

/// <summary>
/// Finds the game's font: the built-in font under assets/fonts first; when there is none, the fallback fonts named
/// in FallbackNames found in the folders or files of SearchList (hosts fill it with the platform's font folders),
/// with a warning. The fallbacks then form a chain: a glyph missing in the first comes from the next.
/// </summary>
public static class FontLibrary
{
    static Font? s_default;
    static readonly string[] s_extensions = { ".ttf", ".otf", ".ttc" };

    /// <summary>Files or folders searched for fallback fonts, in order (set by the host).</summary>
    public static List<string> SearchList { get; } = new();

    /// <summary>File names of the fallback fonts, the first found being the main face.</summary>
    public static List<string> FallbackNames { get; } = new() { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" };

    /// <summary>Folder of the built-in font.</summary>
    public static string BuiltInFolder { get; set; } = Path.Combine(AppPaths.BuiltInFolder, "fonts");

    /// <summary>The font texts use when they name none; loaded on first use. Tests set a fixed-advance font.</summary>
    public static Font Default
    {
        get => s_default ??= Load();
        set => s_default = value;
    }

    /// <summary>Forgets the loaded default (after the search list changed).</summary>
    public static void Reset() => s_default = null;

    /// <summary>Loads a font from files (a chain of faces); null when none parses.</summary>
    public static Font? FromFiles(string name, IEnumerable<string> files)
    {
        var faces = new List<TrueTypeFace>();
        foreach (var f in files)
        {
            var face = TrueTypeFace.Load(f);
            if (face != null) faces.Add(face);
        }
        if (faces.Count == 0) return null;
        var drawFaces = faces.Select(f => new FontFace(f.Path, (float)f.Ascender / f.UnitsPerEm, -(float)f.Descender / f.UnitsPerEm)).ToList();
        return new Font(name, new TrueTypeMetrics(faces), drawFaces);
    }

    static Font Load()
    {
        var builtIn = FindBuiltIn();
        if (builtIn != null)
        {
            var f = FromFiles(Path.GetFileNameWithoutExtension(builtIn), new[] { builtIn });
            if (f != null) return f;
        }
        var fallbacks = FindFallbacks();
        if (fallbacks.Count > 0)
        {
            var f = FromFiles(Path.GetFileNameWithoutExtension(fallbacks[0]), fallbacks);
            if (f != null)
            {
                Log.Warning("built-in font missing, using fallback font " + string.Join(", ", fallbacks));
                return f;
            }
        }
        Log.Error("no font found: texts are measured with fixed advances and not drawn");
        return Font.CreateFixed("none");
    }

    static string? FindBuiltIn()
    {
        try
        {
            if (!Directory.Exists(BuiltInFolder)) return null;
            return Directory.GetFiles(BuiltInFolder)
                .Where(p => s_extensions.Contains(Path.GetExtension(p).ToLowerInvariant()))
                .OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The fallback fonts found, in the order of FallbackNames.</summary>
    public static List<string> FindFallbacks()
    {
        var found = new List<string>();
        foreach (var name in FallbackNames)
        {
            foreach (var entry in SearchList)
            {
                var hit = FindIn(entry, name);
                if (hit != null) { found.Add(hit); break; }
            }
        }
        return found;
    }

    static string? FindIn(string entry, string fileName)
    {
        try
        {
            if (File.Exists(entry)) return string.Equals(Path.GetFileName(entry), fileName, StringComparison.OrdinalIgnoreCase) ? entry : null;
            if (!Directory.Exists(entry)) return null;
            var opts = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
            return Directory.EnumerateFiles(entry, fileName, opts).FirstOrDefault();
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
