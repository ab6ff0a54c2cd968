using msg;

namespace Nebrix.Server.Tests;

/// <summary>Login, heartbeat, levels, arena, mail, exchange and the error replies, through a real loopback socket.</summary>
public class ProtocolTests
{
    static AllMsgC2S Start(int level) => new() { nebrixReq = new NebrixReq { nLevel = level, isBeginPlay = true } };
    static AllMsgC2S Win(int level, int score) => new() { nebrixReq = new NebrixReq { nLevel = level, nScore = score, isWin = true, time_s = 60 } };

    [Fact]
    public async Task Login_reply_carries_every_record_the_screens_read_and_the_server_time()
    {
        await using var server = await TestServer.StartAsync();
        var (c, reply) = await RawClient.LoginAsync(server.Port, "acc_login");
        await using var _ = c;

        Assert.Equal(IDMsg.login, reply.head.ID);
        Assert.Equal(0, reply.head.IDErr);
        Assert.Equal(server.UnixNow, reply.head.timeStamp);
        var b = reply.allMsg;
        Assert.True(b.playerInfo!.PID >= 10001);
        Assert.InRange(b.playerInfo.strNickname.Length, 2, 10);
        Assert.Equal(30, b.fortune!.nEnergy); // rest_rest max_energy
        Assert.True(b.fortune.nCoin > 0);
        Assert.Contains(b.item!.allItem, i => i.strID == "item_chip");
        Assert.Contains(b.item.allItem, i => i.strID == "item_nebrixAreana" && i.count > 0);
        Assert.Equal(0, b.nebrixInfo!.nNextLevel);
        Assert.True(b.nebrixAreanaInfo!.id > 0);
        Assert.NotNull(b.signinInfo);
        Assert.NotNull(b.saveData);
        Assert.Equal(1, b.redPoint!.email); // the welcome mail
        Assert.NotEmpty(b.allAnnouncement);
        Assert.Equal(4, b.allMission.Count); // mission_texas rows
        Assert.False(b.loginS2C!.needReEnter);

        var beat = await c.RequestAsync(IDMsg.heartBeat);
        Assert.Equal(IDMsg.heartBeat, beat.head.ID);
        Assert.Equal("", beat.head.ErrDesc);
        Assert.Equal(1, beat.head.inSeq);
        Assert.Equal(b.playerInfo.PID, beat.head.PID);

        // The same account gets the same player again.
        var again = await c.LoginAsync("acc_login");
        Assert.Equal(b.playerInfo.PID, again.allMsg.playerInfo!.PID);
    }

    [Fact]
    public async Task A_won_level_keeps_its_progress_best_score_and_reward_across_a_restart()
    {
        await using var server = await TestServer.StartAsync();
        int pid, coins;
        await using (var c = (await RawClient.LoginAsync(server.Port, "acc_level")).client)
        {
            var login = await c.LoginAsync("acc_level");
            coins = login.allMsg.fortune!.nCoin;
            pid = c.Pid;

            var start = await c.RequestAsync(IDMsg.nebrixReq, Start(0));
            Assert.Equal("", start.head.ErrDesc);
            Assert.Equal(29, start.allMsg.fortune!.nEnergy); // energy_cost 1

            var win = await c.RequestAsync(IDMsg.nebrixReq, Win(0, 777));
            Assert.Equal("", win.head.ErrDesc);
            Assert.Equal(1, win.allMsg.nebrixInfo!.nNextLevel);
            Assert.Equal(new[] { 777 }, win.allMsg.nebrixInfo.allMaxScore);
            Assert.Equal(coins + 50, win.allMsg.fortune!.nCoin); // idleCoin_nebrix improveReward

            var toast = await c.NotifyAsync(IDMsg.ntfFortune);
            Assert.NotNull(toast);
            Assert.Equal(50, toast!.allMsg.fortune!.nCoinChange);
            Assert.Equal("idleCoin_level", toast.allMsg.fortune.strReason);

            // A lower score later changes nothing but the progress stays.
            await c.RequestAsync(IDMsg.nebrixReq, Start(0));
            var lower = await c.RequestAsync(IDMsg.nebrixReq, Win(0, 100));
            Assert.Equal(new[] { 777 }, lower.allMsg.nebrixInfo!.allMaxScore);
            Assert.Equal(coins + 50, lower.allMsg.fortune!.nCoin);
        }

        await server.RestartAsync();
        var (again, reply) = await RawClient.LoginAsync(server.Port, "acc_level");
        await using var _ = again;
        Assert.Equal(pid, reply.allMsg.playerInfo!.PID);
        Assert.Equal(1, reply.allMsg.nebrixInfo!.nNextLevel);
        Assert.Equal(new[] { 777 }, reply.allMsg.nebrixInfo.allMaxScore);
        Assert.Equal(coins + 50, reply.allMsg.fortune!.nCoin);
        Assert.Equal(28, reply.allMsg.fortune.nEnergy);
    }

    public static TheoryData<string, IDMsg, AllMsgC2S, string> Impossible => new()
    {
        { "locked level", IDMsg.nebrixReq, Start(5), "level locked" },
        { "level out of range", IDMsg.nebrixReq, Start(-1), "no such level" },
        { "result without start", IDMsg.nebrixReq, Win(0, 10), "level not started" },
        { "negative chips", IDMsg.exchangeChipToCoin, new AllMsgC2S { exchangeChipToCoin = new ExchangeChipToCoin { count = -1000 } }, "bad exchange count" },
        { "chips not owned", IDMsg.exchangeChipToCoin, new AllMsgC2S { exchangeChipToCoin = new ExchangeChipToCoin { count = 1000 } }, "not enough chips" },
        { "too few coins", IDMsg.exchangeCoinToItem, new AllMsgC2S { exchangeCoinToItem = new ExchangeCoinToItem { itemID = "item_chip", count = 1_000_000 } }, "not enough coin" },
        { "coins are no item", IDMsg.exchangeCoinToItem, new AllMsgC2S { exchangeCoinToItem = new ExchangeCoinToItem { itemID = "item_coin", count = 1 } }, "cannot be bought" },
        { "energy full", IDMsg.buyEnergy, new AllMsgC2S { buyEnergy = new BuyEnergy { nBuy = 1, nCoin = 0 } }, "energy is full" },
        { "revive outside a level", IDMsg.nebrixUseCoinReborn, new AllMsgC2S { nebrixUseCoinReborn = new NebrixUseCoinReborn { coin = 1 } }, "no level under way" },
        { "arena before its level", IDMsg.nebrixAreanaBegin, new AllMsgC2S(), "arena locked" },
        { "arena result without a run", IDMsg.nebrixAreanaResult, new AllMsgC2S { nebrixAreanaResult = new NebrixAreanaResult { nScore = 5, isWin = true } }, "no arena run" },
        { "unknown mail", IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = "nope" } }, "no such mail" },
        { "unfinished mission", IDMsg.getMissionReward, new AllMsgC2S { getMissionReward = new GetMissionReward { strMissionID = "texas_play_5" } }, "mission not finished" },
        { "bad nickname", IDMsg.modifyPlayerInfo, new AllMsgC2S { modifyPlayerInfo = new ModifyPlayerInfo { strNickname = "a b", nHeadType = 1 } }, "bad nickname" },
        { "bad head", IDMsg.modifyPlayerInfo, new AllMsgC2S { modifyPlayerInfo = new ModifyPlayerInfo { strNickname = "Okay", nHeadType = 55 } }, "bad head" },
        { "no such room", IDMsg.enterRoom, new AllMsgC2S { roomInfo = new RoomInfo { strRoom = "texas", nRoomId = 99 } }, "no such room" },
        { "table command unseated", IDMsg.texasCmd, new AllMsgC2S { texasCmd = new TexasCmd { check = new TexasCmd_check() } }, "not seated" },
        { "notification id as request", IDMsg.ntfFortune, new AllMsgC2S(), "not a request" },
        { "other card game", IDMsg.zdkpCmd, new AllMsgC2S(), "no such game" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public async Task Impossible_requests_get_an_error_reply_that_changes_nothing(string what, IDMsg id, AllMsgC2S body, string error)
    {
        await using var server = await TestServer.StartAsync();
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_bad");
        await using var _ = c;

        var reply = await c.RequestAsync(id, body);
        Assert.Equal(id, reply.head.ID);
        Assert.Contains(error, reply.head.ErrDesc);
        Assert.Null(reply.allMsg.fortune);

        var after = await c.LoginAsync("acc_bad");
        Assert.Equal(login.allMsg.fortune!.nCoin, after.allMsg.fortune!.nCoin);
        Assert.Equal(login.allMsg.fortune.nEnergy, after.allMsg.fortune.nEnergy);
        Assert.Equal(0, after.allMsg.nebrixInfo!.nNextLevel);
    }

    [Fact]
    public async Task Requests_before_login_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        var reply = await c.RequestAsync(IDMsg.getAllEmail);
        Assert.Equal("not logged in", reply.head.ErrDesc);
        var login = await c.LoginAsync("");
        Assert.Equal("no account id", login.head.ErrDesc);
        Assert.Equal("", (await c.RequestAsync(IDMsg.heartBeat)).head.ErrDesc);
    }

    [Fact]
    public async Task Arena_begin_and_result_put_the_players_in_the_ranking_with_the_pool()
    {
        await using var server = await TestServer.StartAsync();
        var (a, _) = await RawClient.LoginAsync(server.Port, "acc_arena_a");
        var (b, _) = await RawClient.LoginAsync(server.Port, "acc_arena_b");
        await using var da = a;
        await using var db = b;
        foreach (var c in new[] { a, b })
            for (int level = 0; level < 3; level++) // nebrix_misc areana_unlock_level 3
            {
                await c.RequestAsync(IDMsg.nebrixReq, Start(level));
                Assert.Equal("", (await c.RequestAsync(IDMsg.nebrixReq, Win(level, 10))).head.ErrDesc);
            }

        var info = (await a.RequestAsync(IDMsg.nebrixAreanaReq)).allMsg.nebrixAreanaInfo!;
        Assert.Empty(info.allRank);
        Assert.Null(info.selfRank);
        int pool = info.coinInPool;

        var begin = await a.RequestAsync(IDMsg.nebrixAreanaBegin);
        Assert.Equal("", begin.head.ErrDesc);
        Assert.Equal(1, begin.allMsg.item!.allItem.Single(i => i.strID == "item_nebrixAreana").count);
        Assert.Equal(pool + 200, begin.allMsg.nebrixAreanaInfo!.coinInPool); // item_main priceOfCoin
        var resultA = await a.RequestAsync(IDMsg.nebrixAreanaResult, new AllMsgC2S { nebrixAreanaResult = new NebrixAreanaResult { nScore = 300, isWin = true } });
        Assert.Equal("", resultA.head.ErrDesc);

        await b.RequestAsync(IDMsg.nebrixAreanaBegin);
        var resultB = await b.RequestAsync(IDMsg.nebrixAreanaResult, new AllMsgC2S { nebrixAreanaResult = new NebrixAreanaResult { nScore = 900, isWin = true } });
        var ranking = resultB.allMsg.nebrixAreanaInfo!;
        Assert.Equal(new[] { b.Pid, a.Pid }, ranking.allRank.Select(r => r.playerInfo!.PID));
        Assert.Equal(new[] { 900, 300 }, ranking.allRank.Select(r => r.nValue));
        Assert.Equal(b.Pid, ranking.selfRank!.playerInfo!.PID);
        Assert.Equal(pool + 400, ranking.coinInPool);

        // A second result without a new run is refused.
        var twice = await b.RequestAsync(IDMsg.nebrixAreanaResult, new AllMsgC2S { nebrixAreanaResult = new NebrixAreanaResult { nScore = 5000, isWin = true } });
        Assert.Contains("no arena run", twice.head.ErrDesc);

        // The next day the ranking moves to the record page and the winner's share comes by mail.
        server.Advance(TimeSpan.FromDays(1));
        var next = (await b.RequestAsync(IDMsg.nebrixAreanaReq)).allMsg.nebrixAreanaInfo!;
        Assert.Empty(next.allRank);
        Assert.Equal(new[] { b.Pid, a.Pid }, next.allRank_day1.Select(r => r.playerInfo!.PID));
        var mails = (await b.RequestAsync(IDMsg.getAllEmail)).allMsg.allEmailSimple;
        var prize = mails.First(m => m.title == "Arena reward");
        var opened = await b.RequestAsync(IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = prize.id } });
        Assert.Equal((pool + 400) * 50 / 100, opened.allMsg.allEmailPack[0].email_detail!.allItem.Single().count); // areana_reward_1
    }

    [Fact]
    public async Task Reading_a_mail_gives_its_items_once()
    {
        await using var server = await TestServer.StartAsync();
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_mail");
        await using var _ = c;
        int coins = login.allMsg.fortune!.nCoin;
        int plays = login.allMsg.item!.allItem.Single(i => i.strID == "item_nebrixAreana").count;

        var list = await c.RequestAsync(IDMsg.getAllEmail);
        var welcome = Assert.Single(list.allMsg.allEmailSimple);
        Assert.False(welcome.isReaded);
        Assert.Equal(1, list.allMsg.redPoint!.email);

        server.Advance(TimeSpan.FromMinutes(3));
        var open = await c.RequestAsync(IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = welcome.id } });
        var pack = Assert.Single(open.allMsg.allEmailPack);
        Assert.True(pack.email_simple!.isReaded);
        Assert.Equal(server.UnixNow, pack.email_simple.receiveTimestamp);
        Assert.Contains(pack.email_detail!.allItem, i => i.strID == "item_coin" && i.count == 1000);
        Assert.Equal(coins + 1000, open.allMsg.fortune!.nCoin);
        Assert.Equal(plays + 1, open.allMsg.item!.allItem.Single(i => i.strID == "item_nebrixAreana").count);
        Assert.Equal(0, open.allMsg.redPoint!.email);
        // The coins are told without the card game's reason word, so no toast names it as their origin.
        var toast = await c.NotifyAsync(IDMsg.ntfFortune);
        Assert.Equal((1000, ""), (toast!.allMsg.fortune!.nCoinChange, toast.allMsg.fortune.strReason));

        var again = await c.RequestAsync(IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = welcome.id } });
        Assert.Null(again.allMsg.fortune);
        var relog = await c.LoginAsync("acc_mail");
        Assert.Equal(coins + 1000, relog.allMsg.fortune!.nCoin);
    }

    [Fact]
    public async Task Feedback_becomes_a_feedback_mail()
    {
        await using var server = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(server.Port, "acc_feedback");
        await using var d = c;
        var pack = new EmailPack
        {
            email_detail = new OneEmail_detail { content = new string('x', 40) },
            email_simple = new OneEmail_simple { kind = "feedback", title = "From me", lan = "en" },
        };
        var reply = await c.RequestAsync(IDMsg.feedback, new AllMsgC2S { feedback = pack });
        Assert.Equal("", reply.head.ErrDesc);
        var mail = reply.allMsg.allEmailSimple.Single(m => m.kind == "feedback");
        Assert.Equal("From me", mail.title);
        var empty = await c.RequestAsync(IDMsg.feedback, new AllMsgC2S { feedback = new EmailPack() });
        Assert.Equal("empty feedback", empty.head.ErrDesc);
    }

    [Fact]
    public async Task Exchange_is_refused_while_seated_and_allowed_after_leaving()
    {
        await using var server = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(server.Port, "acc_room");
        await using var d = c;
        var buy = await c.RequestAsync(IDMsg.exchangeCoinToItem, new AllMsgC2S { exchangeCoinToItem = new ExchangeCoinToItem { itemID = "item_chip", count = 1000 } });
        Assert.Equal(1000, buy.allMsg.item!.allItem.Single(i => i.strID == "item_chip").count);

        var room = new RoomInfo { strRoom = "texas", nRoomId = 1 };
        var enter = new AllMsgC2S { roomInfo = room };
        enter.allFilled.Add("roomInfo");
        var entered = await c.RequestAsync(IDMsg.enterRoom, enter);
        Assert.Equal("", entered.head.ErrDesc);
        var table = await c.NotifyAsync(IDMsg.texasNtf);
        Assert.Equal(new[] { c.Pid }, table!.allMsg.allTexasNtf.Single().enterTable!.allPID);

        var refused = await c.RequestAsync(IDMsg.exchangeChipToCoin, new AllMsgC2S { exchangeChipToCoin = new ExchangeChipToCoin { count = 1000 } });
        Assert.Equal((int)IDError.enterRoom_inOtherRoom, refused.head.IDErr);
        Assert.Equal("texas", refused.head.ErrDesc);

        var other = await c.RequestAsync(IDMsg.enterRoom, new AllMsgC2S { roomInfo = new RoomInfo { strRoom = "texas", nRoomId = 2 } });
        Assert.Equal((int)IDError.enterRoom_inOtherRoom, other.head.IDErr);

        // Still seated on a new login: the reply sends the player back to the table.
        var relog = await c.LoginAsync("acc_room");
        Assert.True(relog.allMsg.loginS2C!.needReEnter);
        Assert.Equal("texas", relog.allMsg.loginS2C.reEnterRoom);
        Assert.Equal(1, relog.allMsg.loginS2C.reEnterRoomId);

        Assert.Equal("", (await c.RequestAsync(IDMsg.leaveRoom, new AllMsgC2S { roomInfo = room })).head.ErrDesc);
        var ok = await c.RequestAsync(IDMsg.exchangeChipToCoin, new AllMsgC2S { exchangeChipToCoin = new ExchangeChipToCoin { count = 1000 } });
        Assert.Equal("", ok.head.ErrDesc);
        Assert.Equal(0, ok.allMsg.item!.allItem.Single(i => i.strID == "item_chip").count);
    }

    [Fact]
    public async Task A_taken_nickname_is_refused_with_its_error_id()
    {
        await using var server = await TestServer.StartAsync();
        var (a, _) = await RawClient.LoginAsync(server.Port, "acc_nick_a");
        var (b, _) = await RawClient.LoginAsync(server.Port, "acc_nick_b");
        await using var da = a;
        await using var db = b;
        var first = await a.RequestAsync(IDMsg.modifyPlayerInfo, new AllMsgC2S { modifyPlayerInfo = new ModifyPlayerInfo { strNickname = "Starling", nHeadType = 103 } });
        Assert.Equal("", first.head.ErrDesc);
        Assert.Equal("Starling", first.allMsg.playerInfo!.strNickname);
        Assert.Equal(3000 - 500, first.allMsg.fortune!.nCoin); // rest_rest changeName_coin

        var second = await b.RequestAsync(IDMsg.modifyPlayerInfo, new AllMsgC2S { modifyPlayerInfo = new ModifyPlayerInfo { strNickname = "starling", nHeadType = 2 } });
        Assert.Equal((int)IDError.sameNickname, second.head.IDErr);
        Assert.Equal("sameNickname", second.head.ErrDesc);
    }

    [Fact]
    public async Task Sign_in_pays_once_a_local_day_in_the_seven_day_cycle()
    {
        await using var server = await TestServer.StartAsync();
        server.Now = new DateTime(2030, 3, 10, 20, 0, 0, DateTimeKind.Utc); // 2030-03-11 in UTC+8
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_sign", timeZone: 8);
        await using var _ = c;
        int coins = login.allMsg.fortune!.nCoin;

        var first = await c.RequestAsync(IDMsg.getSigninReward);
        Assert.Equal(new[] { 1, 2030, 3, 11 }, new[] { first.allMsg.signinInfo!.lastSigninDay, first.allMsg.signinInfo.year, first.allMsg.signinInfo.month, first.allMsg.signinInfo.day });
        Assert.Equal(coins + 100, first.allMsg.fortune!.nCoin); // signin_signin sign_1
        Assert.Equal("signin", (await c.NotifyAsync(IDMsg.ntfFortune))!.allMsg.fortune!.strReason);
        Assert.Equal("already signed in today", (await c.RequestAsync(IDMsg.getSigninReward)).head.ErrDesc);

        server.Advance(TimeSpan.FromDays(1));
        var second = await c.RequestAsync(IDMsg.getSigninReward);
        Assert.Equal(2, second.allMsg.signinInfo!.lastSigninDay);
        Assert.Equal(coins + 100 + 150, second.allMsg.fortune!.nCoin); // sign_2
    }

    [Fact]
    public async Task Energy_recovers_over_time_and_is_bought_at_the_table_price()
    {
        await using var server = await TestServer.StartAsync();
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_energy");
        await using var _ = c;
        int coins = login.allMsg.fortune!.nCoin;
        for (int i = 0; i < 3; i++) await c.RequestAsync(IDMsg.nebrixReq, Start(0));
        var spent = await c.RequestAsync(IDMsg.refreshEnergy);
        Assert.Equal(27, spent.allMsg.fortune!.nEnergy);
        Assert.Equal(server.UnixNow, spent.allMsg.fortune.nEnergyLastRecoverTime);

        server.Advance(TimeSpan.FromSeconds(300 + 10)); // energy_recover_s
        var one = await c.RequestAsync(IDMsg.refreshEnergy);
        Assert.Equal(28, one.allMsg.fortune!.nEnergy);
        Assert.Equal(server.UnixNow - 10, one.allMsg.fortune.nEnergyLastRecoverTime);

        // The client's price is ignored: two energy cost 2 x energy_coin.
        var bought = await c.RequestAsync(IDMsg.buyEnergy, new AllMsgC2S { buyEnergy = new BuyEnergy { nBuy = 2, nCoin = 1 } });
        Assert.Equal(30, bought.allMsg.fortune!.nEnergy);
        Assert.Equal(coins - 200, bought.allMsg.fortune.nCoin);
    }

    [Fact]
    public async Task Idle_coins_grow_with_time_and_the_claim_is_paid_by_the_server()
    {
        await using var server = await TestServer.StartAsync();
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_idle");
        await using var _ = c;
        int coins = login.allMsg.fortune!.nCoin;
        var full = await c.RequestAsync(IDMsg.nebrixReward);
        Assert.Equal(coins + 100, full.allMsg.fortune!.nCoin); // a new tree is full: initReward + 0 levels
        Assert.Equal(server.UnixNow, full.allMsg.nebrixInfo!.lastRewardTime);
        Assert.Equal("idleCoin_click", (await c.NotifyAsync(IDMsg.ntfFortune))!.allMsg.fortune!.strReason);

        Assert.Equal("too soon", (await c.RequestAsync(IDMsg.nebrixReward)).head.ErrDesc);
        server.Advance(TimeSpan.FromSeconds(3600)); // half of idleCoin_main period
        var half = await c.RequestAsync(IDMsg.nebrixReward);
        Assert.Equal(coins + 100 + 50, half.allMsg.fortune!.nCoin);
    }
}

/// <summary>Free coins: rewarded videos and the card-room missions.</summary>
public class FreeCoinTests
{
    [Fact]
    public async Task Videos_pay_the_table_amount_and_missions_pay_once_when_reached()
    {
        await using var server = await TestServer.StartAsync();
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_free");
        await using var _ = c;
        int coins = login.allMsg.fortune!.nCoin;

        var ad = await c.RequestAsync(IDMsg.getADReward);
        Assert.Equal(coins + 300, ad.allMsg.fortune!.nCoin); // rest_rest ad_coin
        Assert.Equal("ad", (await c.NotifyAsync(IDMsg.ntfFortune))!.allMsg.fortune!.strReason);

        var room = new AllMsgC2S { roomInfo = new RoomInfo { strRoom = "texas", nRoomId = 1 } };
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("", (await c.RequestAsync(IDMsg.enterRoom, room)).head.ErrDesc);
            Assert.Equal("", (await c.RequestAsync(IDMsg.leaveRoom, room)).head.ErrDesc);
        }
        var progress = await c.NotifyAsync(IDMsg.ntfMission, match: n => n.allMsg.allMission.Any(m => m.nFinished == 5));
        Assert.NotNull(progress);

        var reward = await c.RequestAsync(IDMsg.getMissionReward, new AllMsgC2S { getMissionReward = new GetMissionReward { strMissionID = "texas_play_5" } });
        Assert.Equal(coins + 300 + 200, reward.allMsg.fortune!.nCoin); // mission_texas reward
        Assert.True(reward.allMsg.allMission.Single(m => m.strMissionID == "texas_play_5").bRewarded);
        Assert.Contains("already rewarded", (await c.RequestAsync(IDMsg.getMissionReward, new AllMsgC2S { getMissionReward = new GetMissionReward { strMissionID = "texas_play_5" } })).head.ErrDesc);
        Assert.Contains("not finished", (await c.RequestAsync(IDMsg.getMissionReward, new AllMsgC2S { getMissionReward = new GetMissionReward { strMissionID = "texas_play_10" } })).head.ErrDesc);
    }
}

/// <summary>Silent sessions.</summary>
public class IdleSessionTests
{
    [Fact]
    public async Task A_session_that_sends_nothing_is_closed_after_the_idle_time()
    {
        await using var server = await TestServer.StartAsync(configure: o => o.IdleTimeout = TimeSpan.FromMilliseconds(300));
        await using var c = await RawClient.ConnectAsync(server.Port);
        for (int i = 0; i < 100 && !c.Disconnected; i++) await Task.Delay(20);
        Assert.True(c.Disconnected);
    }
}

/// <summary>The revive for coins during a level.</summary>
public class ReviveTests
{
    [Fact]
    public async Task A_revive_costs_five_full_trees_whatever_the_client_says()
    {
        await using var server = await TestServer.StartAsync();
        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_revive");
        await using var _ = c;
        int coins = login.allMsg.fortune!.nCoin;
        await c.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = new NebrixReq { nLevel = 0, isBeginPlay = true } });

        var revive = await c.RequestAsync(IDMsg.nebrixUseCoinReborn, new AllMsgC2S { nebrixUseCoinReborn = new NebrixUseCoinReborn { coin = 1 } });
        Assert.Equal(0, revive.head.IDErr);
        Assert.Equal("", revive.head.ErrDesc);
        Assert.Equal(coins - 5 * 100, revive.allMsg.fortune!.nCoin); // 5 x (initReward + everyLevelReward x 0)

        // Until the purse is too small.
        MsgS2C last;
        do last = await c.RequestAsync(IDMsg.nebrixUseCoinReborn, new AllMsgC2S { nebrixUseCoinReborn = new NebrixUseCoinReborn { coin = 500 } });
        while (last.head.ErrDesc == "");
        Assert.Contains("not enough coin", last.head.ErrDesc);
        Assert.Equal(coins % 500, (await c.RequestAsync(IDMsg.refreshEnergy)).allMsg.fortune!.nCoin);
    }
}
