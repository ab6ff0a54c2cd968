namespace GameConfig;

/// <summary>
/// Where configuration texts ("data/config/rest_rest", "data/other/level_shortInfo") come from.
/// Built-in resources by default; the bundle layer replaces <see cref="Source"/> in bundle mode
/// and falls back to the built-in text itself where a bundle is not loaded.
/// </summary>
public static class ConfigText
{
    /// <summary>Text of a configuration path, or null when there is none.</summary>
    public static Func<string, string?> Source { get; set; } = BuiltIn;

    /// <summary>The built-in text of a path (assets/Resources), or null.</summary>
    public static string? BuiltIn(string path) => Resources.LoadText(path);

    public static string? Get(string path)
    {
        try
        {
            return Source(path);
        }
        catch (Exception e)
        {
            Log.Error("config text " + path + ": " + e.Message);
            return null;
        }
    }
}
