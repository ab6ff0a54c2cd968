using System.Diagnostics;

namespace Nebrix.Base;

/// <summary>Time since this process started, for the start-up milestones the log reports once each.</summary>
public static class StartupClock
{
    static readonly DateTime s_start = ReadStart();
    static readonly HashSet<string> s_reported = new();

    static DateTime ReadStart()
    {
        try { return Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception) { return DateTime.UtcNow; }
    }

    public static double SinceStartMs => (DateTime.UtcNow - s_start).TotalMilliseconds;

    /// <summary>Logs "<paramref name="milestone"/> after N ms" (and what it cost, when given) the first time the
    /// milestone is reached in this process.</summary>
    public static void Reached(string milestone, string? detail = null)
    {
        lock (s_reported)
            if (!s_reported.Add(milestone)) return;
        Log.Info(milestone + " after " + ((long)SinceStartMs).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms"
            + (detail == null ? "" : " (" + detail + ")"));
    }
}
