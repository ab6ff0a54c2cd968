namespace Nebrix.Base;

/// <summary>
/// The one owner of the game's process-wide state: every manager, data holder and static that keeps game state
/// registers its reset here where it is first made, so one call returns the whole game to a fresh start.
/// </summary>
public static class GameState
{
    static readonly object s_lock = new();
    static readonly List<Action> s_resets = new();

    /// <summary>Adds a reset; a type registers once, from its static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (s_lock) s_resets.Add(reset);
    }

    /// <summary>Forgets every registered piece of state: the next use of a manager makes a fresh one.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (s_lock) all = s_resets.ToArray();
        foreach (var reset in all) reset();
    }
}
