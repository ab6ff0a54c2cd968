/*
 * Exercises the death dialog: its buttons in normal and arena mode, the revive for coins, the
 * revive by video and the way out. The constructor sets up a room, a next level and a paused
 * level; a test then opens the dialog with Open, clicks a button and, for coins, hands in the
 * reply. Outcomes are read from the shared NebrixLogic action, the dialog's status and the room's
 * m_adCount. A revive is confirmed by AssertRevived, which counts frames from the end of the hide.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Dialogs;

public class DeathDialogTests : DialogFixture
{
    /// <summary>
    /// Kept for its m_adCount, which must rise for a watched video and for nothing else.
    /// </summary>
    readonly GameNebrix m_room;

    public DeathDialogTests()
    {
        m_room = new SceneObject("game_nebrix").AddComponent<GameNebrix>();
        // The next level enters the price: the 3 here is the 3 in Price, so the two must change
        // together.
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = 3 });
        NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPause;
    }

    /// <summary>
    /// Worked out from the table: with an initReward of 10 and an everyLevelReward of 2 it would be
    /// 5 * (10 + 3 * 2) = 80.
    /// </summary>
    static int Price => 5 * (GameConfig.Manager.Instance.Get_idleCoin_nebrix("initReward")!.nValue
                             + 3 * GameConfig.Manager.Instance.Get_idleCoin_nebrix("everyLevelReward")!.nValue);

    DlgNebrixPlayerDie Open(NebrixLogic.mode mode = NebrixLogic.mode.normal)
    {
        // Set before the show, because the dialog picks its group of buttons by mode when it
        // opens.
        NebrixLogic.Instance.m_mode = mode;
        return Show<DlgNebrixPlayerDie>(UI.DlgNebrixPlayerDie);
    }

    /// <summary>Frames from the end of the hide until the revive ran; -1 when it did not within 60.</summary>
    int FramesUntilRevive()
    {
        // Waits out the hide first, so its length does not enter the count.
        Assert.True(UntilHidden(UI.DlgNebrixPlayerDie));
        for (int i = 1; i <= 60; i++)
        {
            Host.Frame();
            // Tested after the frame has run, so a revive in the first frame after the hide
            // returns 1.
            if (NebrixLogic.Instance.m_action == NebrixLogic.EAction.levelContinue) return i;
        }
        return -1;
    }

    void AssertRevived()
    {
        // The match is exact: a revive that comes too early fails like a late one, and the -1 of a
        // missing revive fails too.
        Assert.Equal(DlgNebrixPlayerDie.RebornFrames, FramesUntilRevive());
        Assert.True(NebrixManager.Instance.IsUpdating);
        // Read in the very frame of the revive, when the restarted clock has not advanced yet.
        Assert.Equal(0, NebrixManager.Instance.UpdateTime);
    }

    [Theory]
    [InlineData(NebrixLogic.mode.normal)]
    [InlineData(NebrixLogic.mode.areana)]
    public void The_buttons_follow_the_mode_and_the_price_follows_the_next_level(NebrixLogic.mode mode)
    {
        var area = Open(mode).Transform.Find("area")!;
        bool normal = mode == NebrixLogic.mode.normal;
        // Comparing the pair shows that one group is active and the other is not, in both modes.
        Assert.Equal((normal, !normal), (Active(area, "normal"), Active(area, "areana")));
        Assert.False(Active(area, "title/btnClose"));
        Assert.False(Active(area, "title/text"));
        Assert.Equal(Lan("ui_continue"), TextOf(area, "btnContinue/p/text"));
        Assert.Equal(Lan("ui_exit"), TextOf(area, (normal ? "normal" : "areana") + "/btnExit/p/text"));
        if (normal)
        {
            Assert.Equal(Lan("ui_nebrix_usecoin"), TextOf(area, "normal/btnCoin/p/text"));
            Assert.Equal(global::Tools.Format.FormatNumber1(Price), TextOf(area, "normal/btnCoin/coin/text"));
        }
    }

    [Fact]
    public void Too_few_coins_shows_the_toast_and_sends_nothing()
    {
        // One coin short is the edge of the refusal; the next test holds exactly the price and is
        // let through.
        DataFortune.Instance.Set(new Fortune { nCoin = Price - 1 });
        var dlg = Open();
        Click(dlg.Transform.Find("area/normal/btnCoin")!);
        Assert.Null(Pending(IDMsg.nebrixUseCoinReborn));
        Assert.Equal(new[] { Lan("tips_only_not_enough_coin") }, ToastTexts());
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.DlgNebrixPlayerDie));
    }

    /// <summary>
    /// The middle case has no error text but a non-zero id and is still refused, so the dialog must
    /// look at the id and not only at the text.
    /// </summary>
    public static TheoryData<string, int, bool> CoinReplies => new()
    {
        // error text, error id, revived
        { "", 0, true },
        { "", 5, false },
        { "not enough coin", 5, false },
    };

    [Theory, MemberData(nameof(CoinReplies))]
    public void Enough_coins_send_the_price_and_only_an_accepted_reply_revives(string err, int idErr, bool revived)
    {
        DataFortune.Instance.Set(new Fortune { nCoin = Price });
        var dlg = Open();
        Click(dlg.Transform.Find("area/normal/btnCoin")!);
        // The null-conditional chain turns a missing request into null, which then fails against
        // the price.
        Assert.Equal(Price, Pending(IDMsg.nebrixUseCoinReborn)?.nebrixUseCoinReborn?.coin);
        Answer(IDMsg.nebrixUseCoinReborn, null, err, idErr);
        if (revived) AssertRevived();
        else
        {
            // Gives a wrongly started hide or revive a second to show itself before the state is
            // checked.
            Host.Run(1f);
            Assert.Equal(UIInfo.Status.isNormal, Status(UI.DlgNebrixPlayerDie));
            Assert.NotEqual(NebrixLogic.EAction.levelContinue, NebrixLogic.Instance.m_action);
        }
        // Holds for accepted and refused replies alike: coins do not count as a video.
        Assert.Equal(0, m_room.m_adCount);
    }

    [Theory]
    [InlineData(DesktopPlugin.AdOutcome.Watched, NebrixLogic.mode.normal)]
    [InlineData(DesktopPlugin.AdOutcome.Watched, NebrixLogic.mode.areana)]
    [InlineData(DesktopPlugin.AdOutcome.Cancelled, NebrixLogic.mode.normal)]
    [InlineData(DesktopPlugin.AdOutcome.NotLoaded, NebrixLogic.mode.normal)]
    public void A_video_revive_counts_once_and_the_music_gets_its_volume_back(DesktopPlugin.AdOutcome outcome, NebrixLogic.mode mode)
    {
        var audio = AudioManager.Instance!;
        audio.SetBGM_volume(60);
        ((DesktopPlugin)SDKManager.Instance.Plugin).m_adOutcome = outcome;
        // Starting from 2 tells adding one (3) apart from setting the count to 1.
        m_room.m_adCount = 2;
        var dlg = Open(mode);
        Click(dlg.Transform.Find("area/btnContinue")!);
        // Muted while the video plays, the saved volume untouched.
        Assert.Equal(0, audio.bgmPlayer!.volume);
        Assert.Equal(60, audio.GetBGM_volume());
        Host.Frame(3);
        // The player's volume is the saved one times bgmVolumeScale, so it is not 60 itself; the 5
        // is the number of decimals compared. This is checked for cancelled and unloaded videos
        // too, as those must end the muting as well.
        Assert.Equal(audio.bgmVolumeScale * 60, audio.bgmPlayer.volume, 5);
        Assert.Equal(60, audio.GetBGM_volume());
        if (outcome == DesktopPlugin.AdOutcome.Watched)
        {
            AssertRevived();
            Assert.Equal(3, m_room.m_adCount);
        }
        else
        {
            // Without a watched video the dialog has to stay open, leaving the player the other
            // choices.
            Host.Run(1f);
            Assert.Equal(UIInfo.Status.isNormal, Status(UI.DlgNebrixPlayerDie));
            Assert.Equal(2, m_room.m_adCount);
        }
        if (outcome == DesktopPlugin.AdOutcome.NotLoaded) Assert.Contains(Lan("tips_ad_notLoaded"), ToastTexts());
    }

    [Fact]
    public void On_the_itch_build_the_video_button_points_to_the_store_instead()
    {
        GameSetting.Instance!.m_platForm = GameSetting.Platform.itch;
        var opened = new List<string>();
        // Collects the addresses in a list, so that the test opens no browser.
        DlgNebrixPlayerDie.s_openURL = opened.Add;
        try
        {
            var dlg = Open();
            Click(dlg.Transform.Find("area/btnContinue")!);
            Host.Frame(3);
            var box = Screen<DlgCommon>(UI.DlgCommon)!;
            Assert.Equal(Lan("tips_ad_redirect_googleplay"), box.m_param.m_desc);
            box.m_param.m_cbRight!();
            Assert.Equal(new[] { Consts.s_getGooglePlayURL() }, opened);
            // Being sent to the store is not a watched video, so the count stays at 0.
            Assert.Equal(0, m_room.m_adCount);
        }
        finally { DlgNebrixPlayerDie.s_openURL = url => Log.Info("open url " + url); }
    }

    [Theory]
    [InlineData(NebrixLogic.mode.normal, "btnRight", true)]
    [InlineData(NebrixLogic.mode.areana, "btnRight", true)]
    [InlineData(NebrixLogic.mode.normal, "btnLeft", false)]
    public void Exit_asks_first_then_hides_and_leaves_the_level(NebrixLogic.mode mode, string press, bool leaves)
    {
        var dlg = Open(mode);
        Click(dlg.Transform.Find("area/" + (mode == NebrixLogic.mode.normal ? "normal" : "areana") + "/btnExit")!);
        // Click aims at the rendered position of a button, so the confirm box needs time to appear
        // before it is pressed.
        Host.Run(0.5f);
        var box = Screen<DlgCommon>(UI.DlgCommon)!;
        Assert.Equal(Lan("tips_quite_play"), box.m_param.m_desc);
        Click(box.Transform.Find("area/two/" + press)!);
        Host.Run(1f);
        // The right button closes the dialog and leaves; the left one closes only the question, so
        // the dialog stays, no jump is recorded and the action remains none.
        Assert.Equal(leaves ? UIInfo.Status.none : UIInfo.Status.isNormal, Status(UI.DlgNebrixPlayerDie));
        Assert.Equal(leaves ? new[] { "JumpToMain" } : Array.Empty<string>(), Jumps);
        Assert.Equal(leaves ? NebrixLogic.EAction.exit : NebrixLogic.EAction.none, NebrixLogic.Instance.m_action);
    }
}
