/*
 * Tests the dialog that turns coins into chips and back in steps of 1000, with a panel, slider and
 * button for each direction. A test sets the slider, presses the button, confirms a box whose text
 * must match, and waits for the server with Answered() before it reads the balances from
 * DataFortune and ProfileData. The order matters: balances change only with the answer, and chips
 * must be bought before they can be sold.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Profile;

public sealed class ExchangeTests : ProfileFixture
{
    DlgExchange Open() => Show<DlgExchange>(UI.DlgExchange);

    static Slider SliderOf(Transform panel) => panel.Find("Slider")!.SceneObject.GetComponent<Slider>()!;

    /// <summary>
    /// Coins and chips trade one to one, so the same amount fills both placeholders.
    /// </summary>
    static string Max(string key, string amount) => En(key).Replace("<1>", amount).Replace("<2>", amount);

    /// <summary>
    /// Called with the dialog already open: the count is changed in the current record, and Update
    /// makes the panels follow.
    /// </summary>
    void SetCoins(int coins)
    {
        DataFortune.Instance.Get().nCoin = coins;
        DataFortune.Instance.Update(null);
    }

    /// <summary>
    /// The slider counts thousands, rounded down: 2999 coins allow 2 steps, shown as 2.00K, and 999
    /// allow none, shown as a plain 0.
    /// </summary>
    [Theory]
    [InlineData(2999, 2, "2.00K")]
    [InlineData(999, 0, "0")]
    [InlineData(12000, 12, "12.00K")]
    public void The_coin_panel_allows_whole_steps_of_1000(int coins, int steps, string max)
    {
        var dlg = Open();
        SetCoins(coins);
        var panel = dlg.m_trToItem!;
        Assert.Equal(steps, SliderOf(panel).MaxValue);
        Assert.Equal(0, SliderOf(panel).Value);
        Assert.Equal(Max("ui_max_exchange_to_item", max), TextAt(panel, "txt"));
        Assert.Equal("0", TextAt(panel, "icon/cnt/text"));
    }

    [Fact]
    public void Tabs_switch_the_panels()
    {
        var dlg = Open();
        Assert.Equal(DlgExchange.TAB_TO_ITEM, dlg.m_curTab);
        Assert.True(dlg.m_trToItem!.SceneObject.ActiveSelf);
        Assert.False(dlg.m_trToCoin!.SceneObject.ActiveSelf);
        Press(dlg.m_trTab!, "btn2");
        Assert.Equal((DlgExchange.TAB_TO_COIN, false, true, true), (dlg.m_curTab, dlg.m_trToItem.SceneObject.ActiveSelf,
            dlg.m_trToCoin.SceneObject.ActiveSelf, dlg.m_trTab!.Find("btn2/selected")!.SceneObject.ActiveSelf));
        using var log = Log.Capture();
        // An unknown tab number is logged and leaves the current tab as it was.
        dlg.SetTab(7);
        Assert.Equal(DlgExchange.TAB_TO_COIN, dlg.m_curTab);
        Assert.True(log.Contains(LogLevel.Error, "SetTab 7"));
    }

    [Fact]
    public void Coins_become_chips_and_chips_coins_after_a_confirmation_and_both_panels_follow()
    {
        var dlg = Open();
        // The test begins with 3000 coins, so three steps spend them all and the slider's maximum
        // falls to 0.
        Assert.Equal(3000, DataFortune.Instance.Get().nCoin);
        var toItem = dlg.m_trToItem!;
        SliderOf(toItem).Value = 3;
        Assert.Equal("3.00K", TextAt(toItem, "icon/cnt/text"));
        Press(toItem, "btnGreen");
        Confirm(Max("tips_exchange_to_item", "3.00K"));
        Answered();
        Assert.Equal(0, DataFortune.Instance.Get().nCoin);
        Assert.Equal(3000, ProfileData.GetItemCount(ProfileData.ItemChip));
        Assert.Equal(0, SliderOf(toItem).MaxValue);
        // The chip panel is hidden at this point, yet its text must already show the new chips.
        Assert.Equal(Max("ui_max_exchange_to_coin", "3.00K"), TextAt(dlg.m_trToCoin!, "txt"));

        Press(dlg.m_trTab!, "btn2");
        var toCoin = dlg.m_trToCoin!;
        SliderOf(toCoin).Value = 2;
        Press(toCoin, "btnGreen");
        Confirm(Max("tips_exchange_to_coin", "2.00K"));
        Answered();
        // Two of the three steps go back, leaving 2000 coins and 1000 chips.
        Assert.Equal(2000, DataFortune.Instance.Get().nCoin);
        Assert.Equal(1000, ProfileData.GetItemCount(ProfileData.ItemChip));
    }

    [Fact]
    public void Zero_steps_ask_nothing()
    {
        var dlg = Open();
        // The slider still stands at 0, so the press must open no box and send no message.
        Press(dlg.m_trToItem!, "btnGreen");
        Host.Frame(3);
        Assert.Null(Box);
        Assert.Empty(Sent(IDMsg.exchangeCoinToItem));
    }

    [Fact]
    public void A_player_seated_at_a_card_table_is_told_to_leave_it_first()
    {
        var dlg = Open();
        SliderOf(dlg.m_trToItem!).Value = 1;
        Press(dlg.m_trToItem!, "btnGreen");
        Confirm(Max("tips_exchange_to_item", "1.00K"));
        Answered();
        MsgS2C? entered = null;
        // The player takes the seat only after buying chips, because the refusal under test
        // belongs to the way back. The wait makes sure the server has seated the player before the
        // next request.
        Msg.EnterRoom(new RoomInfo { strRoom = Consts.ROOM_TEXAS, nRoomId = 1 }, r => entered = r, null);
        Assert.True(Until(() => entered != null), "seated");

        Press(dlg.m_trTab!, "btn2");
        SliderOf(dlg.m_trToCoin!).Value = 1;
        Press(dlg.m_trToCoin!, "btnGreen");
        Confirm(Max("tips_exchange_to_coin", "1.00K"));
        Answered();
        // The refused exchange leaves the chips untouched, and the toast names the game to leave.
        Assert.Equal(1000, ProfileData.GetItemCount(ProfileData.ItemChip));
        Assert.Contains(En("tips_error_player_in_room").Replace("<1>", En("ui_texas")), ToastTexts());
    }

    /// <summary>
    /// Each row breaks one half of the condition for the toast: the first has the right error code
    /// with another room name, the second the texas name with another code.
    /// </summary>
    [Theory]
    [InlineData("zdkp", (int)IDError.enterRoom_inOtherRoom)]
    [InlineData("texas", 3)]
    public void Other_refusals_of_chips_to_coins_show_nothing(string desc, int error)
    {
        // Only the chips-to-coins answer is replaced, so the purchase of chips below still runs
        // normally and gives the test something to sell.
        Script.Override(IDMsg.exchangeChipToCoin, _ => new MsgS2C
        {
            head = new HeadS2C { ID = IDMsg.exchangeChipToCoin, IDErr = error, ErrDesc = desc, logdir = "" },
            allMsg = new AllMsgS2C(),
        });
        var dlg = Open();
        SliderOf(dlg.m_trToItem!).Value = 1;
        Press(dlg.m_trToItem!, "btnGreen");
        Confirm(Max("tips_exchange_to_item", "1.00K"));
        Answered();
        Press(dlg.m_trTab!, "btn2");
        SliderOf(dlg.m_trToCoin!).Value = 1;
        using var log = Log.Capture();
        Press(dlg.m_trToCoin!, "btnGreen");
        Confirm(Max("tips_exchange_to_coin", "1.00K"));
        Answered();
        Assert.Empty(ToastTexts());
        // The code for being in another room still leaves an error line with the room name; the
        // other code must not produce that line.
        Assert.Equal(error == (int)IDError.enterRoom_inOtherRoom, log.Contains(LogLevel.Error, "dealError_enterRoom " + desc));
    }
}
