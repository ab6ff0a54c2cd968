using msg;

namespace Nebrix.CardRoom;

/// <summary>One player seated at the table, as the server's notifications describe them.</summary>
public class texasGameInfo
{
    public int m_PID;
    /// <summary>Local seat 0..4; 0 is the own seat at the bottom.</summary>
    public int m_seatID;
    /// <summary>The two hole cards dealt at the first stage; null until then.</summary>
    public List<CardInfo>? m_allCard;
    /// <summary>Chips put in during the current hand, blinds included.</summary>
    public int m_allChipBet;
    public PlayerInfo? m_dataPlayer;
    public bool m_isFold;
    public bool m_isAllIn;
}

/// <summary>
/// The client's model of one five-seat hold'em table. The server decides the deal, turns, bets and results; this
/// mirrors them from the table notifications, seats turned so that the own player is local seat 0, and hands
/// each to the table screen.
/// </summary>
public class TexasLogic : Singleton<TexasLogic>
{
    public static int s_seatCount = 5;

    public const string ROUND_preflop = "preFlop";
    public const string ROUND_flop = "flop";
    public const string ROUND_turn = "turn";
    public const string ROUND_river = "river";

    public const string s_tableTemplate = "game/game_texas";

    public GameTexas? m_GameTexas;
    public readonly Dictionary<int, texasGameInfo> m_map_pid_info = new();
    public GameConfig.texas_room? m_cfg;
    public bool m_isInRound;
    public readonly List<CardInfo> m_allDistCards = new();
    public TexasNtf_nextTurn? m_nexTurn_self;
    public int m_selfPos = -1;
    /// <summary>The room entered; -1 while none is.</summary>
    public int m_roomId = -1;

    // The last notifications and forced leaves handed in, newest last (diagnostics; bounded).
    const int s_keepLast = 32;
    internal readonly List<NotifyS2C> m_ntfs = new();
    internal readonly List<ForceLeaveTable> m_forceLeaves = new();
    internal readonly List<string> m_rooms = new();

    /// <summary>Seconds between a forced leave and the road back to the lobby.</summary>
    public static float s_forceLeaveDelay = 4.0f;
    public const string s_lockForceLeave = "coinmin";

    /// <summary>Hands the table's notifications and forced leaves from the message layer to the table of the moment.</summary>
    public static void RegisterWithMessages() =>
        MsgManager.RegisterRoom(new MsgManager.Room(Consts.ROOM_TEXAS, IDMsg.texasNtf,
            ntf => Instance.HandleNtf_texasntf(ntf), info => Instance.ForceLeaveTable(info)));

    static int selfPID => DataPlayerInfo.Instance.Get().PID;

    // ---------- seats ----------

    public int pos_server2local(int pos)
    {
        int p = pos - m_selfPos;
        if (p < 0) p += s_seatCount;
        return p;
    }

    public int pos_local2server(int pos)
    {
        int p = pos + m_selfPos;
        if (p >= s_seatCount) p -= s_seatCount;
        return p;
    }

    /// <summary>The player id at a local seat; 0, logged, when nobody sits there.</summary>
    public int GetPID_byPos(int pos)
    {
        foreach (var info in m_map_pid_info.Values)
            if (info.m_seatID == pos) return info.m_PID;
        Log.Error("GetPID_byPos can not come her " + pos);
        return 0;
    }

    public texasGameInfo? GetInfo(int pid) => m_map_pid_info.TryGetValue(pid, out var info) ? info : null;

    /// <summary>The own record, or null while the own player is not seated.</summary>
    public texasGameInfo? GetSelfInfo() => GetInfo(selfPID);

    /// <summary>The room's big blind; 0 without a room row.</summary>
    public int GetBlind() => m_cfg?.blind ?? 0;

    // ---------- room ----------

    /// <summary>Loads the table screen under the game root for a room (before the enter request goes out).</summary>
    public void EnterRoom(int roomid)
    {
        string key = "room" + roomid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        keep(m_rooms, "EnterRoom " + roomid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (m_GameTexas.IsAlive()) LeaveRoom();
        m_roomId = roomid;
        if (!GameConfig.Manager.Instance.texas_room.TryGetValue(key.ToLowerInvariant(), out m_cfg))
        {
            // Without a row the table still opens, with blinds of 0.
            Log.Error("EnterRoom no room row " + key);
            m_cfg = null;
        }
        var root = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trRoot_game : null;
        if (root == null)
        {
            Log.Error("EnterRoom no game root");
            return;
        }
        root.SceneObject.SetActive(true);
        var obj = ResourceManager.Instance.LoadPrefab(s_tableTemplate, root, true);
        if (obj == null) return;
        obj.SetActive(true);
        m_GameTexas = obj.GetComponent<GameTexas>();
        if (m_GameTexas == null)
        {
            Log.Error("EnterRoom no GameTexas on " + s_tableTemplate);
            SceneObject.Destroy(obj);
        }
    }

    /// <summary>Drops the table screen and the seat map.</summary>
    public void LeaveRoom()
    {
        keep(m_rooms, "LeaveRoom");
        if (m_GameTexas.IsAlive()) SceneObject.Destroy(m_GameTexas!.SceneObject);
        m_GameTexas = null;
        m_roomId = -1;
        m_map_pid_info.Clear();
    }

    public bool IsInRoom() => m_GameTexas.IsAlive();

    public bool IsInRound() => m_isInRound;

    // ---------- notifications ----------

    /// <summary>Handler of the table notifications: each event of the list in order, animated when it comes alone.</summary>
    public void HandleNtf_texasntf(NotifyS2C ntf)
    {
        keep(m_ntfs, ntf);
        if (!m_GameTexas.IsAlive()) return;
        var all = ntf?.allMsg?.allTexasNtf;
        if (all == null) return;
        bool showAnim = all.Count < 2;
        foreach (var one in all.ToList())
        {
            if (one == null) continue;
            handleNtf_TexasNtf2(one, showAnim);
            if (!m_GameTexas.IsAlive()) return;
        }
    }

    static void keep<T>(List<T> list, T item)
    {
        list.Add(item);
        if (list.Count > s_keepLast) list.RemoveAt(0);
    }

    /// <summary>Applies one table event to the model, then lets the table screen draw it.</summary>
    public void handleNtf_TexasNtf2(TexasNtf ntf, bool showAnim)
    {
        var ui = m_GameTexas;
        if (ntf.enterTable != null) onEnterTable(ntf.enterTable, ui, showAnim);
        else if (ntf.leaveTable != null) onLeaveTable(ntf.leaveTable, ui, showAnim);
        else if (ntf.beginRound != null) onBeginRound(ntf.beginRound, ui, showAnim);
        else if (ntf.distCard != null) onDistCard(ntf.distCard, ui, showAnim);
        else if (ntf.bet != null)
        {
            var info = GetInfo(ntf.bet.PID);
            if (info == null) { Log.Error("bet " + ntf.bet.PID); return; }
            info.m_allChipBet += ntf.bet.chipBeted;
            ui?.NtfBet(ntf.bet, showAnim);
        }
        else if (ntf.check != null) ui?.NtfCheck(ntf.check, showAnim);
        else if (ntf.showCard != null) ui?.NtfShowCard(ntf.showCard, showAnim);
        else if (ntf.fold != null)
        {
            var info = GetInfo(ntf.fold.PID);
            if (info == null) { Log.Error("fold " + ntf.fold.PID); return; }
            info.m_isFold = true;
            ui?.NtfFold(ntf.fold, showAnim);
        }
        else if (ntf.result != null) ui?.NtfResult(ntf.result, showAnim);
        else if (ntf.nextTurn != null)
        {
            if (ntf.nextTurn.PID == selfPID) m_nexTurn_self = ntf.nextTurn;
            ui?.NtfNextTurn(ntf.nextTurn, showAnim);
        }
        else if (ntf.endRound != null)
        {
            ui?.NtfEndRound(ntf.endRound, showAnim);
            var stay = new HashSet<int>(ntf.endRound.allPlayer.Where(p => p != null).Select(p => p.PID));
            foreach (var pid in m_map_pid_info.Keys.ToList())
                if (!stay.Contains(pid)) m_map_pid_info.Remove(pid);
            m_isInRound = false;
        }
    }

    void onEnterTable(TexasNtf_enterTable e, GameTexas? ui, bool showAnim)
    {
        int self = selfPID;
        int at = e.allPID.IndexOf(self);
        if (at >= 0 && at < e.allPos.Count) m_selfPos = e.allPos[at];
        m_map_pid_info.Clear();
        for (int i = 0; i < e.allPID.Count; i++)
        {
            if (i >= e.allPos.Count)
            {
                Log.Error("enterTable no seat for " + e.allPID[i]);
                continue;
            }
            int pos = e.allPos[i];
            // Without the own seat known the turn can reach past the last seat; such a player is not drawn.
            int local = pos >= 0 && pos < s_seatCount ? pos_server2local(pos) : -1;
            if (local < 0 || local >= s_seatCount)
            {
                Log.Error("enterTable bad seat " + pos + " for " + e.allPID[i]);
                continue;
            }
            m_map_pid_info[e.allPID[i]] = new texasGameInfo
            {
                m_PID = e.allPID[i],
                m_seatID = local,
                m_dataPlayer = i < e.allPlayer.Count ? e.allPlayer[i] : null,
            };
        }
        ui?.NtfEnterTable(e, showAnim);
    }

    void onLeaveTable(TexasNtf_leaveTable e, GameTexas? ui, bool showAnim)
    {
        // During a hand the player stays until the end of the hand says who is left.
        if (m_isInRound) return;
        if (!m_map_pid_info.ContainsKey(e.PID)) return;
        ui?.NtfLeaveTable(e, showAnim);
        m_map_pid_info.Remove(e.PID);
    }

    void onBeginRound(TexasNtf_beginRound e, GameTexas? ui, bool showAnim)
    {
        m_isInRound = true;
        m_allDistCards.Clear();
        foreach (var info in m_map_pid_info.Values)
        {
            info.m_allChipBet = 0;
            info.m_isFold = false;
            info.m_isAllIn = false;
            info.m_allCard = null;
        }
        int blind = GetBlind();
        setBlind(e.pos_littleBlind, blind / 2);
        setBlind(e.pos_bigBlind, blind);
        ui?.NtfBeginRound(e, showAnim);
    }

    void setBlind(int serverPos, int chips)
    {
        int pid = GetPID_byPos(pos_server2local(serverPos));
        if (GetInfo(pid) is { } info) info.m_allChipBet = chips;
    }

    void onDistCard(TexasNtf_distCard e, GameTexas? ui, bool showAnim)
    {
        if (e.strRoundType == ROUND_preflop)
        {
            foreach (var pc in e.allPlayerCard)
            {
                if (pc == null) continue;
                var info = GetInfo(pc.PID);
                if (info == null) { Log.Error("distCard " + pc.PID); continue; }
                info.m_allCard = pc.cInfo;
            }
        }
        else
        {
            foreach (var pc in e.allPlayerCard)
                if (pc != null) m_allDistCards.AddRange(pc.cInfo.Where(c => c != null));
        }
        ui?.NtfDistCard(e, showAnim);
    }

    /// <summary>The own hand type shown under the own cards at a stage; None while the own record holds no cards.</summary>
    public Texas_cardType guessSelfCardType(string roundType)
    {
        var self = GetSelfInfo();
        if (self?.m_allCard == null || self.m_allCard.Count == 0) return Texas_cardType.None;
        if (roundType == ROUND_preflop)
        {
            var c = self.m_allCard;
            return c.Count >= 2 && c[0] != null && c[1] != null && c[0].num == c[1].num ? Texas_cardType.OnePair : Texas_cardType.HighCard;
        }
        return Helper_texas.CalcCardType(self.m_allCard.Concat(m_allDistCards).ToList());
    }

    // ---------- forced leave ----------

    /// <summary>The server takes the player off the table (too few coins): input locked, then back to the lobby.</summary>
    public void ForceLeaveTable(ForceLeaveTable msgForceLeaveTable)
    {
        keep(m_forceLeaves, msgForceLeaveTable);
        Helper.Disable_ui_event(s_lockForceLeave);
        TimerManager.Instance.AddTimer(s_forceLeaveDelay, () =>
        {
            Helper.JumpToMain(() =>
            {
                DlgCommonHelper.Instance.Reset()
                    .SetDesc(LanLogic.Instance.Get("tips_not_enough_coin"))
                    .SetBtnCount(1)
                    .SetLeftText(LanLogic.Instance.Get("ui_confirm"))
                    .SetLeftCallback(() => UIManager.Instance.ShowUI(UI.UIFreeCoin, null, null))
                    .Show();
            });
            Helper.Enable_ui_event(s_lockForceLeave);
            return 0;
        });
    }
}
