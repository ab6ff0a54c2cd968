using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>The idle-coin rules on the built-in tables, with the device clock pinned.</summary>
public class IdleCoinTests : ShooterFixture
{
    const int Last = 1_700_000_000;

    public IdleCoinTests() => pin(Last);

    // Device seconds are pinned through UTC in a zone without offsets.
    static void pin(int unix) =>
        Options = Options with { Zone = TimeZoneInfo.Utc, UtcNow = () => DateTime.UnixEpoch.AddSeconds(unix) };

    static void record(int last, int next) => DataNebrixInfo.Instance.Set(new msg.NebrixInfo { lastRewardTime = last, nNextLevel = next });

    [Theory]
    // seconds since the last collection (period 7200 in the table): full, ratio
    [InlineData(1800, false, 0.25f)]
    [InlineData(0, false, 0f)]
    [InlineData(7200, false, 1f)]
    [InlineData(7201, true, 1f)]
    [InlineData(-720, false, -0.1f)]
    public void Fill_state_for_a_time_since_the_last_collection(int since, bool full, float ratio)
    {
        record(Last, 3);
        pin(Last + since);
        var info = NebrixLogic.s_getIdleCoin_info();
        Assert.Equal(full, info.m_isFull);
        Assert.Equal(ratio, info.m_ratio, 4);
        Assert.Equal(Last, info.m_lastTime);
        Assert.Equal(Last + 7200, info.m_nextTime);
        Assert.NotSame(info, NebrixLogic.s_getIdleCoin_info());
    }

    [Fact]
    public void Coins_of_a_full_tree_and_the_level_count()
    {
        record(Last, 5);
        // 100 + 20 x 5; a revive with coins costs five times as much.
        Assert.Equal(200, NebrixLogic.s_getAllCoin());
        Assert.Equal(1000, 5 * NebrixLogic.s_getAllCoin());
        Assert.Equal(20, NebrixLogic.s_getAllLevelCount());
    }

    [Fact]
    public void Missing_rows_and_a_period_of_0_are_logged_not_divided_by()
    {
        var cfg = GameConfig.Manager.Instance;
        cfg.idleCoin_main["period"].nValue = 0;
        cfg.idleCoin_nebrix.Remove("initreward");
        cfg.idleCoin_nebrix.Remove("initReward");
        using var log = Log.Capture();
        record(Last, 2);
        var info = NebrixLogic.s_getIdleCoin_info();
        Assert.True(info.m_isFull);
        Assert.Equal(1f, info.m_ratio);
        Assert.Equal(40, NebrixLogic.s_getAllCoin());
        Assert.True(log.Contains(LogLevel.Error, "idleCoin_main period not above 0"));
        Assert.True(log.Contains(LogLevel.Error, "no idleCoin_nebrix row initReward"));
    }
}
