/*
 * Checks how PlayerLogic makes a guest id, tells male heads from others and works out an energy
 * offer. The constructor fixes platform, app and clock so that ids can be compared as text; the
 * clock is static, so Dispose puts the real one back. A restart of the program is played by
 * nextRun, which drops the singleton but keeps the save store, so only stored values carry over.
 */
using System.Text.RegularExpressions;
using Nebrix.Engine;

namespace Game.Tests.Screens.Login;

/// <summary>The player facade: the guest id of a device and the energy purchase's offers.</summary>
public sealed class PlayerLogicTests : UIFixture
{
    public PlayerLogicTests()
    {
        GameSetting.Instance = new GameSetting { m_platForm = GameSetting.Platform.googlePlay, m_APP = GameSetting.APP.s1 };
        PlayerLogic.s_now = () => 1_767_225_700;
    }

    public override void Dispose()
    {
        PlayerLogic.s_now = global::Tools.Time.GetUnixTime_client;
        base.Dispose();
    }

    /// <summary>A later run of the program on the same device: a fresh facade over the same store.</summary>
    static string nextRun()
    {
        Singleton<PlayerLogic>.ResetForTests();
        return PlayerLogic.Instance.GetGuestID();
    }

    [Fact]
    public void With_a_device_id_every_run_gives_the_same_id_and_nothing_is_stored()
    {
        Options = Options with { DeviceId = () => "dev42" };
        // The id is the device id, the guest mark, the platform and the app, joined by
        // underscores.
        Assert.Equal("dev42_g_googlePlay_s1", PlayerLogic.Instance.GetGuestID());
        Assert.Equal("dev42_g_googlePlay_s1", nextRun());
        Assert.False(SaveDataManager.Instance.HasKey(SaveDataManager.Type.guestid));
    }

    [Fact]
    public void Without_a_device_id_the_first_run_stores_a_generated_id_that_later_runs_reuse()
    {
        Options = Options with { DeviceId = () => "" };
        using var log = Log.Capture();
        Rand.Reseed(7);
        // Three draws from seed 7 are noted, then the seed is set again and one draw is used up.
        // If making the id took numbers from the shared generator, the next two draws would no
        // longer equal the second and third noted here.
        int[] shared = { Rand.Range(0, 1000), Rand.Range(0, 1000), Rand.Range(0, 1000) };
        Rand.Reseed(7);
        Rand.Range(0, 1000);
        string id = PlayerLogic.Instance.GetGuestID();
        // The id opens with the fixed clock's seconds, followed by 20 letters from a to y.
        Assert.Matches(new Regex("^1767225700[a-y]{20}_g_googlePlay_s1$"), id);
        // The game's shared generator goes on as if nothing had happened.
        Assert.Equal(shared[1..], new[] { Rand.Range(0, 1000), Rand.Range(0, 1000) });
        // The account id reaches the log only masked.
        Assert.True(log.Contains(LogLevel.Warning, "guestid " + LogMask.Mask(id)));
        Assert.False(log.Contains(id));
        // An id made anew would now begin with 1800000000, so an equal id can only have come from
        // the store.
        PlayerLogic.s_now = () => 1_800_000_000;
        Assert.Equal(id, nextRun());
        Assert.Equal(id, SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.guestid, ""));
    }

    [Fact]
    public void Devices_without_an_id_in_the_same_second_get_different_ids()
    {
        Options = Options with { DeviceId = () => "" };
        var ids = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            // An empty store forces a new id each time, and since the clock stands still, only the
            // letters can make the 50 ids differ.
            SaveDataManager.Instance.m_store!.DeleteAll();
            Assert.True(ids.Add(nextRun()));
        }
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(111, true)]
    [InlineData(11, false)]
    public void Heads_from_one_hundred_up_are_male(int head, bool male)
    {
        DataPlayerInfo.Instance.Set(new msg.PlayerInfo { nHeadType = head });
        Assert.Equal(male, PlayerLogic.Instance.IsMale());
    }

    /// <summary>
    /// Overwrites two rows of the loaded configuration, so the expected offers do not depend on the
    /// shipped tables.
    /// </summary>
    void prices(int max, int price)
    {
        var cfg = global::GameConfig.Manager.Instance;
        cfg.rest_rest["max_energy"] = new global::GameConfig.rest_rest { key = "max_energy", nValue = max };
        cfg.rest_rest["energy_coin"] = new global::GameConfig.rest_rest { key = "energy_coin", nValue = price };
    }

    /// <summary>
    /// The offer is the smaller of the room left and what the coins buy. Energy 5 of 10 with 25
    /// coins at 10 each has room for 5 but pays for 2; energy 8 with 500 coins could pay for 50 but
    /// has room for 2. A full or overfull player gets the first toast, and 9 coins buy nothing and
    /// get the other. In the toast rows n is not read.
    /// </summary>
    [Theory]
    [InlineData(10, 500, false, "tips_energy_ismax", 0)]
    [InlineData(12, 500, false, "tips_energy_ismax", 0)]
    [InlineData(5, 25, false, null, 2)]
    [InlineData(5, 25, true, null, 2)]
    [InlineData(5, 9, false, "tips_only_not_enough_coin", 0)]
    [InlineData(8, 500, false, null, 2)]
    public void Energy_is_offered_as_far_as_the_coins_go(int energy, int coins, bool noEnergy, string? toast, int n)
    {
        prices(10, 10);
        DataFortune.Instance.Set(new msg.Fortune { nEnergy = energy, nCoin = coins });
        PlayerLogic.Instance.BuyEnergy(noEnergy, null);
        Host.Frame(3);
        var lan = LanLogic.Instance;
        if (toast != null)
        {
            Assert.Equal(lan.Get(toast), (Mgr.GetUI(UI.DlgCommonTip) as DlgCommonTip)?.m_curParm?.m_desc);
            Assert.False(Mgr.IsVisible(UI.DlgCommon));
            return;
        }
        var box = (DlgCommon)Mgr.GetUI(UI.DlgCommon)!;
        string text = lan.Get("tips_check_buy_energy").Replace("<1>", (n * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("<2>", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Running out of energy only puts a sentence in front of the question; the amount offered
        // stays the same.
        Assert.Equal((noEnergy ? lan.Get("tips_no_energy") : "") + text, box.m_param.m_desc);
        Assert.Equal(2, box.m_param.m_btnCount);
    }
}
