using System.Globalization;

namespace Tools;

/// <summary>
/// The game's one "now" in whole Unix seconds, and the server clock's difference from it.
/// Main thread only.
/// </summary>
public static class Time
{
    public static readonly int s_magic_num;
    public static int s_unixtimer_diff;

    static readonly DateTime s_epochUtc = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The device's current UTC time, as the game's options give it.</summary>
    internal static DateTime UtcNow() => Nebrix.Core.GameOptions.Current.UtcNow?.Invoke() ?? DateTime.UtcNow;
    /// <summary>Zone of the device, as the game's options give it.</summary>
    internal static TimeZoneInfo Zone => Nebrix.Core.GameOptions.Current.Zone ?? TimeZoneInfo.Local;

    static Time()
    {
        s_magic_num = 999999999;
        s_unixtimer_diff = s_magic_num;
        GameState.Register(ResetForTests);
    }

    /// <summary>Forgets the server difference; tests only.</summary>
    internal static void ResetForTests() => s_unixtimer_diff = s_magic_num;

    public static int GetUnixTime_client() => GetUnixTime_client(UtcNow(), Zone);

    /// <summary>
    /// Local now minus the epoch taken in local time with the rules of 1970; off from true Unix time by
    /// any change of the zone's offset since then (summer time), which the server difference absorbs.
    /// </summary>
    public static int GetUnixTime_client(DateTime utcNow, TimeZoneInfo zone)
    {
        DateTime localNow = TimeZoneInfo.ConvertTimeFromUtc(ToUtc(utcNow), zone);
        return (int)(localNow - LocalEpoch(zone)).TotalSeconds;
    }

    public static void SetUnixTimer_server(int serverTime)
    {
        s_unixtimer_diff = serverTime - GetUnixTime_client();
    }

    public static int UnixTime_c2s(int t)
    {
        if (s_unixtimer_diff == s_magic_num)
        {
            Nebrix.Base.Log.Error("call SetUnixTimer_server first");
            return t;
        }
        return t + s_unixtimer_diff;
    }

    public static int UnixTime_s2c(int t)
    {
        if (s_unixtimer_diff == s_magic_num)
        {
            Nebrix.Base.Log.Error("call SetUnixTimer_server first");
            return t;
        }
        return t - s_unixtimer_diff;
    }

    public static string GetTimeZone() => GetTimeZone(UtcNow(), Zone);

    /// <summary>The zone's offset now in whole hours, signed, no leading zero ("+8", "-3", "+0").</summary>
    public static string GetTimeZone(DateTime utcNow, TimeZoneInfo zone)
    {
        TimeSpan offset = zone.GetUtcOffset(ToUtc(utcNow));
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        return sign + System.Math.Abs(offset.Hours).ToString(CultureInfo.InvariantCulture);
    }

    public static int GetTimeZone_n() => ParseTimeZone(GetTimeZone());

    public static int GetTimeZone_n(DateTime utcNow, TimeZoneInfo zone) => ParseTimeZone(GetTimeZone(utcNow, zone));

    static int ParseTimeZone(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static double GetUTCUnixTime()
    {
        DateTime utc = ToUtc(UtcNow());
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(utc, Zone);
        return GetUnixTime_client(utc, Zone) + (utc - local).TotalSeconds;
    }

    public static double GetUnixTimeByGMT(double utc, int gmt) => utc + gmt * 3600;

    public static DateTime Unix2datetime(int s) => LocalEpoch(Zone).AddSeconds(s);

    public static int Datetime2unix(DateTime d) => (int)(d - LocalEpoch(Zone)).TotalSeconds;

    static DateTime LocalEpoch(TimeZoneInfo zone) => TimeZoneInfo.ConvertTimeFromUtc(s_epochUtc, zone);

    static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };
}
