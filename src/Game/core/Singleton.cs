namespace Nebrix.Core;

/// <summary>
/// Base of the program's managers: the one instance is made on first use and lives until the process ends or
/// <see cref="GameState.ResetAll"/> drops it.
/// </summary>
public class Singleton<T> where T : class, new()
{
    static T? _instance;

    static Singleton() => GameState.Register(ResetForTests);

    public static T Instance => _instance ??= new T();

    /// <summary>Whether the instance has been made yet (diagnostics and tests).</summary>
    public static bool HasInstance => _instance != null;

    /// <summary>Drops the instance so the next use makes a fresh one; tests only.</summary>
    internal static void ResetForTests() => _instance = null;
}
