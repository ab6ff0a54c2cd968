using Nebrix.Engine;
using ToolsTime = Tools.Time;

namespace Game.Tests.Tools;

/// <summary>Zones are built here, so nothing depends on the machine's zone.</summary>
static class Zones
{
    public static TimeZoneInfo Fixed(string id, int hours, int minutes = 0) =>
        TimeZoneInfo.CreateCustomTimeZone(id, new TimeSpan(hours, minutes, 0), id, id);

    /// <summary>UTC+0 in 1970, one hour ahead every summer from 2000 on.</summary>
    public static TimeZoneInfo SummerFrom2000()
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 31),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 31));
        return TimeZoneInfo.CreateCustomTimeZone("summer", TimeSpan.Zero, "summer", "summer", "summer-dst",
            new[] { rule });
    }
}

public class TimeClockTests
{
    static readonly DateTime Winter = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);   // Unix 1704067200
    static readonly DateTime Summer = new(2024, 7, 1, 0, 0, 0, DateTimeKind.Utc);   // Unix 1719792000

    [Fact]
    public void Device_time_is_unix_time_where_the_offset_never_changed()
    {
        Assert.Equal(1704067200, ToolsTime.GetUnixTime_client(Winter, TimeZoneInfo.Utc));
        Assert.Equal(1704067200, ToolsTime.GetUnixTime_client(Winter, Zones.Fixed("p8", 8)));
        Assert.Equal(1704067200, ToolsTime.GetUnixTime_client(Winter, Zones.Fixed("m330", -3, -30)));
    }

    [Fact]
    public void Device_time_runs_ahead_by_summer_time_gained_since_1970()
    {
        var zone = Zones.SummerFrom2000();
        Assert.Equal(1704067200, ToolsTime.GetUnixTime_client(Winter, zone));
        Assert.Equal(1719792000 + 3600, ToolsTime.GetUnixTime_client(Summer, zone));
    }

    [Theory]
    [InlineData(0, 0, "+0", 0)]
    [InlineData(8, 0, "+8", 8)]
    [InlineData(-5, 0, "-5", -5)]
    [InlineData(-3, -30, "-3", -3)]
    [InlineData(5, 30, "+5", 5)]
    [InlineData(0, -30, "-0", 0)]
    public void Time_zone_in_whole_hours(int hours, int minutes, string text, int n)
    {
        var zone = Zones.Fixed("z", hours, minutes);
        Assert.Equal(text, ToolsTime.GetTimeZone(Winter, zone));
        Assert.Equal(n, ToolsTime.GetTimeZone_n(Winter, zone));
    }

    [Fact]
    public void Time_zone_follows_summer_time()
    {
        Assert.Equal(1, ToolsTime.GetTimeZone_n(Summer, Zones.SummerFrom2000()));
    }

    [Fact]
    public void GetUnixTimeByGMT_adds_the_hours()
    {
        Assert.Equal(1000.0 + 8 * 3600, ToolsTime.GetUnixTimeByGMT(1000, 8));
    }
}

/// <summary>The server difference and the pinned clock are process-wide.</summary>
[Collection("Tools.Time")]
public class TimeServerTests : Nebrix.Tests.GameFixture
{
    static readonly DateTime Now = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public TimeServerTests() => Options = new GameOptions { UtcNow = () => Now, Zone = Zones.Fixed("p8", 8) };

    [Fact]
    public void Conversions_before_login_return_the_value_and_log()
    {
        using var log = Log.Capture();
        Assert.Equal(100, ToolsTime.UnixTime_c2s(100));
        Assert.Equal(100, ToolsTime.UnixTime_s2c(100));
        Assert.True(log.Contains(LogLevel.Error, "call SetUnixTimer_server first"));
    }

    [Fact]
    public void Conversions_after_login_use_the_difference()
    {
        int device = ToolsTime.GetUnixTime_client();
        ToolsTime.SetUnixTimer_server(device + 30);
        Assert.Equal(130, ToolsTime.UnixTime_c2s(100));
        Assert.Equal(100, ToolsTime.UnixTime_s2c(130));
    }

    [Fact]
    public void A_difference_equal_to_the_marker_counts_as_unset()
    {
        ToolsTime.SetUnixTimer_server(ToolsTime.GetUnixTime_client() + 999999999);
        using var log = Log.Capture();
        Assert.Equal(100, ToolsTime.UnixTime_c2s(100));
        Assert.True(log.Contains(LogLevel.Error, "call SetUnixTimer_server first"));
    }

    [Fact]
    public void Local_dates_round_trip()
    {
        DateTime d = ToolsTime.Unix2datetime(1704067200);
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0), d);
        Assert.Equal(1704067200, ToolsTime.Datetime2unix(d));
    }

    [Fact]
    public void Utc_unix_time_takes_the_offset_off()
    {
        Assert.Equal(1704067200.0, ToolsTime.GetUTCUnixTime() + 8 * 3600);
    }
}
