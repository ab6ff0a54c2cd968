/// <summary>Stand-in of the analytics bridge: logs and keeps the events it is asked to send.</summary>
public static class FireBaseLogic
{
    internal static readonly List<string> s_events = new();

    public static void LogEvent(string name)
    {
        s_events.Add(name);
        Log.Info("LogEvent " + name);
    }
}
