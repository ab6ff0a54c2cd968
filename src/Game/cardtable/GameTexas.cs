/*
 * Sets up the table screen and redraws it for each table notification. Awake finds the nodes,
 * stores the community cards' home positions, clears the table and starts the pre-hand countdown.
 * A hand then runs from NtfBeginRound through NtfDistCard for each stage, with turns, bets, checks
 * and folds in between, to NtfResult and NtfEndRound. Handlers turn a player id into a local seat
 * through TexasLogic, so its state has to be up to date before they are called. m_allHead and
 * m_allCard share that seat index, and a node that is not found is logged or skipped so that the
 * rest of the redraw goes on.
 */
using System.Globalization;
using System.Numerics;
using msg;

namespace Nebrix.CardRoom;

/// <summary>
/// The card-table screen: five seats (local seat 0 at the bottom), hole cards, community cards with their deal,
/// hand-type labels, results, the turn ring, the pre-hand countdown and the command panels. It draws what
/// <see cref="TexasLogic"/> hands it after each notification; the player's commands only ask the server.
/// </summary>
public partial class GameTexas : Behaviour
{
    /// <summary>
    /// Compared with the raise count in showTurn: at 3 raises the raise buttons are disabled.
    /// NtfNextTurn also shows it as the limit in the "jiazhu" text.
    /// </summary>
    public static int MAX_RAISE_COUNT = 3;
    /// <summary>
    /// Seconds the turn ring takes to empty. It drives only the display; no command is sent from
    /// here when it runs out.
    /// </summary>
    public static int s_turnTimeout = 8;
    /// <summary>
    /// A factor for the length of the card slides rather than a limit: the turn card takes 0.6 * 2
    /// = 1.2 seconds.
    /// </summary>
    public static int s_distCardTimeout = 2;

    /// <summary>The action chosen ahead of one's own turn, for the rest of the hand.</summary>
#pragma warning disable CS8981 // the server-side name of the pre-selection
    public enum policy { none = 0, genzhu = 1, fold = 2 }
#pragma warning restore CS8981

    /// <summary>
    /// Resting place of each community card, stored once in Awake, so that a slide cut short cannot
    /// shift where the card belongs.
    /// </summary>
    public class _distCardInfo
    {
        public Vector3[] m_initPos = new Vector3[5];
    }

    /// <summary>
    /// Toggled by onClickPolicy, read by NtfNextTurn and reset by NtfBeginRound.
    /// </summary>
    public policy m_smallRound_policy = policy.none;
    public Transform? m_trArea;
    /// <summary>
    /// Indexed by local seat, as is m_allCard. An entry stays null when its node is missing, so
    /// users of the array have to check it.
    /// </summary>
    public readonly Transform?[] m_allHead = new Transform?[5];
    public readonly Transform?[] m_allCard = new Transform?[5];
    public Transform? m_trDistCards;
    public Transform? m_trCmd;
    public Transform? m_trCmd_policy, m_trCmd_turn, m_trCmd_showCard;
    public _distCardInfo m_distCardInfo = new();
    public int m_tmCountdown = -1;

    /// <summary>
    /// Each label is also the name of a node under "bg/top/status". s_statusKeys gives the language
    /// key at the same index, so both arrays must keep the same length and order.
    /// </summary>
    public static readonly string[] s_statusLabels = { "call", "check", "fold", "raise", "littleBlind", "bigBlind", "allIn" };
    static readonly string[] s_statusKeys = { "game_call", "game_check", "game_fold", "game_raise", "game_littleBlind", "game_bigBlind", "game_allIn" };

    static TexasLogic logic => TexasLogic.Instance;
    static string fmt(int n) => Tools.Format.FormatNumber1(n);
    static string lan(string key) => LanLogic.Instance.Get(key);

    /// <summary>Played sounds, newest last (the headless host plays nothing; tests read this).</summary>
    internal readonly List<AudioName> m_sounds = new();

    void playSound(AudioName id)
    {
        m_sounds.Add(id);
        // Keeps the list at 64 entries by dropping the oldest, so a long session does not let it
        // grow without end.
        if (m_sounds.Count > 64) m_sounds.RemoveAt(0);
        AudioManager.Instance?.PlaySound(id, 100);
    }

    // ---------- set-up ----------

    protected override void Awake()
    {
        m_trArea = Transform.Find("area");
        // Without the area nothing else can be found, so set-up ends here: no countdown starts and
        // no button is bound.
        if (m_trArea == null)
        {
            Log.Error("GameTexas no area " + Tools.EngineExt.GetPath(Transform));
            return;
        }
        m_trCmd = find(m_trArea, "cmd");
        for (int i = 0; i < 5; i++) m_allHead[i] = find(m_trArea, "head" + (i + 1).ToString(CultureInfo.InvariantCulture));
        m_trDistCards = find(m_trArea, "distCards");

        foreach (var seat in m_allHead)
        {
            if (seat == null) continue;
            for (int k = 0; k < s_statusLabels.Length; k++) TextHelper.SetText(seat, "bg/top/status/" + s_statusLabels[k], lan(s_statusKeys[k]));
            TextHelper.SetText(seat, "chip/text", "0");
            TextHelper.SetText(seat, "coin/text", "0");
        }

        if (m_trDistCards != null)
            for (int i = 0; i < m_trDistCards.ChildCount && i < 5; i++)
            {
                var c = m_trDistCards.GetChild(i);
                c.SceneObject.SetActive(false);
                // Must be read before the first dropCard, which moves the card away from this
                // position.
                m_distCardInfo.m_initPos[i] = c.LocalPosition;
            }

        for (int i = 0; i < 5; i++)
        {
            var holder = m_allCard[i] = find(m_trArea, "card" + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (holder == null) continue;
            foreach (var type in Enum.GetValues<Texas_cardType>())
            {
                if (type == Texas_cardType.None) continue;
                var helper = holder.Find("txt/" + type + "/text")?.SceneObject.GetComponent<TextHelper>();
                if (helper == null) { Log.Error("bad txthelper " + type + " " + holder.SceneObject.Name); continue; }
                // Hand-type texts are set once here; later showTypeLabel only switches which label
                // is visible.
                helper.text = lan("game_texas_" + type);
            }
        }

        // Needs the seats, holders and "cmd" node found above. It hides the panels that initCmd
        // binds afterwards, and binding does not open them.
        cleanTable();
        startCountdown();
        TextHelper.SetText(m_trArea, "dizhu/name", lan("game_dizhu"));
        TextHelper.SetText(m_trArea, "dizhu/text", "X" + fmt(getDizhu()));
        setActive(m_trArea, "jiazhu", false);
        initCmd();
    }

    /// <summary>
    /// Logs the miss and returns null. Callers pass that null on, since the helpers here accept a
    /// null parent.
    /// </summary>
    static Transform? find(Transform? parent, string path)
    {
        var t = parent?.Find(path);
        if (t == null) Log.Error("GameTexas missing " + path + " under " + Tools.EngineExt.GetPath(parent));
        return t;
    }

    static void setActive(Transform? parent, string path, bool on)
    {
        var t = parent?.Find(path);
        if (t == null) { Log.Error("GameTexas missing " + path + " under " + Tools.EngineExt.GetPath(parent)); return; }
        t.SceneObject.SetActive(on);
    }

    /// <summary>
    /// Switches direct children only and leaves the node itself as it was. A child turned on
    /// therefore stays invisible while its parent is off, which is why callers also turn the
    /// container on.
    /// </summary>
    static void setAllChildren(Transform? node, bool on)
    {
        if (node == null) return;
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SceneObject.SetActive(on);
    }

    public int getDizhu() => logic.GetBlind();

    /// <summary>The seat node of a player, or null while they are not seated.</summary>
    Transform? seatOf(int pid)
    {
        var info = logic.GetInfo(pid);
        // m_seatID is the local seat, not the server position, and it is checked because it goes
        // straight into a five-element array.
        if (info == null || info.m_seatID < 0 || info.m_seatID >= 5) return null;
        return m_allHead[info.m_seatID];
    }

    Transform? holderOf(int pid)
    {
        var info = logic.GetInfo(pid);
        if (info == null || info.m_seatID < 0 || info.m_seatID >= 5) return null;
        return m_allCard[info.m_seatID];
    }

    static void hideStatus(Transform seat) => setAllChildren(seat.Find("bg/top/status"), false);

    /// <summary>
    /// Clears the other labels first, as they share one spot and would overlap.
    /// </summary>
    static void showStatus(Transform seat, string label)
    {
        hideStatus(seat);
        setActive(seat, "bg/top/status/" + label, true);
    }

    public void cleanTable()
    {
        foreach (var seat in m_allHead)
        {
            if (seat == null) continue;
            // The container goes on and its texts go off, so that NtfResult later needs to switch
            // on only "win" or "lose".
            setActive(seat, "winOrLose", true);
            setAllChildren(seat.Find("winOrLose"), false);
            setActive(seat, "beted", false);
            setActive(seat, "bg/countdown", false);
            hideStatus(seat);
            seat.SceneObject.SetActive(false);
        }
        // Runs after all seats were hidden, so the own seat is the only one visible until
        // NtfEnterTable adds others. The own player is taken to sit at local seat 0.
        setHead(0, DataPlayerInfo.Instance.Get(), DataFortune.Instance.Get(), DataItem.Instance.Get());
        foreach (var holder in m_allCard)
        {
            if (holder == null) continue;
            setActive(holder, "txt", true);
            setAllChildren(holder.Find("txt"), false);
            holder.SceneObject.SetActive(false);
        }
        setAllChildren(m_trCmd, false);
    }

    /// <summary>
    /// Uses the count of the first "item_chip" entry and does not add up duplicates. A missing list
    /// or entry counts as 0 chips.
    /// </summary>
    static int chipCount(Item? item)
    {
        if (item?.allItem == null) return 0;
        foreach (var one in item.allItem)
            if (one != null && one.strID == "item_chip") return one.count;
        return 0;
    }

    /// <summary>
    /// Shows the seat even when data is missing: a null player gives an empty name and head type 0,
    /// and a null fortune gives 0 coins.
    /// </summary>
    public void setHead(int seatid, PlayerInfo? dataPlayer, Fortune? dataFortune, Item? dataItem)
    {
        if (seatid < 0 || seatid >= 5 || m_allHead[seatid] == null) return;
        var seat = m_allHead[seatid]!;
        seat.SceneObject.SetActive(true);
        TextHelper.SetText(seat, "name/text", dataPlayer?.strNickname ?? "");
        UIKit.FitLine(seat.Find("name/text")?.SceneObject.GetComponent<Text>(), UITheme.FontSmall);
        Helper.SetHead(seat.Find("head"), dataPlayer?.nHeadType ?? 0);
        TextHelper.SetText(seat, "coin/text", fmt(dataFortune?.nCoin ?? 0));
        // Set to "0" first, so that a player without a chip item does not inherit the number of
        // whoever sat here before.
        TextHelper.SetText(seat, "chip/text", "0");
        if (dataItem?.allItem?.FirstOrDefault(i => i != null && i.strID == "item_chip") is { } chips)
            TextHelper.SetText(seat, "chip/text", fmt(chips.count));
    }

    /// <summary>
    /// Hides the seat only. Hole cards already on the table stay visible until NtfBeginRound hides
    /// the holders.
    /// </summary>
    public void leaveTable(int seatid)
    {
        if (seatid >= 0 && seatid < 5) m_allHead[seatid]?.SceneObject.SetActive(false);
    }

    // ---------- notifications ----------

    public void NtfEnterTable(TexasNtf_enterTable ntf, bool showAnim)
    {
        // The lists run in parallel, so index i describes one player in each. A shorter list
        // yields null through at, which setHead accepts.
        for (int i = 0; i < ntf.allPID.Count; i++)
        {
            var info = logic.GetInfo(ntf.allPID[i]);
            if (info == null) continue;
            setHead(info.m_seatID, at(ntf.allPlayer, i), at(ntf.allFortune, i), at(ntf.allItem, i));
        }
    }

    static T? at<T>(List<T> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;

    public void NtfLeaveTable(TexasNtf_leaveTable ntf, bool showAnim)
    {
        // The seat comes from TexasLogic, so the player must still be known there; otherwise
        // nothing is hidden.
        var info = logic.GetInfo(ntf.PID);
        if (info != null) leaveTable(info.m_seatID);
    }

    public void NtfBeginRound(TexasNtf_beginRound ntf, bool showAnim)
    {
        stopCountdown();
        playSound(AudioName.game_start);
        setActive(m_trArea, "countdown", false);
        setActive(m_trArea, "jiazhu", false);
        // A choice made in the last hand must not fold or bet in this one.
        m_smallRound_policy = policy.none;
        foreach (var holder in m_allCard) holder?.SceneObject.SetActive(false);

        foreach (var info in logic.m_map_pid_info.Values)
        {
            var seat = seatOf(info.m_PID);
            if (seat == null) continue;
            setActive(seat, "winOrLose", true);
            setAllChildren(seat.Find("winOrLose"), false);
            setActive(seat, "bg/countdown", false);
            // Has to come before the blindLabel calls below, which add a label without clearing
            // others and would be wiped by a later hideStatus.
            hideStatus(seat);
            setActive(seat, "beted", true);
            TextHelper.SetText(seat, "beted/text", fmt(info.m_allChipBet));
        }
        for (int i = 0; i < ntf.allPlayer.Count; i++)
        {
            var p = ntf.allPlayer[i];
            var seat = p == null ? null : seatOf(p.PID);
            if (seat == null) continue;
            var item = at(ntf.allItem, i);
            var first = item?.allItem?.FirstOrDefault();
            if (first != null) TextHelper.SetText(seat, "chip/text", fmt(first.count));
            if (at(ntf.allFortune, i) is { } fortune) TextHelper.SetText(seat, "coin/text", fmt(fortune.nCoin));
        }
        blindLabel(ntf.pos_littleBlind, "littleBlind");
        blindLabel(ntf.pos_bigBlind, "bigBlind");
        hideShowCard();
        setAllChildren(m_trDistCards, false);
    }

    /// <summary>
    /// The notification gives server positions, while the nodes are ordered by local seat. A
    /// position that maps outside 0 to 4 is ignored.
    /// </summary>
    void blindLabel(int serverPos, string label)
    {
        int local = logic.pos_server2local(serverPos);
        if (local >= 0 && local < 5 && m_allHead[local] != null) setActive(m_allHead[local], "bg/top/status/" + label, true);
    }

    public void NtfDistCard(TexasNtf_distCard ntf, bool showAnim)
    {
        hideAllCountDown();
        string stage = ntf.strRoundType;
        int self = selfPID;
        // For flop, turn and river the cards are read from this one entry, whoever it belongs to,
        // as community cards are common to all.
        var first = ntf.allPlayerCard.FirstOrDefault(p => p != null);
        if (stage == TexasLogic.ROUND_preflop)
        {
            foreach (var pc in ntf.allPlayerCard)
            {
                if (pc == null) continue;
                var holder = holderOf(pc.PID);
                if (holder == null) continue;
                holder.SceneObject.SetActive(true);
                setAllChildren(holder.Find("txt"), false);
                // Only the own cards are turned up, and only if both arrived; every other holder
                // shows two backs.
                if (pc.PID == self && pc.cInfo.Count >= 2)
                {
                    CardFace.SetCard(holder.Find("card1"), pc.cInfo[0]);
                    CardFace.SetCard(holder.Find("card2"), pc.cInfo[1]);
                }
                else
                {
                    CardFace.SetCardBack(holder.Find("card1"));
                    CardFace.SetCardBack(holder.Find("card2"));
                }
            }
        }
        else if (stage == TexasLogic.ROUND_flop && first != null)
        {
            for (int i = 0; i < 3 && i < first.cInfo.Count; i++)
            {
                // The delay shifts only the sounds, to 0, 0.3 and 0.6 seconds. All three cards
                // start sliding at once, from 500, 600 and 700 above home, and take 1.0, 1.6 and
                // 2.2 seconds, so they land one after the other.
                float delay = 0.3f * i;
                dropCard(i, first.cInfo[i], 500 + 100 * i, (delay + 0.5f) * s_distCardTimeout);
                TimerManager.Instance.AddTimer(delay, () => { playSound(AudioName.game_fanpai); return 0; });
            }
        }
        else if ((stage == TexasLogic.ROUND_turn || stage == TexasLogic.ROUND_river) && first != null && first.cInfo.Count > 0)
        {
            // Index 3 is the fourth community card and index 4 the fifth; each of these stages
            // brings a single card.
            dropCard(stage == TexasLogic.ROUND_turn ? 3 : 4, first.cInfo[0], 500, s_distCardTimeout * 0.6f);
            playSound(AudioName.game_fanpai);
        }

        showTypeLabel(m_allCard[0], logic.guessSelfCardType(stage));

        // A new stage clears the last action of players who can still act, while folded and all-in
        // players keep their label. Preflop is left out so that the blind labels from
        // NtfBeginRound stay visible.
        if (stage != TexasLogic.ROUND_preflop)
            foreach (var info in logic.m_map_pid_info.Values)
                if (!info.m_isFold && !info.m_isAllIn && seatOf(info.m_PID) is { } seat) hideStatus(seat);
    }

    /// <summary>Community card i (0..4) shows its face, starts raised above its home and slides home.</summary>
    void dropCard(int i, CardInfo? card, float raise, float seconds)
    {
        var node = m_trDistCards?.Find("card" + (i + 1).ToString(CultureInfo.InvariantCulture));
        if (node == null || card == null) return;
        CardFace.SetCard(node, card);
        var home = m_distCardInfo.m_initPos[i];
        // An earlier slide still running would pull the node against the new one, so it is ended
        // before the position is set.
        Tween.Kill(node);
        node.LocalPosition = home + new Vector3(0, raise, 0);
        Tween.LocalMove(node, home, seconds);
    }

    /// <summary>
    /// Hides the previous type first, because a hand can improve from stage to stage. None leaves
    /// the holder without a label.
    /// </summary>
    static void showTypeLabel(Transform? holder, Texas_cardType type)
    {
        if (holder == null) return;
        setAllChildren(holder.Find("txt"), false);
        if (type == Texas_cardType.None) return;
        var label = holder.Find("txt/" + type);
        if (label == null) { Log.Error("NtfDistCard: " + type); return; }
        label.SceneObject.SetActive(true);
    }

    public void NtfBet(TexasNtf_bet ntf, bool showAnim)
    {
        var seat = seatOf(ntf.PID);
        var info = logic.GetInfo(ntf.PID);
        if (seat == null || info == null) return;
        var beted = seat.Find("beted");
        if (showAnim && beted != null) Tween.ShakePosition(beted, 2f, 2f, 10, 90, true);
        setActive(seat, "beted", true);
        // The total put in comes from TexasLogic, which must have counted this bet already; the
        // remaining chips come from the notification.
        TextHelper.SetText(seat, "beted/text", fmt(info.m_allChipBet));
        TextHelper.SetText(seat, "chip/text", fmt(ntf.chipNow));
        // Runs before the switch, so a strType without a case leaves the seat with no label.
        hideStatus(seat);
        switch (ntf.strType)
        {
            case "allIn":
                setActive(seat, "bg/top/status/allIn", true);
                // Writes to the shared player state: NtfNextTurn then stops offering the policy
                // panel, and NtfDistCard keeps the label on later stages.
                info.m_isAllIn = true;
                break;
            case "raise":
                setActive(seat, "bg/top/status/raise", true);
                break;
            case "call":
                setActive(seat, "bg/top/status/call", true);
                break;
        }
    }

    public void NtfCheck(TexasNtf_check ntf, bool showAnim)
    {
        if (seatOf(ntf.PID) is { } seat) showStatus(seat, "check");
    }

    public void NtfFold(TexasNtf_fold ntf, bool showAnim)
    {
        if (seatOf(ntf.PID) is { } seat) showStatus(seat, "fold");
    }

    /// <summary>
    /// Needs both hole cards in TexasLogic and does nothing without them, so a player whose cards
    /// are unknown keeps the backs.
    /// </summary>
    public void showCard(int pid)
    {
        var info = logic.GetInfo(pid);
        var holder = holderOf(pid);
        if (info?.m_allCard == null || info.m_allCard.Count < 2 || holder == null) return;
        holder.SceneObject.SetActive(true);
        CardFace.SetCard(holder.Find("card1"), info.m_allCard[0]);
        CardFace.SetCard(holder.Find("card2"), info.m_allCard[1]);
        // The type is worked out from the two hole cards plus the community cards dealt so far, up
        // to seven in all.
        showTypeLabel(holder, Helper_texas.CalcCardType(info.m_allCard.Concat(logic.m_allDistCards).ToList()));
    }

    public void NtfShowCard(TexasNtf_showCard ntf, bool showAnim)
    {
        showCard(ntf.PID);
        hideShowCard();
    }

    public void checkShowCard(TexasNtf_result ntf)
    {
        foreach (var pid in ntf.allForceShowCardPID) showCard(pid);
        // The button is offered only if the own cards were not already turned up by force.
        if (!ntf.allForceShowCardPID.Contains(selfPID)) showShowCard();
    }

    /// <summary>The own chip change of the last result (0 when the result did not list the own player).</summary>
    internal int m_lastSelfChange;

    public void NtfResult(TexasNtf_result ntf, bool showAnim)
    {
        hidePolicy();
        hideTurn();
        int self = selfPID;
        int selfChange = 0;
        for (int i = 0; i < ntf.allPID.Count; i++)
        {
            int pid = ntf.allPID[i];
            // A player without an entry in allChipChanged counts as unchanged.
            int change = i < ntf.allChipChanged.Count ? ntf.allChipChanged[i] : 0;
            // Taken before the seat check, so the own change is kept even when no seat node is
            // found.
            if (pid == self) selfChange = change;
            var seat = seatOf(pid);
            if (seat == null) continue;
            if (i < ntf.allChipNow.Count) TextHelper.SetText(seat, "chip/text", fmt(ntf.allChipNow[i]));
            if (change > 0)
            {
                setActive(seat, "winOrLose/win", true);
                TextHelper.SetText(seat, "winOrLose/win", "+" + fmt(change));
            }
            else
            {
                setActive(seat, "winOrLose/lose", true);
                // The sign is written by hand, so the amount is negated first: a change of -300 is
                // formatted as 300 behind the minus.
                TextHelper.SetText(seat, "winOrLose/lose", "-" + fmt(-change));
            }
        }
        m_lastSelfChange = selfChange;
        checkShowCard(ntf);
        // The callback uses the local selfChange, so a later result that overwrites
        // m_lastSelfChange cannot alter this banner.
        UIManager.Instance.ShowUI(UI.UIWinOrLose, ui =>
        {
            if (ui is not UIWinOrLose banner) return;
            if (selfChange < 0) banner.ShowLose();
            else banner.ShowWin();
        }, null);
    }

    public void NtfEndRound(TexasNtf_endRound ntf, bool showAnim)
    {
        // Players listed in the notification stay; every other known player's seat is hidden.
        // leaveTable only switches nodes off, so the map is not changed while it is being walked.
        var stay = new HashSet<int>(ntf.allPlayer.Where(p => p != null).Select(p => p.PID));
        foreach (var info in logic.m_map_pid_info.Values)
            if (!stay.Contains(info.m_PID)) leaveTable(info.m_seatID);
        // The last ring would otherwise keep running, with its warning sounds, between hands.
        // Results and cards stay on view until NtfBeginRound clears them.
        hideAllCountDown();
        setActive(m_trArea, "jiazhu", false);
    }
}
