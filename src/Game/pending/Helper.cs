/// <summary>
/// Stand-in of the navigation until it lands: JumpToMain from the shooter leaves the game room and runs the
/// callback; every call is recorded.
/// </summary>
public static class Helper
{
    internal static readonly List<string> s_record = new();

    public static void JumpToMain(Action? callback)
    {
        s_record.Add("JumpToMain");
        if (NebrixLogic.Instance.IsInRoom()) NebrixLogic.Instance.LeaveRoom();
        callback?.Invoke();
    }
}
