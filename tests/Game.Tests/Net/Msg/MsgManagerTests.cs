/*
 * Drives the message layer without a server: a test sends a request, which leaves a record in
 * m_allSendRecord, then hands a made-up reply or notification to OnNetData and checks the result
 * at once. Replies are matched to the pending record by id, so a test must send before it
 * receives, unless it is about unexpected replies. Results are read from callbacks, data holders,
 * wait keys, toasts and the captured log. Frames are pumped only where queued work or the toast
 * screen needs them.
 */
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Net.Msg;

/// <summary>Reply, notification, time-out and login handling with packets handed straight to the layer.</summary>
public sealed class MsgManagerTests : MsgFixture
{
    /// <summary>
    /// Skips the socket and the codec. The layer handles the packet inside this call, so asserts
    /// can follow directly.
    /// </summary>
    void Receive(object envelope) => Msg.OnNetData(Packet(envelope));

    /// <summary>
    /// Feeds a table's parser with rows built from "key=text" pairs. "texas=Holdem" becomes
    /// "key====texas;;;;cn====c;;;;tc====t;;;;en====Holdem;;;;id====". The text starts after the
    /// first equals sign, so it may contain further ones. The real text goes into the en column,
    /// with filler in the other languages.
    /// </summary>
    void LoadTexts(string table, params string[] rows) =>
        LanLogic.Instance.m_config!.allParseFunc[table](rows.Select(r => "key====" + r.Split('=')[0] + ";;;;cn====c;;;;tc====t;;;;en====" + r[(r.IndexOf('=') + 1)..] + ";;;;id====").ToArray());

    [Fact]
    public void An_error_reply_runs_only_the_error_callback_stores_nothing_and_ends_the_wait()
    {
        var calls = new List<string>();
        Msg.ExchangeToCoin(3, _ => calls.Add("ok"), r => calls.Add("err " + r.head.IDErr));
        Assert.Equal(new[] { "msg_exchangeChipToCoin" }, WaitKeys);
        using var log = Log.Capture();
        // The reply carries both an error text and a fortune. The error wins: the 10 coins are not
        // stored and the success callback does not run.
        Receive(Reply(IDMsg.exchangeChipToCoin, new AllMsgS2C { fortune = new Fortune { nCoin = 10 } }, err: "no chips", idErr: 3));
        Assert.Equal(new[] { "err 3" }, calls);
        Assert.Equal(0, DataFortune.Instance.Get().nCoin);
        Assert.Empty(Msg.m_allSendRecord);
        Assert.Empty(WaitKeys);
        Assert.True(log.Contains(LogLevel.Error, "s2cexchangeChipToCoin with error:no chips"));

        // Without an error callback the wait ends all the same.
        Msg.GetADReward(_ => calls.Add("ad"));
        Receive(Reply(IDMsg.getADReward, err: "later"));
        Assert.Empty(WaitKeys);
        Assert.Empty(Msg.m_allSendRecord);
        Assert.Equal(new[] { "err 3" }, calls);
    }

    [Fact]
    public void A_reply_nobody_waits_for_is_dropped_and_a_failing_callback_still_ends_its_record()
    {
        using var log = Log.Capture();
        // Nothing was sent with this id, so there is no record to match. The reply is logged and
        // its 5 coins are ignored.
        Receive(Reply(IDMsg.nebrixReq, new AllMsgS2C { fortune = new Fortune { nCoin = 5 } }));
        Assert.True(log.Contains(LogLevel.Error, "receive msg error  nebrixReq"));
        Assert.Equal(0, DataFortune.Instance.Get().nCoin);

        // The layer catches the callback's exception and logs it. Had it escaped, the record would
        // remain and block later requests of this id.
        Msg.SendNebrixReq(new NebrixReq(), _ => throw new InvalidOperationException("boom"));
        Receive(Reply(IDMsg.nebrixReq));
        Assert.True(log.Contains(LogLevel.Error, "TryInvokeReceive nebrixReq "));
        Assert.Empty(Msg.m_allSendRecord);
        Assert.Empty(WaitKeys);

        // A request of the same id sent from inside its own callback is refused: the record is still there.
        int inner = 0;
        // The record is removed after the callback returns, so a follow-up request of the same id
        // cannot be sent from inside it.
        Msg.SendGetAllEmail(_ => inner = Msg.Send(IDMsg.getAllEmail, new AllMsgC2S(), null, null));
        Receive(Reply(IDMsg.getAllEmail));
        Assert.Equal(-1, inner);
    }

    [Fact]
    public void A_request_the_framing_refuses_keeps_no_record_no_wait_and_no_number()
    {
        using var log = Log.Capture();
        // A 20,000-character id makes the frame too big for the framing, which fails the send
        // after the request has been built.
        var huge = new AllMsgC2S { getMissionReward = new GetMissionReward { strMissionID = new string('x', 20000) } };
        Assert.Equal(-1, Msg.Send(IDMsg.getMissionReward, huge, null, null));
        Assert.True(log.Contains(LogLevel.Error, "send msg refused getMissionReward"));
        Assert.Empty(Msg.m_allSendRecord);
        Assert.Empty(WaitKeys);
        // Seq holds the number the next request will take. It stays at 0, and the small request at
        // the end gets exactly that number. That request succeeds under the same conditions, so
        // size is what caused the refusal.
        Assert.Equal(0, Msg.Seq);

        // Nothing is left to time out and be sent again.
        AdvanceClock(60);
        // Runs the time-out check directly instead of waiting for its timer. At 60 seconds a
        // leftover record would be well past the limit.
        Msg.OnRepeatTime();
        Assert.False(log.Contains("start reconnect"));
        Assert.Equal(0, Msg.Send(IDMsg.getMissionReward, new AllMsgC2S(), null, null));
    }

    [Fact]
    public void The_time_out_fires_only_after_more_than_10_seconds()
    {
        using var log = Log.Capture();
        Msg.SendGetAllEmail(null);
        // The limit is exclusive: an age of 10 seconds passes and 11 starts the reconnect.
        AdvanceClock(10);
        Msg.OnRepeatTime();
        Assert.False(log.Contains("start reconnect"));
        Assert.NotEqual(MsgManager.Status.disConnect, Msg.GetStatus());
        AdvanceClock(1);
        Msg.OnRepeatTime();
        Assert.True(log.Contains(LogLevel.Error, "start reconnect {\"ID\":\"getAllEmail\""));
        // The status changes inside the same call, before any frame has run.
        Assert.Equal(MsgManager.Status.disConnect, Msg.GetStatus());
        // The reconnect took the request over at once.
        Assert.Empty(Msg.m_allSendRecord);
    }

    [Fact]
    public void The_login_reply_sets_the_server_time_offset_only_when_it_carries_a_server_time()
    {
        var order = new List<string>();
        // Not logged in yet, so the action is held back until the login completes.
        Msg.CallAction_now_or_afterLogin(() => order.Add("held 1 " + Msg.GetStatus()));
        // The caller's callback runs while the status is still beforeLogin. An action it registers
        // there is therefore held as well and runs after the one already waiting.
        Msg.Login(_ =>
        {
            order.Add("caller " + Msg.GetStatus());
            Msg.CallAction_now_or_afterLogin(() => order.Add("held 2"));
        });
        Assert.Equal(MsgManager.Status.beforeLogin, Msg.GetStatus());
        int now = UnixNow;
        // The offset is server time minus device time: (now + 300) - now = 300.
        Receive(Reply(IDMsg.login, timeStamp: now + 300));
        Assert.Equal(300, global::Tools.Time.s_unixtimer_diff);
        Assert.Equal(new[] { "caller beforeLogin", "held 1 logined", "held 2" }, order);
        // Once logged in, the action runs inside the call, so its entry is already the last one.
        Msg.CallAction_now_or_afterLogin(() => order.Add("now"));
        Assert.Equal("now", order[^1]);

        using var log = Log.Capture();
        Msg.Login(_ => order.Add("again"));
        // Reply leaves timeStamp at 0 here, which counts as no server time. The offset of 300 is
        // kept and a warning is logged.
        Receive(Reply(IDMsg.login));
        Assert.Equal(300, global::Tools.Time.s_unixtimer_diff);
        Assert.True(log.Contains(LogLevel.Warning, "login reply without server time"));
        // The second login runs its own callback but does not repeat the held actions, which were
        // used up by the first.
        Assert.Equal(new[] { "caller beforeLogin", "held 1 logined", "held 2", "now", "again" }, order);
    }

    [Fact]
    public void A_failing_login_callback_still_completes_the_login()
    {
        using var log = Log.Capture();
        bool held = false;
        Msg.CallAction_now_or_afterLogin(() => held = true);
        // The fault is caught and logged, after which the status change, the held actions and the
        // heartbeat timer still follow.
        Msg.Login(_ => throw new InvalidOperationException("screen fault"));
        Receive(Reply(IDMsg.login, timeStamp: UnixNow));
        Assert.Equal(MsgManager.Status.logined, Msg.GetStatus());
        Assert.True(held);
        Assert.True(TimerManager.IsLive(Msg.HeartBeatTimer));
        Assert.True(log.Contains(LogLevel.Error, "login callback "));
    }

    [Fact]
    public void A_refused_login_shows_the_server_text_and_stays_before_login()
    {
        Msg.Login(_ => Assert.Fail("success ran"));
        Receive(Reply(IDMsg.login, err: "banned"));
        Assert.Equal(MsgManager.Status.beforeLogin, Msg.GetStatus());
        Assert.Equal(new[] { "banned" }, ToastTexts());
        // A timer id of 0 means that no heartbeat was started.
        Assert.Equal(0, Msg.HeartBeatTimer);
    }

    /// <summary>
    /// The device model is cut to 10 characters: "Pixel 7 Pro X" becomes "Pixel 7 Pr". A name of
    /// exactly 10 is left whole, and an empty one leaves just the prefix.
    /// </summary>
    [Theory]
    [InlineData("Pixel 7 Pro X", "deviceModel:Pixel 7 Pr")]
    [InlineData("Pixel 7 Pr", "deviceModel:Pixel 7 Pr")]
    [InlineData("", "deviceModel:")]
    public void The_login_request_carries_the_device_and_build(string model, string deviceInfo)
    {
        Options = Options with { DeviceModel = () => model };
        PlayerLogic.Instance.m_bindID = "acc-1";
        SDKManager.Instance.m_answers["GetCountry"] = "NZ";
        Msg.Login(_ => { });
        // No reply is needed, because the request can be read from its pending record.
        var body = Msg.m_allSendRecord[IDMsg.login].m_msgC2S.allMsg;
        var l = body.loginC2S!;
        Assert.Equal(new[] { "loginc2s" }, body.allFilled);
        // The time zone is 0 because the fixture's zone is UTC. The build values compared below
        // come from the fixture's GameSetting.
        Assert.Equal(("acc-1", "googlePlay", "googlePlay", 0, "NZ", "en"), (l.strDID, l.loginChannel, l.platform, l.timeZone, l.country, l.language));
        Assert.Equal((deviceInfo, "7", "r1", "1.2.3", 0), (l.deviceInfo, l.resVersion, l.APP, l.APKVersion, l.testUID));
    }

    [Fact]
    public void The_message_log_shows_the_account_id_and_push_token_only_masked()
    {
        const string account = "1767225600abcd_g_googlePlay_r1";
        const string token = "fcm-token-0123456789-secret-WXYZ";
        PlayerLogic.Instance.m_bindID = account;
        using var log = Log.Capture();
        Msg.Login(_ => { });
        Msg.SendInitFirebase(new Firebase { token = token }, null);
        string all = string.Join("\n", log.Lines.Select(l => l.Text));
        // Looks for everything but the last four characters as one piece, so a mask may show some
        // of the value but not this whole part.
        Assert.DoesNotContain(account[..^4], all);
        Assert.DoesNotContain(token[..^4], all);
        Assert.Contains("loginC2S:", all);
        Assert.Contains(LogMask.Mask(account), all);
        Assert.Contains(LogMask.Mask(token), all);
        // What goes to the server is whole.
        Assert.Equal(account, Msg.m_allSendRecord[IDMsg.login].m_msgC2S.allMsg.loginC2S!.strDID);
        Assert.Equal(token, Msg.m_allSendRecord[IDMsg.initFirebase].m_msgC2S.allMsg.firebase!.token);
    }

    /// <summary>
    /// Requests of one id cannot overlap, so statistics wait in a queue and the next leaves once
    /// the previous one has been answered.
    /// </summary>
    [Fact]
    public void Statistics_go_out_one_per_reply_and_none_is_refused()
    {
        using var log = Log.Capture();
        var replies = new List<string>();
        foreach (var key in new[] { "adStart", "adOK", "nebrix" }) Msg.AddStatistic(key, _ => replies.Add(key));
        // Adding only queues; the first request goes out when frames run.
        Assert.Empty(Msg.m_allSendRecord);

        var sentKeys = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Host.Frame(2);
            var record = Assert.Single(Msg.m_allSendRecord.Values);
            sentKeys.Add(record.m_msgC2S.allMsg.addStatistic!.strKey);
            // Three more frames without a reply must not send the next key. A second attempt would
            // be refused and logged as a resend, which the last assert rules out.
            Host.Frame(3);
            Assert.Single(Msg.m_allSendRecord.Values);
            Receive(Reply(IDMsg.addStatistic));
        }
        Host.Frame(3);
        Assert.Empty(Msg.m_allSendRecord);
        Assert.Equal(new[] { "adStart", "adOK", "nebrix" }, sentKeys);
        Assert.Equal(sentKeys, replies);
        Assert.False(log.Contains("resend msg "));
    }

    /// <summary>
    /// The reason picks the text: signin has its own, zdkp and email name a game, idleCoin_click
    /// uses the default. Amounts from 1000 are shortened, as 1500 to "1.50K", while 999 stays as it
    /// is. A change of 0, an empty reason or one in different case, such as "Signin", gives no
    /// toast.
    /// </summary>
    [Theory]
    [InlineData("signin", 1500, "Sign-in 1.50K")]
    [InlineData("zdkp", 12, "Won 12 at Bull")]
    [InlineData("email", 3, "Won 3 at Holdem")]
    [InlineData("idleCoin_click", 999, "Tree 999")]
    [InlineData("signin", 0, null)]
    [InlineData("Signin", 50, null)]
    [InlineData("", 50, null)]
    public void A_fortune_notification_is_stored_and_tells_the_coin_change_when_its_reason_is_known(string reason, int change, string? toast)
    {
        // The placeholder <1> takes the amount and <2> the game's name from lan_ui.
        LoadTexts("lan_tips", "fortune_signin=Sign-in <1>", "fortune_game=Won <1> at <2>", "fortune_default=Tree <1>");
        LoadTexts("lan_ui", "texas=Holdem", "zdkp=Bull");
        Receive(Notify(IDMsg.ntfFortune, new AllMsgS2C { fortune = new Fortune { nCoin = 4000, nCoinChange = change, strReason = reason } }));
        // The coins are stored in every case, including those without a toast.
        Assert.Equal(4000, DataFortune.Instance.Get().nCoin);
        Assert.Equal(toast == null ? new string[0] : new[] { toast }, ToastTexts());
    }

    [Fact]
    public void A_forced_leave_reaches_the_card_table_only_for_its_room_kind()
    {
        using var log = Log.Capture();
        // Another room kind is ignored without an error, whereas a notification lacking its body
        // is logged.
        Receive(Notify(IDMsg.ntfForceLeaveTable, new AllMsgS2C { forceLeaveTable = new ForceLeaveTable { strRoomKind = "zdkp" } }));
        Assert.Empty(TexasLogic.Instance.m_forceLeaves);
        Receive(Notify(IDMsg.ntfForceLeaveTable, new AllMsgS2C()));
        Assert.True(log.Contains(LogLevel.Error, "error HandleNtf_forceLeaveTable"));
        Receive(Notify(IDMsg.ntfForceLeaveTable, new AllMsgS2C { forceLeaveTable = new ForceLeaveTable { strRoomKind = "texas", strReason = "coin" } }));
        Assert.Equal("coin", Assert.Single(TexasLogic.Instance.m_forceLeaves).strReason);
    }

    /// <summary>
    /// The error text decides whether the reply failed, and the code merely selects the toast. An
    /// empty text with code 11 is thus a success, while a failure with code 4 shows nothing.
    /// </summary>
    [Theory]
    [InlineData("taken", 11, "That nickname is taken", false)]
    [InlineData("other", 4, null, false)]
    [InlineData("", 11, null, true)]
    public void A_profile_change_tells_a_taken_nickname_and_nothing_else(string err, int idErr, string? toast, bool success)
    {
        LoadTexts("lan_error", "sameNickname=That nickname is taken");
        bool ran = false;
        Msg.ModifyPlayerInfo(new ModifyPlayerInfo { strNickname = "bob" }, _ => ran = true);
        Receive(Reply(IDMsg.modifyPlayerInfo, err: err, idErr: idErr));
        Assert.Equal(success, ran);
        Assert.Equal(toast == null ? new string[0] : new[] { toast }, ToastTexts());
    }

    [Fact]
    public void Only_the_first_mail_pack_is_merged_and_an_absent_summary_never_becomes_a_null()
    {
        // No list held yet, and the first pack has no summary.
        Receive(Notify(IDMsg.ntfMission, new AllMsgS2C { allEmailPack = { new EmailPack(), new EmailPack { email_simple = new OneEmail_simple { id = "b" } } } }));
        Assert.Empty(DataAllEmail.Instance.Get());

        DataAllEmail.Instance.Update(new List<OneEmail_simple> { new() { id = "a", timestamp = 5 } });
        Receive(Notify(IDMsg.ntfMission, new AllMsgS2C { allEmailPack = { new EmailPack() } }));
        Assert.Equal(new[] { "a" }, DataAllEmail.Instance.Get().Select(e => e.id));

        Receive(Notify(IDMsg.ntfMission, new AllMsgS2C
        {
            allEmailPack =
            {
                new EmailPack { email_simple = new OneEmail_simple { id = "c" } },
                new EmailPack { email_simple = new OneEmail_simple { id = "d" } },
            },
        }));
        // "c" from the first pack joins the held "a"; "d" from the second is left out.
        Assert.Equal(new[] { "a", "c" }, DataAllEmail.Instance.Get().Select(e => e.id));
    }

    [Fact]
    public void Bodies_are_stored_in_the_fixed_holder_order()
    {
        var order = new List<UserEventType>();
        foreach (UserEventType t in Enum.GetValues<UserEventType>().Where(t => (int)t <= 10))
            UserEventManager.Instance.AddHandler(t, _ => order.Add(t), Owner);
        // The fields are filled in the reverse of the expected order, so the order seen must come
        // from the layer and not from the message.
        Receive(Notify(IDMsg.ntfItem, new AllMsgS2C
        {
            allEmailSimple = { new OneEmail_simple { id = "m" } },
            allAnnouncement = { new OneAnnouncement { id = "n" } },
            allMission = { new OneMission() },
            allEmailPack = { new EmailPack { email_simple = new OneEmail_simple { id = "p" } } },
            redPoint = new RedPoint(),
            item = new Item(),
            fortune = new Fortune(),
            saveData = new SaveData(),
            nebrixAreanaInfo = new NebrixAreanaInfo(),
            nebrixInfo = new NebrixInfo(),
            signinInfo = new SigninInfo(),
            playerInfo = new PlayerInfo(),
        }));
        // The first merge into an empty mail holder raises nothing; the full list raises its event last.
        Assert.Equal(new[]
        {
            UserEventType.dataPlayerInfo, UserEventType.dataSigninInfo, UserEventType.dataNebrixInfo, UserEventType.dataNebrixAreanaInfo,
            UserEventType.dataSaveData, UserEventType.dataFortune, UserEventType.dataItem, UserEventType.dataRedpoint,
            UserEventType.dataMission, UserEventType.dataAnnouncement, UserEventType.dataAllEmail,
        }, order);
        // The full list is stored after the pack and replaces what the pack had merged, so "p" is
        // gone.
        Assert.Equal(new[] { "m" }, DataAllEmail.Instance.Get().Select(e => e.id));
    }
}
