/*
 * Runs level play, idle rewards, revives and the daily arena. A level is a pair of reports, begin
 * and result, joined by PlayLevel; an arena run is likewise joined by ArenaRunId, and in both -1
 * or 0 respectively means that none is open. The arena has no timer: arenaRollover is called at
 * login and at the start of arena operations, and closes the old day when it finds a new one.
 * Scores and pool live in _world.Arena, shared by all players.
 */
using msg;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

internal sealed partial class GameWorld
{
    // ---- levels --------------------------------------------------------------------------------

    void nebrixReq(IClient client, PlayerRecord p, NebrixReq? req, int now, Outcome o)
    {
        if (req == null) throw new Refused("no level report");
        int level = req.nLevel;
        if (level < 0 || level >= _t.LevelCount) throw new Refused("no such level");
        if (req.isBeginPlay)
        {
            // Levels already won and the one at NextLevel can be played. Energy is spent before
            // PlayLevel is set, so a refusal opens no run.
            if (level > p.NextLevel) throw new Refused("level locked");
            spendEnergy(p, now);
            p.PlayLevel = level;
            changed(p);
            o.Body.fortune = fortune(p);
            o.Body.nebrixInfo = nebrixInfo(p);
            return;
        }

        if (p.PlayLevel != level) throw new Refused("level not started");
        // The run is closed before the win is examined, so each begin allows one result, and a
        // report refused below has used it up.
        p.PlayLevel = -1;
        changed(p);
        if (!req.isWin)
        {
            o.Body.nebrixInfo = nebrixInfo(p);
            return;
        }
        if (req.nScore < 0 || req.nScore > House.MaxScore) throw new Refused("bad score");
        if (req.time_s < 0 || req.time_s > House.MaxLevelSeconds) throw new Refused("bad play time");
        if (req.tryTillWin < 0 || req.adCount < 0) throw new Refused("bad counts");

        while (p.MaxScores.Count <= level) p.MaxScores.Add(0);
        // The loop above has filled the list with zeros up to this level: with 2 scores stored and
        // level 4, it adds three.
        int best = p.MaxScores[level];
        // Only a win at NextLevel unlocks another level. After the last one NextLevel equals
        // LevelCount, which means that all are won.
        bool firstWin = level == p.NextLevel;
        if (firstWin && p.NextLevel < _t.LevelCount) p.NextLevel++;
        int reward = 0;
        // Coins are paid for beating the player's own best, not for the win itself. A first win
        // with score 0 unlocks the next level but pays nothing.
        if (req.nScore > best)
        {
            p.MaxScores[level] = req.nScore;
            reward = Math.Max(0, _t.ImproveReward);
            p.Coins = addClamped(p.Coins, reward);
        }
        o.Body.nebrixInfo = nebrixInfo(p);
        o.Body.fortune = fortune(p);
        noticeFortune(client, p, reward, "idleCoin_level", o);
    }

    void idleReward(IClient client, PlayerRecord p, int now, Outcome o)
    {
        long since = (long)now - p.LastIdleReward;
        if (since < House.IdleCoinIgnoreSeconds) throw new Refused("too soon");
        int period = Math.Max(1, _t.IdlePeriod);
        // The reward grows evenly over one period and then stops. With a period of 1000 seconds,
        // 250 seconds give a quarter and 5000 give no more than the full amount. The cast below
        // drops fractions of a coin.
        double ratio = Math.Min(1.0, since / (double)period);
        long coins = (long)(_t.FullIdleCoin(p.NextLevel) * ratio);
        p.LastIdleReward = now;
        p.Coins = addClamped(p.Coins, coins);
        changed(p);
        o.Body.nebrixInfo = nebrixInfo(p);
        o.Body.fortune = fortune(p);
        noticeFortune(client, p, (int)coins, "idleCoin_click", o);
    }

    void revive(PlayerRecord p, NebrixUseCoinReborn? req, Outcome o)
    {
        if (p.PlayLevel < 0) throw new Refused("no level under way");
        // The price follows the player's progress in NextLevel. The client's figure serves only
        // for the warning.
        long price = _t.RevivePrice(p.NextLevel);
        if ((req?.coin ?? 0) != price) Log.Warning("server: revive price from player " + p.Pid + " was " + (req?.coin ?? 0) + ", charging " + price);
        pay(p, price, "revive");
        changed(p);
        o.Body.fortune = fortune(p);
    }

    // ---- arena ---------------------------------------------------------------------------------

    int arenaDay(int now) => (int)(now / 86400L);

    /// <summary>Level of an arena: one of the game's levels, changing every day.</summary>
    int arenaLevel(int id) => (int)((uint)id % (uint)_t.LevelCount);

    /// <summary>Closes the running arena when its day is over: places 1 to 3 get their share of the pool by mail.</summary>
    void arenaRollover(int now)
    {
        // The arena's Id is its day number, now divided by 86400, so the day changes at the same
        // moment for all players whatever their time zone. An Id of 0 means no arena has run yet,
        // and there is nothing to close.
        var a = _world.Arena;
        int today = arenaDay(now);
        // A clock set back keeps the running arena.
        if (a.Id == today || (a.Id != 0 && today < a.Id)) return;
        if (a.Id != 0)
        {
            var final = sortedRanking(a.Scores);
            for (int place = 1; place <= Math.Min(3, final.Count); place++)
            {
                // The division rounds down: 25 percent of a pool of 1050 is 262 coins. The product
                // is taken in long so it cannot overflow.
                long coins = (long)a.Pool * _t.ArenaRewardPercent(place) / 100;
                if (coins <= 0 || !_byPid.TryGetValue(final[place - 1].Pid, out var winner)) continue;
                addMail(winner, now, House.MailSystem, "Arena reward",
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, "Place {0} in the arena of day {1}.", place, a.Id),
                    new ItemStack { Id = House.ItemCoin, Count = (int)Math.Min(int.MaxValue, coins) });
                // Only a winner who is online gets the push; others learn of the mail at their
                // next login.
                if (_online.TryGetValue(winner.Pid, out var c)) c.Push(IDMsg.ntfRedpoint, new AllMsgS2C { redPoint = redPoint(winner) });
            }
            // History[0] stands for yesterday, so days without an arena need empty lists. If arena
            // 100 closes on day 103, two are inserted and its ranking ends at index 2, three days
            // back.
            int skipped = Math.Min(3, today - a.Id - 1);
            a.History.Insert(0, final);
            for (int i = 0; i < skipped; i++) a.History.Insert(0, new List<RankRecord>());
            if (a.History.Count > 3) a.History.RemoveRange(3, a.History.Count - 3);
            Log.Info("server: arena " + a.Id + " closed with " + final.Count + " players, pool " + a.Pool);
        }
        a.Id = today;
        a.Pool = House.ArenaBasePool;
        a.Scores = new List<RankRecord>();
        // Runs begun in the closed arena are cancelled, so their results cannot enter the new one.
        foreach (var p in _byPid.Values)
        {
            if (p.ArenaRunId == 0 || p.ArenaRunId == today) continue;
            p.ArenaRunId = 0;
            changed(p);
        }
        arenaChanged(scoresReset: true);
    }

    /// <summary>
    /// The higher score leads, then the one reached earlier, then the lower player id. The payout
    /// and the displayed ranking both use this order, so they agree.
    /// </summary>
    static List<RankRecord> sortedRanking(IEnumerable<RankRecord> scores) =>
        scores.OrderByDescending(r => r.Score).ThenBy(r => r.Time).ThenBy(r => r.Pid).ToList();

    /// <summary>
    /// A score whose player is not in _byPid is still listed, with the id alone.
    /// </summary>
    OneRank rank(RankRecord r) => new()
    {
        playerInfo = _byPid.TryGetValue(r.Pid, out var p) ? playerInfo(p) : new PlayerInfo { PID = r.Pid },
        nValue = r.Score,
    };

    NebrixAreanaInfo arenaInfo(PlayerRecord p, int now)
    {
        arenaRollover(now);
        var a = _world.Arena;
        var info = new NebrixAreanaInfo { id = a.Id, coinInPool = a.Pool, levelID = arenaLevel(a.Id) };
        var sorted = sortedRanking(a.Scores);
        info.allRank.AddRange(sorted.Take(House.RankingSize).Select(rank));
        // Searched in the full ranking, so a player below the top RankingSize still gets an own
        // entry.
        var own = sorted.FirstOrDefault(r => r.Pid == p.Pid);
        if (own != null) info.selfRank = rank(own);
        // The array holds references to the message's own lists, so filling days[0] fills
        // allRank_day1.
        var days = new[] { info.allRank_day1, info.allRank_day2, info.allRank_day3 };
        for (int d = 0; d < 3 && d < a.History.Count; d++) days[d].AddRange(a.History[d].Take(House.RankingSize).Select(rank));
        return info;
    }

    void arenaBegin(PlayerRecord p, int now, Outcome o)
    {
        // Rolling over first ties the run to today's arena. The unlock and ticket checks come
        // before spendEnergy, so a refusal there costs no energy.
        arenaRollover(now);
        if (p.NextLevel < _t.ArenaUnlockLevel) throw new Refused("arena locked");
        if (p.ItemCount(House.ItemArena) < 1) throw new Refused("no arena play left");
        spendEnergy(p, now);
        p.Items[House.ItemArena] = p.ItemCount(House.ItemArena) - 1;
        p.ArenaRunId = _world.Arena.Id;
        p.PlayLevel = -1;
        // The price of the play goes into the pool, which therefore grows from ArenaBasePool with
        // each run. A negative price counts as 0.
        int price = Math.Max(0, _t.ItemPrice(House.ItemArena));
        _world.Arena.Pool = addClamped(_world.Arena.Pool, price);
        changed(p);
        arenaChanged();
        o.Body.fortune = fortune(p);
        o.Body.item = items(p);
        o.Body.nebrixAreanaInfo = arenaInfo(p, now);
    }

    void arenaResult(PlayerRecord p, NebrixAreanaResult? req, int now, Outcome o)
    {
        if (req == null) throw new Refused("no arena result");
        arenaRollover(now);
        if (p.ArenaRunId == 0 || p.ArenaRunId != _world.Arena.Id) throw new Refused("no arena run under way");
        if (req.nScore < 0 || req.nScore > House.MaxScore) throw new Refused("bad score");
        // Cleared for a win or a loss, so each run can report once.
        p.ArenaRunId = 0;
        if (req.isWin)
        {
            var scores = _world.Arena.Scores;
            // Each player has one entry, holding the best score of the day. An equal score leaves
            // the earlier time in place, which counts in a tie.
            var mine = scores.FirstOrDefault(r => r.Pid == p.Pid);
            if (mine == null) scores.Add(mine = new RankRecord { Pid = p.Pid, Score = req.nScore, Time = now });
            else if (req.nScore > mine.Score)
            {
                mine.Score = req.nScore;
                mine.Time = now;
            }
            scoreChanged(mine);
        }
        changed(p);
        o.Body.nebrixAreanaInfo = arenaInfo(p, now);
    }
}
