/*
 * Turns the own player's button clicks into commands and runs the table's timed displays. initCmd
 * binds the three panels once; after that NtfNextTurn decides which of them is open, or answers
 * for the player when a choice was made ahead in m_smallRound_policy. Turn and show-card clicks go
 * through send, which hands a TexasCmd to MsgManager and changes no chip count here. Chips and the
 * call amount are read afresh from DataItem and logic.m_nexTurn_self whenever they are needed. The
 * turn ring keeps its timer id on the seat object, where hideAllCountDown finds it to stop it.
 */
using System.Globalization;
using System.Numerics;
using msg;

namespace Nebrix.CardRoom;

/// <summary>The betting side of the table: pre-hand countdown, turn ring, raise counter and command panels.</summary>
public partial class GameTexas
{
    static readonly (string button, string key)[] s_turnButtons =
    {
        ("fold", "game_fold"), ("check", "game_check"), ("call", "game_call"), ("allin", "game_allin"),
    };
    /// <summary>
    /// Each multiple needs a button of the same number in the template's turn panel, such as
    /// "raise4" for 4. Without it, initCmd and showTurn log an error and that raise cannot be
    /// clicked.
    /// </summary>
    static readonly int[] s_raiseMultiples = { 2, 4, 8 };

    /// <summary>The own chips: the count of the player's chip item.</summary>
    public static int OwnChips() => chipCount(DataItem.Instance.Get());

    static int selfPID => DataPlayerInfo.Instance.Get().PID;

    // ---------- panels ----------

    void initCmd()
    {
        m_trCmd_policy = find(m_trCmd, "policy");
        m_trCmd_turn = find(m_trCmd, "turn");
        m_trCmd_showCard = find(m_trCmd, "showCard");

        bindButton(m_trCmd_policy, "fold", "game_fold", () => onClickPolicy(policy.fold));
        bindButton(m_trCmd_policy, "genzhu", "game_call", () => onClickPolicy(policy.genzhu));

        bindButton(m_trCmd_turn, "fold", "game_fold", onClickFold_turn);
        bindButton(m_trCmd_turn, "check", "game_check", onClickCheck_turn);
        bindButton(m_trCmd_turn, "call", "game_call", onClickCall_turn);
        foreach (int m in s_raiseMultiples)
        {
            int beishu = m;
            // The language text holds "<1>" where the multiple goes; for 4 the click then bets 4 *
            // turnBase().
            string caption = lan("game_raise_x").Replace("<1>", beishu.ToString(CultureInfo.InvariantCulture));
            bindButtonText(m_trCmd_turn, "raise" + beishu.ToString(CultureInfo.InvariantCulture), caption, () => onClickRaise_turn(beishu));
        }
        bindButton(m_trCmd_turn, "allin", "game_allin", onClickAllIn_turn);

        bindButton(m_trCmd_showCard, "showCard", "game_showCard", onClickShowCard);
    }

    static void bindButton(Transform? panel, string name, string key, Action onClick) => bindButtonText(panel, name, lan(key), onClick);

    /// <summary>
    /// A missing button is skipped because find has already logged it, so the other buttons still
    /// get bound.
    /// </summary>
    static void bindButtonText(Transform? panel, string name, string caption, Action onClick)
    {
        var button = find(panel, name);
        if (button == null) return;
        Helper.SetButtonText(button, caption);
        var helper = button.SceneObject.GetComponent<ButtonHelper>();
        if (helper == null) { Log.Error("GameTexas no button " + Tools.EngineExt.GetPath(button)); return; }
        helper.SetListener(onClick);
    }

    /// <summary>
    /// The sound plays on each call, even when the panel is missing or already in the wanted state.
    /// </summary>
    void setPanel(Transform? panel, bool on)
    {
        panel?.SceneObject.SetActive(on);
        playSound(on ? AudioName.ui_showUI : AudioName.ui_hideUI);
    }

    public void showPolicy()
    {
        setPanel(m_trCmd_policy, true);
        setPolicyUI();
    }

    public void hidePolicy() => setPanel(m_trCmd_policy, false);

    public void hideTurn() => setPanel(m_trCmd_turn, false);

    public void showShowCard() => setPanel(m_trCmd_showCard, true);

    public void hideShowCard() => setPanel(m_trCmd_showCard, false);

    /// <summary>
    /// Works as a toggle: clicking genzhu twice goes from none to genzhu and back to none, while
    /// clicking fold in between replaces it. Nothing is sent; the choice only takes effect in
    /// NtfNextTurn.
    /// </summary>
    void onClickPolicy(policy value)
    {
        m_smallRound_policy = m_smallRound_policy == value ? policy.none : value;
        setPolicyUI();
        playSound(AudioName.once_click);
    }

    public void setPolicyUI()
    {
        foreach (var (name, value) in new[] { ("fold", policy.fold), ("genzhu", policy.genzhu) })
        {
            var marker = m_trCmd_policy?.Find(name + "/p/selected");
            if (marker == null) { Log.Error("GameTexas no marker " + name); continue; }
            bool on = m_smallRound_policy == value;
            // The shrink from double size plays only when the marker goes from hidden to shown, so
            // a later showPolicy with the same choice does not replay it.
            if (!marker.SceneObject.ActiveSelf && on)
            {
                marker.LocalScale = new Vector3(2, 2, 2);
                Tween.Scale(marker, 1f, 0.6f);
            }
            marker.SceneObject.SetActive(on);
        }
    }

    /// <summary>The turn's call amount: the minimum bet, or the room's blind when nothing is to be called.</summary>
    int turnBase()
    {
        int min = logic.m_nexTurn_self?.nMinBet ?? 0;
        return min != 0 ? min : getDizhu();
    }

    /// <summary>
    /// Refreshes the amounts each time it opens, since chips and minimum bet change between turns.
    /// Example with a base of 100, 250 chips and one raise made: call (100) and raise2 (200) are
    /// enabled, raise4 (400) and raise8 (800) are not, and allin (250) is.
    /// </summary>
    public void showTurn()
    {
        setPanel(m_trCmd_turn, true);
        int h = OwnChips();
        int min = logic.m_nexTurn_self?.nMinBet ?? 0;
        int raises = logic.m_nexTurn_self?.nRaiseCount ?? 0;
        setActive(m_trCmd_turn, "check", min == 0);
        int b = turnBase();
        setAmount("call", b, true, h);
        bool canRaise = raises < MAX_RAISE_COUNT;
        foreach (int m in s_raiseMultiples) setAmount("raise" + m.ToString(CultureInfo.InvariantCulture), m * b, canRaise, h);
        // When the raises are used up, all-in stays open only to a player who cannot cover the
        // call: with a base of 100, 60 chips enable it and 250 do not.
        setAmount("allin", h, canRaise || h < b, h);
    }

    void setAmount(string name, int amount, bool allowed, int have)
    {
        var button = m_trCmd_turn?.Find(name);
        if (button == null) { Log.Error("GameTexas no turn button " + name); return; }
        TextHelper.SetText(button, "coin/text", fmt(amount));
        // The zero test keeps all-in disabled for a player without chips, where have >= amount
        // alone would pass as 0 >= 0.
        SetButtonLook(button, allowed && have >= amount && amount != 0);
    }

    static void SetButtonLook(Transform? button, bool enabled)
    {
        if (enabled) Helper.Enable_btn(button);
        else Helper.Disable_btn(button);
    }

    // ---------- commands ----------

    void send(TexasCmd cmd, bool hideAfter) =>
        MsgManager.Instance.TexasCmd(cmd, hideAfter ? _ => { if (this.IsAlive()) hideTurn(); } : null);

    public void onClickCheck() => send(new TexasCmd { check = new TexasCmd_check { PID = selfPID } }, true);

    /// <summary>
    /// Shared end of call, raise, all-in and the automatic call. Zero and negative amounts are
    /// dropped without a message, so all-in with no chips sends nothing and leaves the panel open.
    /// </summary>
    public void onClickBet(int nItem)
    {
        // The server would refuse a bet beyond the chips held: it is not sent.
        if (OwnChips() < nItem || nItem <= 0) return;
        send(new TexasCmd { bet = new TexasCmd_bet { PID = selfPID, nChip = nItem } }, true);
    }

    public void onClickFold_turn() => send(new TexasCmd { fold = new TexasCmd_fold { PID = selfPID } }, true);

    public void onClickShowCard()
    {
        playSound(AudioName.once_click);
        // The turn panel has no part in this, so no hiding callback is passed; the show-card panel
        // closes in NtfShowCard or at the next NtfBeginRound.
        send(new TexasCmd { showCard = new TexasCmd_showCard { PID = selfPID } }, false);
    }

    public void onClickCheck_turn() => onClickCheck();

    public void onClickCall_turn() => onClickBet(turnBase());

    public void onClickRaise_turn(int beishu) => onClickBet(beishu * turnBase());

    public void onClickAllIn_turn() => onClickBet(OwnChips());

    // ---------- turns ----------

    public void NtfNextTurn(TexasNtf_nextTurn ntf, bool showAnim)
    {
        if (ntf.PID == selfPID)
        {
            hidePolicy();
            // The choice is not cleared after use, so it answers each later turn of the hand until
            // it is toggled off or NtfBeginRound resets it.
            switch (m_smallRound_policy)
            {
                case policy.fold:
                    onClickFold_turn();
                    break;
                case policy.genzhu:
                    // Automatic call, limited to the chips held: with a minimum of 50, 30 chips
                    // bet 30 and 200 chips bet 50, while a minimum of 0 sends a check. Without
                    // chips the panel opens and the player decides.
                    int c = OwnChips();
                    if (c <= 0) showTurn();
                    else if (c < ntf.nMinBet) onClickBet(c);
                    else if (ntf.nMinBet != 0) onClickBet(ntf.nMinBet);
                    else onClickCheck();
                    break;
                default:
                    showTurn();
                    break;
            }
        }
        else
        {
            var self = logic.GetSelfInfo();
            // A player who has folded or is all-in has no decision left in this hand, so there is
            // nothing to choose ahead.
            if (self == null || self.m_isFold || self.m_isAllIn) hidePolicy();
            else showPolicy();
            hideTurn();
        }
        showCountDown(ntf.PID);
        setActive(m_trArea, "jiazhu", true);
        TextHelper.SetText(m_trArea, "jiazhu/name", lan("game_jiazhu_info")
            .Replace("<1>", ntf.nRaiseCount.ToString(CultureInfo.InvariantCulture))
            .Replace("<2>", MAX_RAISE_COUNT.ToString(CultureInfo.InvariantCulture)));
    }

    // ---------- pre-hand countdown ----------

    int m_countdown;

    void startCountdown()
    {
        m_countdown = Rand.Range(8, 11);
        setActive(m_trArea, "countdown", true);
        // The first tick runs at once, so the text is filled before the timer's first second has
        // passed. A draw of 9 therefore shows 8 immediately.
        if (countdownTick() <= 0) return;
        m_tmCountdown = TimerManager.Instance.AddTimer(1.0f, () => countdownTick(), SceneObject);
    }

    /// <summary>
    /// The result goes back to the timer as its callback value: 1 second while time remains, 0 when
    /// the count has reached zero. The count is held at zero and does not go negative.
    /// </summary>
    float countdownTick()
    {
        m_countdown = Math.Max(0, m_countdown - 1);
        TextHelper.SetText(m_trArea, "countdown/text", lan("tips_countDown").Replace("<1>", m_countdown.ToString(CultureInfo.InvariantCulture)));
        return m_countdown > 0 ? 1.0f : 0f;
    }

    void stopCountdown()
    {
        // An id of -1 means that no timer was started, so stopping twice is harmless.
        if (m_tmCountdown >= 0) TimerManager.Instance.StopTimer(m_tmCountdown);
        m_tmCountdown = -1;
    }

    // ---------- turn ring ----------

    public void showCountDown(int pid)
    {
        // Runs before the seat is looked up, so the previous player's ring goes away even if this
        // player has no seat.
        hideAllCountDown();
        var seat = seatOf(pid);
        var ring = seat?.Find("bg/countdown");
        if (seat == null || ring == null) return;
        ring.SceneObject.SetActive(true);
        var image = ring.SceneObject.GetComponent<Image>();
        if (image != null) image.FillAmount = 1;
        float begin = Time.GameTime, end = begin + s_turnTimeout;
        int id = TimerManager.Instance.AddFrameTimer(1, () =>
        {
            onFrameCountdown(ring, image, begin, end);
            return 1;
        }, SceneObject);
        // The frame callback has no end condition of its own; hideAllCountDown stops it through
        // this saved id.
        ComponentHelper.SetSavedInt(seat.SceneObject, "tmid", id);
    }

    void onFrameCountdown(Transform ring, Image? image, float begin, float end)
    {
        if (!ring.IsAlive()) return;
        float now = Time.GameTime;
        // Warning sounds follow whole seconds of the game clock. "lastTime" holds the last second
        // that sounded, so frames within the same second do not repeat it.
        int s = (int)MathF.Floor(now);
        float f = now - s;
        // With an end at 18.5, the clock at 12 gives 6 and stays silent, 13 to 15 give 5 to 3 and
        // play game_timeout1, and from 16 the value is 2 or less and plays game_timeout2.
        int r = (int)(end - now);
        int last = ComponentHelper.GetSavedInt(ring.SceneObject, "lastTime", 0);
        if (r <= 2)
        {
            if (last != s && f < 0.2f)
            {
                playSound(AudioName.game_timeout2);
                ComponentHelper.SetSavedInt(ring.SceneObject, "lastTime", s);
            }
        }
        else if (last != s && r <= 5 && f < 0.2f)
        {
            playSound(AudioName.game_timeout1);
            ComponentHelper.SetSavedInt(ring.SceneObject, "lastTime", s);
        }
        // The ring empties evenly: 2 seconds into a turn of 8 it is at 0.75. The clamp keeps it at
        // 0 once the time is over.
        if (image != null) image.FillAmount = Math.Clamp(1 - (now - begin) / (end - begin), 0f, 1f);
    }

    public void hideAllCountDown()
    {
        foreach (var seat in m_allHead)
        {
            if (seat == null) continue;
            int id = ComponentHelper.GetSavedInt(seat.SceneObject, "tmid", -1);
            if (id >= 0) TimerManager.Instance.StopTimer(id);
            // Resetting the id keeps a later call from stopping a timer that is no longer this
            // seat's.
            ComponentHelper.SetSavedInt(seat.SceneObject, "tmid", -1);
            seat.Find("bg/countdown")?.SceneObject.SetActive(false);
        }
    }
}
