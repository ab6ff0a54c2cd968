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

    static ConfigText() => GameState.Register(() => Source = BuiltIn);

    /// <summary>
    /// Reader of the built-in resources (assets/Resources); the game puts the engine's resource loader here,
    /// a process without one has no built-in texts.
    /// </summary>
    public static Func<string, string?> BuiltInReader { get; set; } = _ => null;

    /// <summary>The built-in text of a path, or null.</summary>
    public static string? BuiltIn(string path) => BuiltInReader(path);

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
