/*
 * Drives the table logic with scripted notifications and checks both the mirrored records and what
 * the screen shows. Events usually follow the order of a hand: Enter seats the players, Begin
 * posts the blinds, Deal, Bet and Fold play it, and a result or End closes it. Seats in
 * notifications are server seats, while Seat and Holder take local ones, which differ unless the
 * own player sits at server seat 0. The deal tests also step the clock with Host.Run to meet
 * timers and tweens at chosen moments, and the last class plays a full table while it watches the
 * log.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.CardTable;

/// <summary>Notification sequences building the mirrored table: seats, blinds, bets, folds, cards and the hand's end.</summary>
public sealed class TableStateTests : TableFixture
{
    [Fact]
    public void Seats_turn_so_the_own_player_sits_at_local_seat_0()
    {
        // Local seats count on from the own server seat 3 and wrap at five: server 4 becomes 1,
        // server 0 becomes 2, server 1 becomes 3 and server 2 becomes 4.
        Feed(Enter((Self, 3), (21, 4), (22, 0), (23, 1), (24, 2)));
        Assert.Equal(3, Logic.m_selfPos);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { Self, 21, 22, 23, 24 }.Select(LocalSeat));
        Assert.Equal(0, Logic.pos_local2server(2));
        // The position asked for is a local seat: local 2 is server seat 0, which player 22 holds.
        // Server seat 2 belongs to player 24.
        Assert.Equal(22, Logic.GetPID_byPos(2));
        // The screen shows each seated player's records.
        Assert.Equal("p22", TextAt(Seat(2), "name/text"));
        // The fixture gives a player 50 chips per id, so player 22 has 1100.
        Assert.Equal(global::Tools.Format.FormatNumber1(1100), TextAt(Seat(2), "chip/text"));
    }

    [Fact]
    public void Before_any_entry_only_the_own_seat_shows_with_zero_chips_without_a_chip_stack()
    {
        // The fixture has already stored 1000 chips and entered the room. The stack is emptied
        // first and the room entered again, so that the screen is built from the empty record.
        DataItem.Instance.Set(new Item());
        Logic.LeaveRoom();
        Logic.EnterRoom(1);
        Assert.True(Seat(0).SceneObject.ActiveSelf);
        Assert.Equal("me", TextAt(Seat(0), "name/text"));
        Assert.Equal("0", TextAt(Seat(0), "chip/text"));
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(Seat(i).SceneObject.ActiveSelf));
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Holder(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void Blinds_bets_and_folds_build_the_chips_put_in()
    {
        Feed(Enter((Self, 0), (21, 1), (22, 2)));
        Feed(Begin(1, 2));
        Assert.True(Logic.IsInRound());
        // With the room's blind of 100 the little blind posts 50 and the big one 100. The own
        // player is at server seat 0, so server and local seats are equal here.
        Assert.Equal(50, Logic.m_map_pid_info[21].m_allChipBet);
        Assert.Equal(100, Logic.m_map_pid_info[22].m_allChipBet);
        Assert.Equal(0, Logic.m_map_pid_info[Self].m_allChipBet);
        Assert.True(Active(Seat(1), "bg/top/status/littleBlind"));
        Assert.True(Active(Seat(2), "bg/top/status/bigBlind"));
        Assert.Equal("100", TextAt(Seat(2), "beted/text"));

        // Bets add to what is already in: 21 goes from 50 to 300 and 22 from 100 to 500. The own
        // player had posted nothing, so the call makes 100.
        Feed(Bet(Self, 100, "call", 900));
        Feed(Bet(21, 250, "raise", 0));
        Feed(Bet(22, 400, "allIn", 0));
        Feed(Fold(Self));
        Assert.Equal(100, Logic.m_map_pid_info[Self].m_allChipBet);
        Assert.Equal(300, Logic.m_map_pid_info[21].m_allChipBet);
        Assert.Equal(500, Logic.m_map_pid_info[22].m_allChipBet);
        Assert.True(Logic.m_map_pid_info[22].m_isAllIn);
        Assert.True(Logic.m_map_pid_info[Self].m_isFold);
        Assert.Equal("300", TextAt(Seat(1), "beted/text"));
        Assert.True(Active(Seat(1), "bg/top/status/raise"));
        Assert.True(Active(Seat(0), "bg/top/status/fold"));
        // A seat's newer action takes the place of its older label: the fold clears the call.
        Assert.False(Active(Seat(0), "bg/top/status/call"));
        Assert.Equal("900", TextAt(Seat(0), "chip/text"));
    }

    [Theory]
    [InlineData(5, 2, 5)]
    [InlineData(100, 50, 100)]
    public void The_little_blind_is_half_the_big_one_rounded_down(int blind, int little, int big)
    {
        // Changes the entered room's blind directly, before Begin reads it. An odd 5 gives 5 / 2 =
        // 2 for the little blind, while the big blind stays 5.
        Logic.m_cfg!.blind = blind;
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1));
        Assert.Equal(little, Logic.m_map_pid_info[Self].m_allChipBet);
        Assert.Equal(big, Logic.m_map_pid_info[21].m_allChipBet);
    }

    [Fact]
    public void Events_for_players_not_seated_are_logged_and_change_nothing()
    {
        Feed(Enter((Self, 0), (21, 1)));
        // Nobody holds seat 3, which is logged as an error as well. The capture starts after this
        // line, so that it holds just the messages of the events below.
        Feed(Begin(0, 3));
        using var log = Log.Capture();
        Feed(Bet(99, 10, "call"));
        Feed(Fold(98));
        // One deal mixes an unknown player with a seated one: the entry for 97 is logged and
        // passed over, and the own two cards still arrive.
        Feed(Deal("preFlop", (97, "AH KH"), (Self, "2C 2D")));
        Assert.True(log.Contains(LogLevel.Error, "bet 99"));
        Assert.True(log.Contains(LogLevel.Error, "fold 98"));
        Assert.True(log.Contains(LogLevel.Error, "distCard 97"));
        Assert.Equal(2, Logic.m_map_pid_info[Self].m_allCard!.Count);
        Assert.Equal(2, Logic.m_map_pid_info.Count);
    }

    [Fact]
    public void A_blind_seat_nobody_holds_is_logged()
    {
        Feed(Enter((Self, 0), (21, 1)));
        using var log = Log.Capture();
        Feed(Begin(1, 4));
        Assert.True(log.Contains(LogLevel.Error, "GetPID_byPos can not come her 4"));
        // The missing big blind does not stop the little one, which player 21 has posted.
        Assert.Equal(50, Logic.m_map_pid_info[21].m_allChipBet);
    }

    [Fact]
    public void An_entry_without_the_own_player_before_any_own_seat_leaves_out_the_seat_past_the_last()
    {
        Assert.Equal(-1, Logic.m_selfPos);
        using var log = Log.Capture();
        // With no own seat known, server seat 4 would turn into local seat 5.
        Feed(Enter((21, 4), (22, 0)));
        // With the own seat at -1 the local seat is the server seat plus one: 4 gives 5, outside 0
        // to 4, so player 21 gets no record, while 0 gives 1 for player 22.
        Assert.True(log.Contains(LogLevel.Error, "enterTable bad seat 4 for 21"));
        Assert.False(Logic.m_map_pid_info.ContainsKey(21));
        Assert.Equal(1, LocalSeat(22));
        Assert.All(Logic.m_map_pid_info.Values, r => Assert.InRange(r.m_seatID, 0, TexasLogic.s_seatCount - 1));

        // A whole hand with that table draws without running off the seats.
        Feed(Begin(4, 0), Deal("preFlop", (22, "2C 3C")), Bet(22, 10, "call"), Deal("flop", (0, "QH JH 2H")), Fold(22), End(22));
        Assert.Equal("p22", TextAt(Seat(1), "name/text"));
        // Server seat 0 is the big blind and maps to local seat 1, so player 22 has 100 from the
        // blind and 10 from the call.
        Assert.Equal("110", TextAt(Seat(1), "beted/text"));
    }

    [Fact]
    public void The_room_id_is_kept_while_in_the_room_and_is_minus_1_after_leaving()
    {
        Assert.Equal(1, Logic.m_roomId);
        GameConfig.Manager.Instance.texas_room["room2"] = new GameConfig.texas_room { key = "room2", id = 2, blind = 20 };
        // Enters the second room without leaving the first: the id and the blind must both follow
        // the new row.
        Logic.EnterRoom(2);
        Assert.Equal(2, Logic.m_roomId);
        Assert.Equal(20, Logic.GetBlind());
        Logic.LeaveRoom();
        Assert.Equal(-1, Logic.m_roomId);
        Assert.False(Logic.IsInRoom());
    }

    [Fact]
    public void A_leave_during_a_hand_waits_for_the_end_of_the_hand()
    {
        Feed(Enter((Self, 0), (21, 1), (22, 2)));
        // No round has begun yet, so the leave takes effect at once and the seat is cleared.
        Feed(new TexasNtf { leaveTable = new TexasNtf_leaveTable { PID = 22 } });
        Assert.False(Logic.m_map_pid_info.ContainsKey(22));
        Assert.False(Seat(2).SceneObject.ActiveSelf);

        // Seats player 22 again, since the leave above removed that record.
        Feed(Enter((Self, 0), (21, 1), (22, 2)));
        Feed(Begin(0, 1));
        Feed(new TexasNtf { leaveTable = new TexasNtf_leaveTable { PID = 21 } });
        // During the hand the record stays, so that later events for this player still find it. It
        // goes when the end of the round arrives.
        Assert.True(Logic.m_map_pid_info.ContainsKey(21));
        Feed(End(Self, 22));
        Assert.False(Logic.m_map_pid_info.ContainsKey(21));
        Assert.False(Seat(1).SceneObject.ActiveSelf);
        Assert.True(Seat(2).SceneObject.ActiveSelf);
        Assert.False(Logic.IsInRound());
    }

    [Fact]
    public void A_second_entry_during_a_hand_rebuilds_every_record()
    {
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1), Deal("preFlop", (Self, "AH AD"), (21, "2C 3C")), Fold(21));
        Feed(Enter((Self, 0), (21, 1)));
        var r = Logic.m_map_pid_info[21];
        // Cards, chips put in and the fold mark belong to the old hand. The entry must not carry
        // them over, or the next hand would start with player 21 folded and 100 chips in.
        Assert.Null(r.m_allCard);
        Assert.Equal(0, r.m_allChipBet);
        Assert.False(r.m_isFold);
    }

    [Fact]
    public void Community_cards_collect_by_stage_and_the_own_type_follows_them()
    {
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1));
        Feed(Deal("preFlop", (Self, "AH KH"), (21, "2C 2D")));
        Assert.True(Active(Holder(0), "txt/HighCard"));
        // Own cards show faces, the others' backs.
        Assert.True(Active(Holder(0), "card1/front"));
        Assert.False(Active(Holder(1), "card1/front"));
        Assert.True(Active(Holder(1), "card1/back"));

        // Player id 0 in a deal marks the community cards, not a player's hand.
        Feed(Deal("flop", (0, "QH JH 3S")));
        Feed(Deal("turn", (0, "10H")));
        Feed(Deal("river", (0, "2S")));
        Assert.Equal(5, Logic.m_allDistCards.Count);
        // The own AH KH joins QH, JH and 10H from the table; 3S and 2S play no part. The label
        // changes from HighCard to RoyalFlush, and the old one must be hidden.
        Assert.Equal(Texas_cardType.RoyalFlush, Logic.guessSelfCardType("river"));
        Assert.True(Active(Holder(0), "txt/RoyalFlush"));
        Assert.False(Active(Holder(0), "txt/HighCard"));
        Assert.Equal(Enumerable.Repeat(true, 5), Enumerable.Range(1, 5).Select(i => Table.m_trDistCards!.Find("card" + i)!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_own_type_at_the_first_stage_is_a_pair_or_a_high_card_and_none_without_cards()
    {
        Feed(Enter((Self, 0), (21, 1)));
        // Asked before the deal, so the own record has no cards and the answer is None.
        Assert.Equal(Texas_cardType.None, Logic.guessSelfCardType("preFlop"));
        Feed(Begin(0, 1), Deal("preFlop", (Self, "7H 7S"), (21, "2C 3D")));
        Assert.Equal(Texas_cardType.OnePair, Logic.guessSelfCardType("preFlop"));
    }

    [Fact]
    public void One_event_alone_is_animated_several_are_not()
    {
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1));
        var beted = Seat(1).Find("beted")!;
        Feed(Bet(21, 10, "call"));
        Assert.True(Tween.IsTweening(beted));
        // Ends the tween of the single bet. Without this it could still be running and would be
        // mistaken for one started by the batch below.
        Tween.KillAll();
        Feed(Bet(21, 10, "call"), Bet(Self, 10, "call"));
        Assert.False(Tween.IsTweening(beted));
        Assert.False(Tween.IsTweening(Seat(0).Find("beted")!));
    }

    [Fact]
    public void An_open_card_event_changes_nothing_and_nothing_applies_without_a_table()
    {
        Feed(Enter((Self, 0), (21, 1)));
        // The second notification has no event set at all, and must pass through without effect.
        Feed(new TexasNtf { openCard = new TexasNtf_openCard { pid = 21 } }, new TexasNtf());
        Assert.Equal(2, Logic.m_map_pid_info.Count);
        Logic.LeaveRoom();
        Assert.False(Logic.IsInRoom());
        // The room has been left, so there is no table to seat anyone at and the map stays empty.
        Feed(Enter((Self, 0)));
        Assert.Empty(Logic.m_map_pid_info);
    }

    [Fact]
    public void A_bet_outside_the_known_kinds_shows_chips_but_no_label()
    {
        Feed(Enter((Self, 0), (21, 1)));
        // Player 21 is the big blind with 100 chips in, so a bet of 40 shows 140 even though its
        // kind is unknown.
        Feed(Begin(0, 1), Bet(21, 40, "blind?", 60));
        Assert.Equal("140", TextAt(Seat(1), "beted/text"));
        Assert.All(GameTexas.s_statusLabels, l => Assert.False(Active(Seat(1), "bg/top/status/" + l)));
    }

    [Fact]
    public void After_the_flop_check_call_and_raise_labels_clear_while_fold_and_all_in_stay()
    {
        Feed(Enter((Self, 0), (21, 1), (22, 2), (23, 3)));
        Feed(Begin(0, 1), Deal("preFlop", (Self, "2H 3H"), (21, "4C 5C"), (22, "6D 7D"), (23, "8S 9S")));
        // Puts one label of each sort on its own seat, so that the flop can be seen to clear some
        // and keep others.
        Feed(Check(Self), Bet(21, 10, "raise"), Fold(22), Bet(23, 10, "allIn"));
        Feed(Deal("flop", (0, "KH KD KC")));
        Assert.False(Active(Seat(0), "bg/top/status/check"));
        Assert.False(Active(Seat(1), "bg/top/status/raise"));
        Assert.True(Active(Seat(2), "bg/top/status/fold"));
        Assert.True(Active(Seat(3), "bg/top/status/allIn"));
    }

    [Fact]
    public void Results_mark_wins_and_losses_and_show_forced_cards()
    {
        Feed(Enter((Self, 0), (21, 1), (22, 2)));
        Feed(Begin(0, 1), Deal("preFlop", (Self, "AH AD"), (21, "KC KS"), (22, "2C 7D")));
        Feed(Deal("flop", (0, "AS 5H 9C")));
        // The three lists go by index: player 21 now holds 700 after losing 300. A change of 0 is
        // shown on the losing side, as "-0".
        Feed(new TexasNtf { result = new TexasNtf_result { allPID = { Self, 21, 22 }, allChipNow = { 1300, 700, 1000 }, allChipChanged = { 300, -300, 0 }, allForceShowCardPID = { 21 } } });
        Assert.Equal("+300", TextAt(Seat(0), "winOrLose/win"));
        Assert.Equal("-300", TextAt(Seat(1), "winOrLose/lose"));
        Assert.Equal("-0", TextAt(Seat(2), "winOrLose/lose"));
        Assert.True(Active(Seat(2), "winOrLose/lose"));
        Assert.Equal("700", TextAt(Seat(1), "chip/text"));
        // The forced cards open with their type; the own player is offered to show.
        Assert.True(Active(Holder(1), "card1/front"));
        Assert.True(Active(Holder(1), "txt/OnePair"));
        // Player 22 is in the result but not in the forced list, so that hand stays face down.
        Assert.False(Active(Holder(2), "card1/front"));
        Assert.True(Table.m_trCmd_showCard!.SceneObject.ActiveSelf);
        Assert.Equal(300, Table.m_lastSelfChange);
    }

    [Fact]
    public void A_shown_card_event_opens_that_seat_and_hides_the_show_panel()
    {
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1), Deal("preFlop", (Self, "AH AD"), (21, "KC KS")));
        // Opens the panel first; otherwise its being hidden at the end would prove nothing.
        Table.showShowCard();
        Feed(new TexasNtf { showCard = new TexasNtf_showCard { PID = 21 } });
        Assert.True(Active(Holder(1), "card2/front"));
        Assert.False(Table.m_trCmd_showCard!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_forced_leave_locks_input_for_4_seconds_then_goes_to_the_lobby()
    {
        APP.s_subScene = Consts.SubScene_texas;
        Logic.ForceLeaveTable(new ForceLeaveTable { strRoomKind = "texas", strReason = "whatever" });
        Assert.True(Helper.IsUILocked("coinmin"));
        Host.Run(3.9f);
        Assert.True(Helper.IsUILocked("coinmin"));
        // The two runs add up to 4.1 seconds, so the lock is seen on both sides of the 4 second
        // mark.
        Host.Run(0.2f);
        Assert.False(Helper.IsUILocked("coinmin"));
        // Leaves time for the change of scene, after which the room is left and the message box is
        // filled in.
        Host.Run(2f);
        Assert.False(Logic.IsInRoom());
        Assert.Equal(Consts.SubScene_main, APP.s_subScene);
        var box = DlgCommonHelper.Instance.m_param;
        Assert.Equal(("!!tips_not_enough_coin", 1), (box.m_desc, box.m_btnCount));
        Assert.NotNull(box.m_cbLeft);
    }
}

/// <summary>The community cards' deal: where they start, when they land and when the flip sounds play.</summary>
public sealed class DealAnimationTests : TableFixture
{
    [Fact]
    public void The_flop_drops_from_500_600_and_700_above_home_landing_at_1_0_1_6_and_2_2_seconds()
    {
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1), Deal("preFlop", (Self, "AH AD"), (21, "2C 3C")));
        // Drops the sounds of the earlier steps, so that the counts below cover the flop alone.
        Table.m_sounds.Clear();
        Feed(Deal("flop", (0, "KH QD JC")));
        var cards = Enumerable.Range(1, 3).Select(i => Table.m_trDistCards!.Find("card" + i)!).ToArray();
        var home = Table.m_distCardInfo.m_initPos;
        for (int i = 0; i < 3; i++) Assert.Equal(home[i].Y + 500 + 100 * i, cards[i].LocalPosition.Y, 1);
        // The first flip is a timer of no delay: it sounds at the next timer step.
        Host.Frame(1, 0f);
        Assert.Equal(1, Table.m_sounds.Count(s => s == AudioName.game_fanpai));
        // The second flip has sounded by 0.35 seconds and the third by 0.65, well before the first
        // card lands.
        Host.Run(0.35f);
        Assert.Equal(2, Table.m_sounds.Count(s => s == AudioName.game_fanpai));
        Host.Run(0.3f);
        Assert.Equal(3, Table.m_sounds.Count(s => s == AudioName.game_fanpai));
        // The clock now stands at 1.05 seconds: the first card, due at 1.0, is home, while the
        // second, due at 1.6, is still falling. The next two runs stop at 1.65 and 2.25 in the
        // same way, just past a landing.
        Host.Run(0.4f);
        Assert.Equal(home[0].Y, cards[0].LocalPosition.Y, 1);
        Assert.NotEqual(home[1].Y, cards[1].LocalPosition.Y, 1);
        Host.Run(0.6f);
        Assert.Equal(home[1].Y, cards[1].LocalPosition.Y, 1);
        Assert.NotEqual(home[2].Y, cards[2].LocalPosition.Y, 1);
        Host.Run(0.6f);
        Assert.Equal(home[2].Y, cards[2].LocalPosition.Y, 1);
        Assert.True(cards[0].Find("front")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("turn", 4)]
    [InlineData("river", 5)]
    public void A_turn_or_river_card_drops_500_onto_its_place_in_1_2_seconds(string stage, int place)
    {
        Feed(Enter((Self, 0), (21, 1)));
        Feed(Begin(0, 1));
        Table.m_sounds.Clear();
        // No flop was dealt before this, so the place on the table comes from the stage name and
        // not from how many cards already lie there.
        Feed(Deal(stage, (0, "9S")));
        var card = Table.m_trDistCards!.Find("card" + place)!;
        var home = Table.m_distCardInfo.m_initPos[place - 1];
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Equal(home.Y + 500, card.LocalPosition.Y, 1);
        // No frame has run since the deal, so this sound is played while the event is handled. The
        // flop's first flip needs a timer step.
        Assert.Equal(new[] { AudioName.game_fanpai }, Table.m_sounds.Where(s => s == AudioName.game_fanpai));
        Host.Run(1.25f);
        Assert.Equal(home.Y, card.LocalPosition.Y, 1);
    }
}

/// <summary>The table template carries every node the table screen reads.</summary>
public sealed class TableTemplateTests : TableFixture
{
    [Fact]
    public void A_whole_hand_on_the_built_template_logs_no_error()
    {
        using var log = Log.Capture();
        // Enters the room anew under the capture, so that errors from loading the screen are
        // caught along with those of the hand.
        Logic.LeaveRoom();
        Logic.EnterRoom(1);
        // Fills all five seats with the own player at server seat 2, so that nodes of every seat
        // are used and the seats are turned as well.
        Feed(Enter((Self, 2), (21, 3), (22, 4), (23, 0), (24, 1)));
        Feed(Begin(3, 4), Deal("preFlop", (Self, "AH KH"), (21, "2C 2D"), (22, "3C 4D"), (23, "5S 5D"), (24, "9C 8C")));
        Feed(Turn(23, 100));
        Feed(Turn(Self, 100, 1));
        Feed(Bet(Self, 100, "call", 900), Check(21), Fold(22));
        Feed(Deal("flop", (0, "QH JH 2H")), Deal("turn", (0, "10H")), Deal("river", (0, "3S")));
        Feed(new TexasNtf { showCard = new TexasNtf_showCard { PID = 24 } });
        Feed(new TexasNtf { result = new TexasNtf_result { allPID = { Self, 21 }, allChipNow = { 1500, 500 }, allChipChanged = { 500, -500 }, allForceShowCardPID = { 21 } } });
        Feed(End(Self, 21, 23, 24));
        // Lets running timers and tweens go on for 3 seconds before the log is read, since an
        // error may come from one of them.
        Host.Run(3f);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(Active(Holder(0), "txt/RoyalFlush"));
    }
}
