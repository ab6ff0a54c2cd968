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
}
