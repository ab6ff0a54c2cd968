/// <summary>
/// Stand-in of the navigation helpers: records the jumps asked of it and runs their callbacks; a jump to the
/// lobby from the shooter leaves the game room first, as the navigation does.
/// </summary>
public static class Helper
{
    internal static readonly List<string> s_calls = new();

    public static void JumpToMain(Action? cb)
    {
        s_calls.Add("JumpToMain");
        if (NebrixLogic.Instance.IsInRoom()) NebrixLogic.Instance.LeaveRoom();
        cb?.Invoke();
    }

    /// <summary>Named UI-input locks held; input is off while any is held.</summary>
    internal static readonly HashSet<string> s_locks = new();
    /// <summary>Lock and release calls in order (tests).</summary>
    internal static readonly List<string> s_lockCalls = new();

    public static void Disable_all_event(string key)
    {
        s_lockCalls.Add("Disable_all_event " + key);
        s_locks.Add(key);
    }

    public static void Enable_all_event(string key)
    {
        s_lockCalls.Add("Enable_all_event " + key);
        s_locks.Remove(key);
    }
}
