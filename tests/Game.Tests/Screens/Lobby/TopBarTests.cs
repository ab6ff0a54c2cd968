/*
 * Checks how the top bar follows the fortune and player data, counts down to the next energy
 * point, asks the server for a refresh and answers a click on the avatar. The tests show the bar
 * with showTop and then change data through Update, which makes it redraw; Set prepares the state
 * before the show. Time is moved by hand through Now, and a call to OnRepeatTime plays one tick.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Lobby;

/// <summary>The top bar: redraws on the data-change events, the energy countdown and its refresh request.</summary>
public class TopBarTests : LobbyFixture
{
    // rest_rest: "max_energy" 30, "energy_recover_s" 300.
    const int Max = 30, Recover = 300;

    UITop showTop() => ShowAndSettle<UITop>(UI.UITop);

    static Transform countdown(UITop top) => top.m_trEnergy!.Find("countdown")!;

    [Fact]
    public void Fortune_and_player_changes_redraw_the_bar()
    {
        var top = showTop();
        // No fortune was set, so the bar has to show 0 coins.
        Assert.Equal("0", TextOf(top.m_trCoin!.Find("Text")));
        DataFortune.Instance.Update(new Fortune { nCoin = 12345, nEnergy = Max });
        Assert.Equal(global::Tools.Format.FormatNumber1(12345), TextOf(top.m_trCoin.Find("Text")));
        Assert.Equal("30", TextOf(top.m_trEnergy!.Find("num")));
        DataPlayerInfo.Instance.Update(new PlayerInfo { strNickname = "Vega", nHeadType = 3 });
        Assert.Equal("Vega", TextOf(top.m_trSelf!.Find("Text")));
        var head = top.m_trSelf.Find("p/icon")!.SceneObject.GetComponent<SpriteHelper>()!;
        Assert.Equal(new[] { "head", "avatar_3" }, new[] { head.m_allAtlasName[0], head.m_allImageName[0] });
        Assert.Same(top.m_trCoin.Find("p/icon"), top.GetTrCoin());
    }

    /// <summary>
    /// The time left is 300 minus the seconds since the last recovery: 100 s ago leaves 200 s,
    /// shown as "0:3:20" without padding zeros. A null text is not checked; the empty text of the
    /// overdue case is what the label held before, as the bar opened at the cap.
    /// </summary>
    [Theory]
    // At the cap: no countdown.
    [InlineData(Max, 0, false, null, false)]
    [InlineData(Max + 5, 400, false, null, false)]
    [InlineData(10, 100, true, "0:3:20", false)]
    // Exactly due shows 0; overdue asks the server and leaves the text.
    [InlineData(10, Recover, true, "0:0:0", false)]
    [InlineData(10, Recover + 1, true, "", true)]
    public void Energy_countdown(int energy, int sinceRecover, bool shown, string? text, bool refresh)
    {
        // Opening at full energy keeps the show itself from sending a refresh, so a pending
        // request later can only come from the update.
        DataFortune.Instance.Set(new Fortune { nEnergy = Max });
        var top = showTop();
        Assert.False(Pending(IDMsg.refreshEnergy));
        DataFortune.Instance.Update(new Fortune { nEnergy = energy, nEnergyLastRecoverTime = UnixNow - sinceRecover });
        Assert.Equal(shown, Shown(countdown(top)));
        if (text != null) Assert.Equal(text, TextOf(countdown(top)));
        Assert.Equal(refresh, Pending(IDMsg.refreshEnergy));
    }

    [Fact]
    public void The_tick_counts_down_and_the_refresh_reply_redraws()
    {
        DataFortune.Instance.Set(new Fortune { nEnergy = Max });
        var top = showTop();
        // 299 s have passed, which leaves one. The first tick reaches 0 and sends nothing; the
        // second goes past it and sends the request.
        DataFortune.Instance.Update(new Fortune { nEnergy = 10, nEnergyLastRecoverTime = UnixNow - (Recover - 1) });
        Assert.Equal("0:0:1", TextOf(countdown(top)));
        Now = Now.AddSeconds(1);
        UIManager.Instance.OnRepeatTime();
        Assert.Equal("0:0:0", TextOf(countdown(top)));
        Now = Now.AddSeconds(1);
        UIManager.Instance.OnRepeatTime();
        Assert.True(Pending(IDMsg.refreshEnergy));
        // While it is pending the next ticks are refused by the message layer, not queued.
        UIManager.Instance.OnRepeatTime();
        Answer(IDMsg.refreshEnergy, new AllMsgS2C { fortune = new Fortune { nEnergy = 11, nEnergyLastRecoverTime = UnixNow } });
        Assert.False(Pending(IDMsg.refreshEnergy));
        Assert.Equal("11", TextOf(top.m_trEnergy!.Find("num")));
        // The reply's recovery time is the current moment, so the countdown starts again from the
        // full 300 s.
        Assert.Equal("0:5:0", TextOf(countdown(top)));
    }

    [Fact]
    public void Spending_energy_plays_the_minus_one_and_hides_it_after()
    {
        var top = showTop();
        var anim = top.m_trEnergy!.Find("numForAnim")!;
        Assert.False(Shown(anim));
        // The routine's handle is kept so that the end of the test can check that it finished by
        // itself and did not merely hide the text.
        var routine = top.StartCoroutine(top.PlayDecEnergy());
        Host.Frame(2);
        Assert.True(Shown(anim));
        Assert.Equal("-1", TextOf(anim));
        Host.Run(1.3f);
        Assert.False(Shown(anim));
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// There are three outcomes: the lobby opens the profile, the texas sub-scene shows a toast,
    /// and the nebrix one does neither.
    /// </summary>
    [Theory]
    [InlineData(Consts.SubScene_main, true, false)]
    [InlineData(Consts.SubScene_texas, false, true)]
    [InlineData(Consts.SubScene_nebrix, false, false)]
    public void The_avatar_opens_the_profile_only_in_the_lobby(int subScene, bool profile, bool toast)
    {
        var top = showTop();
        global::Nebrix.Shell.APP.s_subScene = subScene;
        // Capture has to begin before the click, since the logged template name is one of the two
        // signs that the profile was asked for.
        using var log = Log.Capture();
        Click(top.m_trSelf!);
        Host.Frame(3);
        // The profile dialog is asked for (its screen is built elsewhere: without it the manager names its template).
        Assert.Equal(profile, log.Lines.Any(l => l.Text.Contains("ui/DlgPlayerInfo")) || UIManager.Instance.GetUI(UI.DlgPlayerInfo) != null);
        Assert.Equal(toast, UIManager.Instance.GetUI(UI.DlgCommonTip) != null);
    }
}
