/*
 * Drives the table's command panels by feeding server messages and invoking the buttons' click
 * events. SeatTwo seats the own player and player 21 and begins a hand; a Turn message then opens
 * the turn panel for the own player or the pre-selection panel for the other. A command that was
 * sent is read from PendingCmd, and ReplyCmd plays the server's answer. Tests that need a certain
 * chip count call SetChips before SeatTwo.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.CardTable;

/// <summary>The turn panel's options for a turn, the command each button sends, pre-selections and the turn ring.</summary>
public sealed class CommandPanelTests : TableFixture
{
    Transform TurnButton(string name) => Table.m_trCmd_turn!.Find(name)!;
    /// <summary>
    /// A button counts as enabled when its "off" child is hidden; the button object itself stays
    /// out of it.
    /// </summary>
    bool Enabled(string name) => !TurnButton(name).Find("off")!.SceneObject.ActiveSelf;
    string Amount(string name) => TextAt(TurnButton(name), "coin/text");
    /// <summary>
    /// Invokes the click handler directly, so a button drawn as off still runs its handler.
    /// </summary>
    void Press(Transform panel, string name) => panel.Find(name)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    void SeatTwo() => Feed(Enter((Self, 0), (21, 1)), Begin(0, 1));

    /// <summary>
    /// The base amount is the minimum bet, or 100 when that is 0, and the raises are 2, 4 and 8
    /// times the base. With a bet of 300 and 1000 chips, 600 fits but 1200 does not, giving
    /// "11001". At a raise count of 3 the raises and the all-in go off while the call is
    /// affordable; with 200 chips against 300 only the all-in is left, and with no chips nothing
    /// is.
    /// </summary>
    [Theory]
    // min bet, raise count, own chips -> check shown, call, raises, allin and which are enabled (call r2 r4 r8 allin)
    [InlineData(0, 0, 1000, true, 100, 200, 400, 800, "11111")]
    [InlineData(300, 0, 1000, false, 300, 600, 1200, 2400, "11001")]
    [InlineData(300, 3, 1000, false, 300, 600, 1200, 2400, "10000")]
    [InlineData(300, 3, 200, false, 300, 600, 1200, 2400, "00001")]
    [InlineData(300, 0, 0, false, 300, 600, 1200, 2400, "00000")]
    public void The_turn_panel_offers_amounts_from_the_minimum_bet_or_the_blind(int minBet, int raises, int chips, bool check, int call, int r2, int r4, int r8, string enabled)
    {
        SetChips(chips);
        SeatTwo();
        Feed(Turn(Self, minBet, raises));
        Assert.True(Table.m_trCmd_turn!.SceneObject.ActiveSelf);
        Assert.False(Table.m_trCmd_policy!.SceneObject.ActiveSelf);
        Assert.Equal(check, TurnButton("check").SceneObject.ActiveSelf);
        // The expected amounts pass through the same formatter as the panel's texts, so the test
        // pins the numbers and not their notation.
        string fmt(int n) => global::Tools.Format.FormatNumber1(n);
        Assert.Equal(new[] { fmt(call), fmt(r2), fmt(r4), fmt(r8), fmt(chips) },
            new[] { "call", "raise2", "raise4", "raise8", "allin" }.Select(Amount));
        Assert.Equal(enabled, string.Concat(new[] { "call", "raise2", "raise4", "raise8", "allin" }.Select(n => Enabled(n) ? "1" : "0")));
    }

    /// <summary>
    /// No chips are set here, so the all-in row's 1000 relies on the count the fixture starts with.
    /// A call at minimum bet 0 is sent as a bet of 100, not as a check.
    /// </summary>
    [Theory]
    [InlineData("check", 0, "check", 0)]
    [InlineData("call", 0, "bet", 100)]
    [InlineData("call", 300, "bet", 300)]
    [InlineData("raise2", 300, "bet", 600)]
    [InlineData("raise4", 0, "bet", 400)]
    [InlineData("raise8", 100, "bet", 800)]
    [InlineData("allin", 300, "bet", 1000)]
    [InlineData("fold", 300, "fold", 0)]
    public void Each_turn_button_sends_its_command_and_the_reply_hides_the_panel(string button, int minBet, string part, int chips)
    {
        SeatTwo();
        Feed(Turn(Self, minBet));
        Press(Table.m_trCmd_turn!, button);
        var cmd = PendingCmd;
        Assert.NotNull(cmd);
        Assert.Equal(part, cmd!.bet != null ? "bet" : cmd.check != null ? "check" : cmd.fold != null ? "fold" : "showCard");
        // Whichever part is filled in must carry the own player's id; the chain takes the first
        // one present.
        Assert.Equal(Self, cmd.bet?.PID ?? cmd.check?.PID ?? cmd.fold?.PID);
        if (cmd.bet != null)
        {
            Assert.Equal(chips, cmd.bet.nChip);
            Assert.Equal("", cmd.bet.strType);
        }
        // Nothing changes locally until the server answers.
        Assert.True(Table.m_trCmd_turn!.SceneObject.ActiveSelf);
        ReplyCmd();
        Assert.False(Table.m_trCmd_turn!.SceneObject.ActiveSelf);
        // The total is 50 in every case, bets included: the reply closes the panel but books no
        // chips.
        Assert.Equal(50, Logic.m_map_pid_info[Self].m_allChipBet);
    }

    [Fact]
    public void A_bet_beyond_the_own_chips_is_not_sent()
    {
        SetChips(1000);
        SeatTwo();
        Feed(Turn(Self, 300));
        // Four times 300 is 1200, more than the 1000 chips, so the handler has to refuse by itself
        // even though the press reaches it. Twice 300 fits and goes out.
        Press(Table.m_trCmd_turn!, "raise4");
        Assert.Null(PendingCmd);
        Press(Table.m_trCmd_turn!, "raise2");
        Assert.Equal(600, PendingCmd!.bet!.nChip);
    }

    [Fact]
    public void The_show_card_button_asks_to_show_and_waits_for_the_server()
    {
        SeatTwo();
        Table.showShowCard();
        Press(Table.m_trCmd_showCard!, "showCard");
        Assert.Equal(Self, PendingCmd!.showCard!.PID);
        ReplyCmd();
        // Unlike the turn panel, this one stays open after the reply.
        Assert.True(Table.m_trCmd_showCard!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// For "genzhu" the command depends on the turn: a check when the minimum bet is 0, otherwise a
    /// bet of the minimum capped at the own chips, so 150 chips against 300 send 150. Without chips
    /// there is nothing to bet, so no command goes out and the turn panel opens instead.
    /// </summary>
    [Theory]
    // pre-selection, own chips, min bet -> the command sent at the own turn (or "panel")
    [InlineData("fold", 1000, 300, "fold")]
    [InlineData("genzhu", 1000, 300, "bet 300")]
    [InlineData("genzhu", 150, 300, "bet 150")]
    [InlineData("genzhu", 1000, 0, "check")]
    [InlineData("genzhu", 0, 300, "panel")]
    public void A_pre_selection_acts_the_moment_the_own_turn_comes(string choice, int chips, int minBet, string expected)
    {
        SetChips(chips);
        SeatTwo();
        Feed(Turn(21, 100));
        Assert.True(Table.m_trCmd_policy!.SceneObject.ActiveSelf);
        Press(Table.m_trCmd_policy!, choice);
        Assert.True(Active(Table.m_trCmd_policy!, choice + "/p/selected"));
        // Nothing is pressed after this message; a command found now was sent by the stored
        // choice.
        Feed(Turn(Self, minBet));
        var cmd = PendingCmd;
        string sent = cmd == null ? "panel" : cmd.fold != null ? "fold" : cmd.check != null ? "check" : "bet " + cmd.bet!.nChip;
        Assert.Equal(expected, sent);
        Assert.Equal(expected == "panel", Table.m_trCmd_turn!.SceneObject.ActiveSelf);
        Assert.False(Table.m_trCmd_policy!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_a_pre_selection_twice_clears_it_and_a_new_hand_resets_it()
    {
        // One choice is held at a time: pressing another replaces it, and pressing the held one
        // returns to none. The last press leaves "fold" standing, so that the new hand has
        // something to reset.
        SeatTwo();
        Feed(Turn(21, 100));
        Press(Table.m_trCmd_policy!, "fold");
        Press(Table.m_trCmd_policy!, "genzhu");
        Assert.Equal(GameTexas.policy.genzhu, Table.m_smallRound_policy);
        Assert.False(Active(Table.m_trCmd_policy!, "fold/p/selected"));
        Press(Table.m_trCmd_policy!, "genzhu");
        Assert.Equal(GameTexas.policy.none, Table.m_smallRound_policy);
        Press(Table.m_trCmd_policy!, "fold");
        Feed(Begin(0, 1));
        Assert.Equal(GameTexas.policy.none, Table.m_smallRound_policy);
    }

    [Fact]
    public void Another_players_turn_offers_pre_selection_only_while_the_own_player_is_in_the_hand()
    {
        SeatTwo();
        Feed(Turn(21, 100, 2));
        Assert.True(Table.m_trCmd_policy!.SceneObject.ActiveSelf);
        Assert.False(Table.m_trCmd_turn!.SceneObject.ActiveSelf);
        // The same turn message is repeated after the own fold, so the fold alone accounts for the
        // missing panel.
        Feed(Fold(Self), Turn(21, 100, 2));
        Assert.False(Table.m_trCmd_policy!.SceneObject.ActiveSelf);
        Assert.True(Active(Table.m_trArea!, "jiazhu"));
    }

    [Fact]
    public void The_turn_ring_ticks_in_its_last_seconds_and_empties_after_8()
    {
        SeatTwo();
        // Moves the game clock to 10.5 so that the seconds listed below come out the same on each
        // run. The set-up has to finish before 10.5 for this to hold.
        Host.Run(10.5f - Time.GameTime);
        Table.m_sounds.Clear();
        Feed(Turn(21, 100));
        var ring = Seat(1).Find("bg/countdown")!;
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.False(Active(Seat(0), "bg/countdown"));
        var ticks = new List<(AudioName, int)>();
        for (int i = 0; i < 60 * 10; i++)
        {
            // Sounds are appended to the list, so the entries past the old count are the ones this
            // frame added. Each tick is noted with the game time rounded down.
            int before = Table.m_sounds.Count;
            Host.Frame();
            foreach (var s in Table.m_sounds.Skip(before))
                if (s is AudioName.game_timeout1 or AudioName.game_timeout2) ticks.Add((s, (int)MathF.Floor(Time.GameTime)));
        }
        // One tick per second: the first sound in seconds 13 to 15, the second in 16 to 20.
        Assert.Equal(new[] { (AudioName.game_timeout1, 13), (AudioName.game_timeout1, 14), (AudioName.game_timeout1, 15),
            (AudioName.game_timeout2, 16), (AudioName.game_timeout2, 17), (AudioName.game_timeout2, 18), (AudioName.game_timeout2, 19), (AudioName.game_timeout2, 20) },
            ticks);
        Assert.Equal(0f, ring.SceneObject.GetComponent<Image>()!.FillAmount);
        // A deal hides every ring and stops its timer.
        Feed(Deal("flop", (0, "2H 3H 4H")));
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pre_hand_countdown_counts_to_0_and_stops_at_the_hand_start()
    {
        LoadTexts("lan_tips", "countDown=Starts in <1>");
        Logic.EnterRoom(1);
        // One second of slack is allowed either side of 8, and of 3 five seconds later.
        Assert.Contains(TextAt(Table.m_trArea!, "countdown/text"), new[] { "Starts in 7", "Starts in 8", "Starts in 9" });
        Host.Run(5f);
        Assert.Contains(TextAt(Table.m_trArea!, "countdown/text"), new[] { "Starts in 2", "Starts in 3", "Starts in 4" });
        // Eleven seconds in all are longer than the countdown, so the text must hold at 0 and stay
        // visible until a hand begins.
        Host.Run(6f);
        Assert.Equal("Starts in 0", TextAt(Table.m_trArea!, "countdown/text"));
        Assert.True(Active(Table.m_trArea!, "countdown"));
        Feed(Enter((Self, 0), (21, 1)), Begin(0, 1));
        Assert.False(Active(Table.m_trArea!, "countdown"));
        Assert.Contains(AudioName.game_start, Table.m_sounds);
    }
}
