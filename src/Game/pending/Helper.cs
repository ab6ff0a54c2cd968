/// <summary>Stand-in of the navigation helpers: records the jumps asked of it and runs their callbacks.</summary>
public static class Helper
{
    internal static readonly List<string> s_calls = new();

    public static void JumpToMain(Action? cb)
    {
        s_calls.Add("JumpToMain");
        cb?.Invoke();
    }
}
