/*
 * Tests choosing a room from the list and leaving the table again, over three configured rooms
 * with adjoining coin ranges. ShowList stores the coins before it opens the list, so the
 * recommendation and the entry checks work from that amount. The static jump action is swapped for
 * one that records room ids, which shows a press getting through without a table being opened. The
 * leaving test follows the confirmation box, the request and the reply.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.CardTable;

/// <summary>The room list's recommendation, rows and entry checks, and leaving the table through the in-room bar.</summary>
public sealed class RoomListTests : MsgFixture
{
    readonly List<int> m_entered = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the action from before the
    /// swap. Dispose puts it back because a static field outlives the test.
    /// </summary>
    readonly Action<int> m_savedJump = UISelectTexas.s_jumpToTexas;

    public RoomListTests()
    {
        var rooms = GameConfig.Manager.Instance.texas_room;
        rooms["room1"] = new GameConfig.texas_room { key = "room1", id = 1, coinMin = 0, coinMax = 1000, blind = 10, maxChip = 100 };
        rooms["room2"] = new GameConfig.texas_room { key = "room2", id = 2, coinMin = 1000, coinMax = 10000, blind = 100, maxChip = 1000 };
        // A maximum of -1 stands for no upper limit.
        rooms["room3"] = new GameConfig.texas_room { key = "room3", id = 3, coinMin = 10000, coinMax = -1, blind = 1000, maxChip = 10000 };
        UISelectTexas.s_jumpToTexas = m_entered.Add;
    }

    public override void Dispose()
    {
        UISelectTexas.s_jumpToTexas = m_savedJump;
        base.Dispose();
    }

    UISelectTexas ShowList(int coins)
    {
        DataFortune.Instance.Set(new Fortune { nCoin = coins });
        UISelectTexas? list = null;
        UIManager.Instance.ShowUI(UI.UISelectTexas, ui => list = ui as UISelectTexas, null);
        Host.Frame(4);
        Assert.NotNull(list);
        return list!;
    }

    /// <summary>
    /// Exactly 1000 coins meet the maximum of room 1 and the minimum of room 2, and room 2 is
    /// recommended. With -5 coins no range fits and the result is 0, which leaves all three marks
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(500, 1)]
    [InlineData(1000, 2)]
    [InlineData(100000, 3)]
    [InlineData(-5, 0)]
    public void The_highest_room_whose_range_holds_the_coins_is_recommended(int coins, int room)
    {
        var list = ShowList(coins);
        Assert.Equal(room, list.m_recommended);
        Assert.Equal(3, list.m_rows!.Count);
        for (int i = 1; i <= 3; i++)
            Assert.Equal(i == room, list.m_rows[i - 1].Find("recommend")!.SceneObject.ActiveSelf);
        Assert.Equal("room2", list.m_rows[1].SceneObject.Name);
    }

    [Fact]
    public void A_room_without_upper_limit_shows_its_minimum_and_no_limit()
    {
        var list = ShowList(500);
        var cond = list.m_rows![2].Find("cond/txt")!.SceneObject.GetComponent<TextHelper>()!.text;
        Assert.Equal(global::Tools.Format.FormatNumber1(10000) + "-!!ui_not_limit", cond);
    }

    /// <summary>
    /// The upper limit is exclusive and the lower one inclusive: 1000 coins are too many for room 1
    /// yet enough for room 2.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, "!!tips_too_many_coin", false)]
    [InlineData(1000, 3, "!!tips_not_enough_coin", false)]
    [InlineData(1000, 2, null, true)]
    public void A_room_press_enters_only_when_the_coins_fit(int coins, int room, string? box, bool enters)
    {
        var list = ShowList(coins);
        // Clears the box after the list has opened, so a text found later belongs to this press.
        DlgCommonHelper.Instance.Reset();
        list.onClickRoom(room);
        Assert.Equal(enters, m_entered.Contains(room));
        if (box != null) Assert.Equal(box, DlgCommonHelper.Instance.m_param.m_desc);
    }

    [Fact]
    public void A_press_on_a_room_without_a_row_is_logged()
    {
        var list = ShowList(500);
        using var log = Log.Capture();
        list.onClickRoom(9);
        Assert.True(log.Contains(LogLevel.Error, "bad idx 9"));
        Assert.Empty(m_entered);
    }

    [Fact]
    public void Leaving_sends_the_recorded_room_and_its_reply_goes_back_to_the_lobby()
    {
        DataPlayerInfo.Instance.Set(new PlayerInfo { PID = 10 });
        APP.s_subScene = Consts.SubScene_texas;
        TexasLogic.Instance.EnterRoom(2);
        UIPlay? bar = null;
        UIManager.Instance.ShowUI(UI.UIPlay, ui => bar = ui as UIPlay, null);
        Host.Frame(4);
        Assert.NotNull(bar);

        using (var log = Log.Capture())
        {
            // No room is recorded in APP yet. The box still opens, but confirming it only logs an
            // error and sends nothing.
            bar!.onClickClose();
            DlgCommonHelper.Instance.m_param.m_cbRight!();
            Assert.True(log.Contains(LogLevel.Error, "bad roominfo"));
            Assert.False(Msg.m_allSendRecord.ContainsKey(IDMsg.leaveRoom));
        }

        APP.Instance!.m_roomInfo = new RoomInfo { strRoom = "texas", nRoomId = 2 };
        bar.onClickClose();
        Assert.Equal("!!tips_quite_game", DlgCommonHelper.Instance.m_param.m_desc);
        DlgCommonHelper.Instance.m_param.m_cbRight!();
        // The request stays in the send record until its reply arrives, so its content can be read
        // here. The room comes from the info recorded in APP.
        var sent = Msg.m_allSendRecord[IDMsg.leaveRoom].m_msgC2S.allMsg.roomInfo;
        Assert.Equal(("texas", 2), (sent!.strRoom, sent.nRoomId));
        // The reply goes in as a raw packet, the way network data arrives, and the frames after it
        // give the client time to return to the lobby.
        Msg.OnNetData(Packet(Reply(IDMsg.leaveRoom)));
        Host.Run(2f);
        Assert.Equal(Consts.SubScene_main, APP.s_subScene);
        Assert.Null(APP.Instance!.m_roomInfo);
        Assert.False(TexasLogic.Instance.IsInRoom());
    }
}
