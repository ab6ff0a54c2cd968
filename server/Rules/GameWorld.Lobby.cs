/*
 * Handles login and the player's requests outside a level: energy, profile, exchanges, daily and
 * mission rewards, ranking, statistics, push token and save slots. Login ties a connection to a
 * player record through _byAccount, _byPid and _online, creating the record when the account is
 * new. A handler typically checks the request and throws Refused, then alters the record, calls
 * changed and puts the new state into the Outcome's body. Prices and rewards come from _t, not
 * from the request.
 */
using msg;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

internal sealed partial class GameWorld
{
    // ---- login ---------------------------------------------------------------------------------

    void login(IClient client, LoginC2S? req, int now, Outcome o)
    {
        // A null request or id becomes empty and is refused. Trimming comes first, so " abc " and
        // "abc" lead to the same account.
        string account = req?.strDID?.Trim() ?? "";
        if (account.Length == 0) throw new Refused("no account id");
        if (account.Length > House.MaxAccountIdLength || account.Any(char.IsControl)) throw new Refused("bad account id");

        // This must come before the lookup: an account with an unreadable record that is missing
        // from _byAccount would otherwise be treated as new and given a fresh player.
        if (_unreadableAccounts.Contains(account)) throw new Refused("this account's stored record does not read; see the server log");
        if (!_byAccount.TryGetValue(account, out var p))
        {
            // A client minting accounts in a loop would fill the store; a real one makes one.
            if (client.AccountsCreated >= House.MaxAccountsPerConnection) throw new Refused("too many new accounts on this connection");
            p = newPlayer(account, now);
            client.AccountsCreated++;
            Log.Info("server: new player " + p.Pid + " for " + AccountMask.Mask(account));
        }
        // When a connection changes to another player, its old online entry goes, but only if that
        // entry still belongs to this connection. A newer login may have taken it over.
        if (client.Pid != 0 && client.Pid != p.Pid && _online.TryGetValue(client.Pid, out var mine) && mine == client)
            _online.Remove(client.Pid);
        if (_online.TryGetValue(p.Pid, out var other) && other != client)
        {
            // One session per player: the newest login wins.
            other.Kick("logged in elsewhere");
        }
        // Both directions are set together: _online leads from player to connection, client.Pid
        // from connection to player.
        _online[p.Pid] = client;
        client.Pid = p.Pid;

        // req cannot be null here, because a null request gave an empty account id and was refused
        // above.
        p.TimeZoneHours = Math.Clamp(req!.timeZone, -12, 14);
        p.Language = clip(req.language, 8);
        p.LastLogin = now;
        // Energy and arena are brought up to date before the reply is built. The rollover can add
        // a reward mail for this very player, which the red point and mail list below then take
        // into account.
        regenEnergy(p, now);
        arenaRollover(now);
        changed(p);

        var b = o.Body;
        b.playerInfo = playerInfo(p);
        b.fortune = fortune(p);
        b.item = items(p);
        b.nebrixInfo = nebrixInfo(p);
        b.nebrixAreanaInfo = arenaInfo(p, now);
        b.signinInfo = signinInfo(p);
        b.saveData = saveData(p);
        b.redPoint = redPoint(p);
        b.allAnnouncement.AddRange(Announcements.For(p.Language));
        b.allMission.AddRange(missions(p));
        b.allEmailSimple.AddRange(mailList(p));
        // A player who still holds a seat is told to enter that room again, with its id.
        var seat = seatOf(p.Pid);
        b.loginS2C = seat == null
            ? new LoginS2C { needReEnter = false }
            : new LoginS2C { needReEnter = true, reEnterRoom = House.RoomTexas, reEnterRoomId = seat.RoomId };
    }

    /// <summary>
    /// Builds the record, enters it in both indexes and sends the welcome mail. The mail's coins
    /// and arena plays are not credited here; oneMail does that when the player opens it.
    /// </summary>
    PlayerRecord newPlayer(string account, int now)
    {
        var p = new PlayerRecord
        {
            Pid = _world.NextPlayerId++,
            AccountId = account,
            Coins = House.InitialCoins,
            Energy = _t.MaxEnergy,
            EnergyLastRecover = now,
            Created = now,
            // A new tree starts full.
            LastIdleReward = now - _t.IdlePeriod,
        };
        p.Nickname = "P" + p.Pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Items[House.ItemChip] = 0;
        p.Items[House.ItemArena] = House.InitialArenaPlays;
        _byAccount[account] = p;
        _byPid[p.Pid] = p;
        changed(p);
        addMail(p, now, House.MailSystem, "Welcome", "Welcome aboard, pilot. A little something to start with.",
            new ItemStack { Id = House.ItemCoin, Count = House.WelcomeMailCoins },
            new ItemStack { Id = House.ItemArena, Count = House.WelcomeMailArenaPlays });
        return p;
    }

    /// <summary>
    /// Cuts by UTF-16 length, not by bytes, and turns null into an empty string.
    /// </summary>
    static string clip(string? text, int max)
    {
        text ??= "";
        return text.Length <= max ? text : text[..max];
    }

    // ---- energy --------------------------------------------------------------------------------

    /// <summary>One energy per recovery period since the last recovery, up to the cap.</summary>
    void regenEnergy(PlayerRecord p, int now)
    {
        // At the cap the clock is left alone, since spendEnergy restarts it when energy next
        // drops.
        int max = _t.MaxEnergy;
        if (p.Energy >= max) return;
        int period = _t.EnergyRecoverSeconds;
        // A period of zero or less means instant recovery, and leaving here also keeps zero out of
        // the division below.
        if (period <= 0)
        {
            p.Energy = max;
            changed(p);
            return;
        }
        long elapsed = (long)now - p.EnergyLastRecover;
        // The clock stands before the last recovery. Counting restarts from now and the energy
        // already held is kept.
        if (elapsed < 0)
        {
            p.EnergyLastRecover = now;
            changed(p);
            return;
        }
        // Only whole periods count. With a period of 300 and 700 seconds elapsed, two points are
        // added and the clock moves on by 600, so the other 100 seconds count toward the next
        // point. On reaching the cap the remainder is dropped.
        long steps = elapsed / period;
        if (steps <= 0) return;
        p.Energy = (int)Math.Min(max, p.Energy + steps);
        p.EnergyLastRecover = p.Energy >= max ? now : (int)(p.EnergyLastRecover + steps * period);
        changed(p);
    }

    /// <summary>
    /// Works on the stored energy and does not recover any first, so regenEnergy has to run
    /// beforehand for the check to see the current value. It refuses before changing anything,
    /// which lets callers put it ahead of their own changes.
    /// </summary>
    void spendEnergy(PlayerRecord p, int now)
    {
        int cost = _t.EnergyCost;
        if (p.Energy < cost) throw new Refused("not enough energy");
        // The recovery clock starts when energy drops below the cap.
        if (p.Energy >= _t.MaxEnergy) p.EnergyLastRecover = now;
        p.Energy -= cost;
        changed(p);
    }

    void buyEnergy(PlayerRecord p, BuyEnergy? req, int now, Outcome o)
    {
        int n = req?.nBuy ?? 0;
        if (n <= 0) throw new Refused("bad energy amount");
        // Purchases only fill the gap to the cap: with a cap of 5 and 3 held, 2 can be bought and
        // 3 are refused.
        int missing = _t.MaxEnergy - p.Energy;
        if (missing <= 0) throw new Refused("energy is full");
        if (n > missing) throw new Refused("more energy than missing");
        // The price is worked out here, in long so that the product cannot overflow an int. The
        // client's nCoin is only compared with it for the warning.
        long price = (long)n * _t.EnergyCoin;
        if (req!.nCoin != price) Log.Warning("server: buyEnergy price from player " + p.Pid + " was " + req.nCoin + ", charging " + price);
        // Payment comes first, so a payment that throws adds no energy.
        pay(p, price, "energy");
        p.Energy += n;
        if (p.Energy >= _t.MaxEnergy) p.EnergyLastRecover = now;
        changed(p);
        o.Body.fortune = fortune(p);
    }

    // ---- profile -------------------------------------------------------------------------------

    void modifyPlayerInfo(PlayerRecord p, ModifyPlayerInfo? req, Outcome o)
    {
        if (req == null) throw new Refused("no profile");
        string name = (req.strNickname ?? "").Trim();
        // An empty name, like a head type of 0 below, means keep the current value, so a request
        // can change just one of the two.
        if (name.Length == 0) name = p.Nickname;
        if (name.Length < House.NicknameMin || name.Length > House.NicknameMax) throw new Refused("bad nickname length");
        if (name.IndexOfAny(House.NicknameForbidden.ToCharArray()) >= 0 || name.Any(char.IsControl)) throw new Refused("bad nickname character");
        int head = req.nHeadType == 0 ? p.Head : req.nHeadType;
        if (!House.IsHead(head)) throw new Refused("bad head");
        // Names are unique without regard to case. The search is skipped when only the case
        // changes, so "Ace" may become "ACE".
        if (!string.Equals(name, p.Nickname, StringComparison.OrdinalIgnoreCase)
            && _byPid.Values.Any(other => other.Pid != p.Pid && string.Equals(other.Nickname, name, StringComparison.OrdinalIgnoreCase)))
            throw new Refused(nameof(IDError.sameNickname), (int)IDError.sameNickname);
        pay(p, _t.ChangeNameCoin, "profile change");
        p.Nickname = name;
        p.Head = head;
        changed(p);
        o.Body.playerInfo = playerInfo(p);
        o.Body.fortune = fortune(p);
    }

    // ---- exchange ------------------------------------------------------------------------------

    void refuseWhileSeated(PlayerRecord p)
    {
        // Used by both chip exchanges, so chips cannot be sold or bought while the player holds a
        // seat.
        if (seatOf(p.Pid) != null) throw new Refused(House.RoomTexas, (int)IDError.enterRoom_inOtherRoom);
    }

    void exchangeChipToCoin(PlayerRecord p, ExchangeChipToCoin? req, Outcome o)
    {
        int count = req?.count ?? 0;
        if (count <= 0) throw new Refused("bad exchange count");
        refuseWhileSeated(p);
        if (p.ItemCount(House.ItemChip) < count) throw new Refused("not enough chips");
        // The price is in coins per chip, and a negative one marks chips as not exchangeable. At a
        // price of 3, 10 chips give 30 coins.
        int price = _t.ItemPrice(House.ItemChip);
        if (price < 0) throw new Refused("chips cannot be exchanged");
        p.Items[House.ItemChip] = p.ItemCount(House.ItemChip) - count;
        p.Coins = addClamped(p.Coins, (long)count * price);
        changed(p);
        o.Body.fortune = fortune(p);
        o.Body.item = items(p);
    }

    void exchangeCoinToItem(PlayerRecord p, ExchangeCoinToItem? req, Outcome o)
    {
        if (req == null) throw new Refused("no exchange");
        string id = req.itemID ?? "";
        // Only chips and arena plays are sold. The id comes from the client, so it is clipped
        // before it goes into the message.
        if (id != House.ItemChip && id != House.ItemArena) throw new Refused("item cannot be bought: " + clip(id, 40));
        if (req.count <= 0) throw new Refused("bad exchange count");
        // Only chips depend on the seat; arena plays can be bought while seated.
        if (id == House.ItemChip) refuseWhileSeated(p);
        int price = _t.ItemPrice(id);
        if (price < 0) throw new Refused("item has no price");
        // Payment comes before the item is added, so a payment that throws hands out nothing.
        pay(p, (long)price * req.count, id);
        addItem(p, id, req.count);
        changed(p);
        o.Body.fortune = fortune(p);
        o.Body.item = items(p);
    }

    // ---- sign-in, videos, missions ---------------------------------------------------------------

    void signin(IClient client, PlayerRecord p, int now, Outcome o)
    {
        var today = localDate(p, now);
        // Compares calendar dates, not elapsed time: the next sign-in opens when the player's date
        // changes, even if fewer than 24 hours have passed.
        if (p.SigninYear == today.Year && p.SigninMonth == today.Month && p.SigninDay == today.Day)
            throw new Refused("already signed in today");
        // Gives a day from 1 to 7 in a repeating cycle: 0 earlier sign-ins give 1, 6 give 7 and 7
        // give 1 again. The uint cast keeps the result in that range for a negative counter. A
        // missed day does not restart the cycle.
        int cycleDay = (int)((uint)p.SigninDays % 7) + 1;
        int coin = _t.SigninCoin(cycleDay);
        p.SigninDays++;
        p.SigninYear = today.Year;
        p.SigninMonth = today.Month;
        p.SigninDay = today.Day;
        p.Coins = addClamped(p.Coins, coin);
        changed(p);
        o.Body.signinInfo = signinInfo(p);
        o.Body.fortune = fortune(p);
        noticeFortune(client, p, coin, "signin", o);
    }

    void adReward(IClient client, PlayerRecord p, int now, Outcome o)
    {
        int day = dayNumber(localDate(p, now));
        // The count belongs to one day, so the first claim on another day resets it before the
        // limit is tested.
        if (p.AdDay != day)
        {
            p.AdDay = day;
            p.AdCount = 0;
        }
        if (p.AdCount >= House.MaxAdRewardsPerDay) throw new Refused("no more video rewards today");
        p.AdCount++;
        p.Coins = addClamped(p.Coins, _t.AdCoin);
        changed(p);
        o.Body.fortune = fortune(p);
        noticeFortune(client, p, _t.AdCoin, "ad", o);
    }

    /// <summary>
    /// Progress is the same number, TexasPlays, for each mission; missionReward compares it with
    /// the mission's own cnt.
    /// </summary>
    List<OneMission> missions(PlayerRecord p) =>
        _t.Missions.Select(m => new OneMission
        {
            strMissionID = m.key,
            nFinished = p.TexasPlays,
            bRewarded = p.RewardedMissions.Contains(m.key),
        }).ToList();

    void missionReward(IClient client, PlayerRecord p, GetMissionReward? req, Outcome o)
    {
        string key = req?.strMissionID ?? "";
        var mission = _t.Config.Get_mission_texas(key);
        if (mission == null) throw new Refused("unknown mission");
        if (p.RewardedMissions.Contains(mission.key)) throw new Refused("mission already rewarded");
        if (p.TexasPlays < mission.cnt) throw new Refused("mission not finished");
        // Recording the key makes the mission pay only once, because the check above refuses it
        // from now on. A negative configured reward counts as 0, so it cannot take coins away.
        p.RewardedMissions.Add(mission.key);
        int reward = Math.Max(0, mission.reward);
        p.Coins = addClamped(p.Coins, reward);
        changed(p);
        o.Body.allMission.AddRange(missions(p));
        o.Body.fortune = fortune(p);
        noticeFortune(client, p, reward, "mission", o);
    }

    // ---- rankings, statistics, push token, save slots --------------------------------------------

    AllRank coinRanking(PlayerRecord p)
    {
        var all = new AllRank();
        // Equal balances are ordered by player id, which keeps the order the same from call to
        // call. The player's own entry is filled even outside the top RankingSize, and it carries
        // the balance, not the place.
        var sorted = _byPid.Values.OrderByDescending(x => x.Coins).ThenBy(x => x.Pid).ToList();
        foreach (var x in sorted.Take(House.RankingSize)) all.allRank_coinAll.Add(new OneRank { playerInfo = playerInfo(x), nValue = x.Coins });
        all.selfRank_coinAll = new OneRank { playerInfo = playerInfo(p), nValue = p.Coins };
        return all;
    }

    void statistic(PlayerRecord p, AddStatistic? req)
    {
        string key = req?.strKey ?? "";
        if (key.Length == 0 || key.Length > House.MaxStatisticKeyLength || key.Any(char.IsControl)) throw new Refused("bad statistic key");
        // The limit stops new keys only; keys already present go on counting.
        if (!p.Statistics.ContainsKey(key) && p.Statistics.Count >= House.MaxStatisticKeys) throw new Refused("too many statistic keys");
        p.Statistics[key] = p.Statistics.TryGetValue(key, out int n) ? n + 1 : 1;
        changed(p);
    }

    void pushToken(PlayerRecord p, Firebase? req)
    {
        // A missing or empty token is accepted and overwrites the stored one.
        string token = req?.token ?? "";
        if (token.Length > House.MaxTokenLength) throw new Refused("token too long");
        p.PushToken = token;
        changed(p);
    }

    void setSaveData(PlayerRecord p, SaveData? req, Outcome o)
    {
        if (req == null) throw new Refused("no save data");
        // Null slots become empty strings, so SaveText holds four non-null entries. The size limit
        // covers all four together, in UTF-8 bytes. Texts and versions are replaced as a whole, so
        // a slot left out of the request is emptied.
        string[] texts = { req.saveData1 ?? "", req.saveData2 ?? "", req.saveData3 ?? "", req.saveData4 ?? "" };
        if (texts.Sum(t => System.Text.Encoding.UTF8.GetByteCount(t)) > House.MaxSaveDataBytes) throw new Refused("save data too long");
        p.SaveText = texts;
        p.SaveVersion = new[] { req.nVersionData1, req.nVersionData2, req.nVersionData3, req.nVersionData4 };
        changed(p);
        o.Body.saveData = saveData(p);
    }
}
