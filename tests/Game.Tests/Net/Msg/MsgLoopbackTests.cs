/*
 * Checks sequence numbers, send records, wait keys, heartbeats and reconnecting over real sockets.
 * Each test starts a FakeGameServer, connects through the fixture and pumps frames until the
 * server's request list or a client callback shows the expected state. Two clocks are moved
 * separately: Host.Run advances game time, which drives the timers, while AdvanceClock moves the
 * device clock, against which a pending request's age is measured. Swapping the server's Script in
 * mid-test decides which requests stay unanswered.
 */
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Net.Msg;

/// <summary>The message layer against a scripted server on a loopback port, frame by frame.</summary>
public sealed class MsgLoopbackTests : MsgFixture
{
    [Fact]
    public void A_reply_updates_the_holders_in_order_before_the_success_callback()
    {
        using var server = new FakeGameServer();
        server.Script = q => q.head.ID == IDMsg.getMissionReward
            ? new object[]
            {
                Reply(IDMsg.getMissionReward, new AllMsgS2C
                {
                    fortune = new Fortune { nCoin = 500 },
                    playerInfo = new PlayerInfo { PID = 42, strNickname = "ann" },
                }),
            }
            : null;
        Connect(server);

        var seen = new List<string>();
        // Each handler records the other holder's value, which exposes the order of storing: the
        // player event still sees 0 coins, the fortune event already sees PID 42, and the callback
        // sees both.
        UserEventManager.Instance.AddHandler(UserEventType.dataPlayerInfo, _ => seen.Add("player " + DataFortune.Instance.Get().nCoin), Owner);
        UserEventManager.Instance.AddHandler(UserEventType.dataFortune, _ => seen.Add("fortune " + DataPlayerInfo.Instance.Get().PID), Owner);
        MsgS2C? got = null;
        Msg.GetMissionReward("m1", r =>
        {
            seen.Add("callback " + DataPlayerInfo.Instance.Get().PID + " " + DataFortune.Instance.Get().nCoin);
            got = r;
        });
        // The wait key is "msg_" plus the id's name and is present as soon as the send returns,
        // before any frame has run.
        Assert.Equal(new[] { "msg_getMissionReward" }, WaitKeys);

        Assert.True(FramesUntil(() => got != null));
        Assert.Equal(new[] { "player 0", "fortune 42", "callback 42 500" }, seen);
        Assert.Empty(Msg.m_allSendRecord);
        Assert.Empty(WaitKeys);

        var sent = Assert.Single(server.Requests(IDMsg.getMissionReward));
        // The first request has number 0, and PID 0 because no player record was held when it was
        // sent. UnixNow can be compared exactly because the device clock stands still.
        Assert.Equal((0, UnixNow, 0, ""), (sent.head.seq, sent.head.timeStamp, sent.head.PID, sent.head.logdir));
        Assert.Equal("m1", sent.allMsg.getMissionReward!.strMissionID);

        // The player id of the held record goes into the next header.
        Msg.SendGetAllEmail(null);
        Assert.True(FramesUntil(() => server.Requests(IDMsg.getAllEmail).Count == 1));
        Assert.Equal((1, 42), (server.Requests(IDMsg.getAllEmail)[0].head.seq, server.Requests(IDMsg.getAllEmail)[0].head.PID));
    }

    [Fact]
    public void A_second_request_of_a_pending_id_is_refused_and_never_reaches_the_server()
    {
        using var server = new FakeGameServer();
        Connect(server);
        using var log = Log.Capture();
        // Send returns the sequence number it used, here 0, or -1 when it refuses. The script is
        // unset, so the first request stays pending and blocks the second.
        int first = Msg.Send(IDMsg.getADReward, new AllMsgC2S(), null, null);
        int second = Msg.Send(IDMsg.getADReward, new AllMsgC2S(), _ => Assert.Fail("refused callback ran"), null);
        Assert.Equal((0, -1), (first, second));
        Assert.True(log.Contains(LogLevel.Error, "resend msg getADReward"));
        Assert.Equal(new[] { "msg_getADReward" }, WaitKeys);

        // The refused request took no sequence number.
        Msg.SendRefreshEnergy(null);
        Assert.True(FramesUntil(() => server.All.Count == 2));
        // Extra frames give a wrongly sent third request time to arrive before the list is
        // compared.
        FramesFor(100);
        Assert.Equal(new[] { (IDMsg.getADReward, 0), (IDMsg.refreshEnergy, 1) }, server.All.Select(r => (r.Request.head.ID, r.Request.head.seq)));
    }

    [Fact]
    public void A_notification_reaches_its_handler_after_its_holders_and_one_without_a_handler_is_dropped()
    {
        using var server = new FakeGameServer();
        Connect(server);
        using var log = Log.Capture();
        int missionEvents = 0;
        UserEventManager.Instance.AddHandler(UserEventType.dataMission, _ => missionEvents++, Owner);

        server.Push(Notify(IDMsg.ntfMission, new AllMsgS2C { allMission = { new OneMission { strMissionID = "daily", nFinished = 3 } } }));
        Assert.True(FramesUntil(() => missionEvents == 1));
        Assert.Equal("daily", Assert.Single(DataMission.Instance.Get()).strMissionID);

        // An id without a handler is dropped before its body is stored, so the 9 coins do not
        // reach the holder.
        server.Push(Notify(IDMsg.zdkpNtf, new AllMsgS2C { fortune = new Fortune { nCoin = 9 } }));
        Assert.True(FramesUntil(() => log.Contains(LogLevel.Error, "unhandled notify msg zdkpNtf")));
        Assert.Equal(0, DataFortune.Instance.Get().nCoin);

        // This id has a handler: the body is stored and the notification is also passed on to the
        // card table logic.
        server.Push(Notify(IDMsg.texasNtf, new AllMsgS2C { fortune = new Fortune { nCoin = 7 } }));
        Assert.True(FramesUntil(() => TexasLogic.Instance.m_ntfs.Count == 1));
        Assert.Equal(7, DataFortune.Instance.Get().nCoin);
    }

    [Fact]
    public void A_reply_held_back_11_seconds_starts_the_reconnect_which_logs_in_again_and_resends_in_order()
    {
        using var server = new FakeGameServer();
        server.Script = LoginAndHeartbeat;
        Connect(server);
        LoginOk(server);
        // Puts the player at the card table, so that the return to the lobby after the second
        // login can be observed.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_texas;

        // Nothing answers these: a save, then a heartbeat, then a mission reward.
        server.Script = q => q.head.ID == IDMsg.login ? LoginAndHeartbeat(q) : null;
        Msg.SendSetSaveData(new SaveData { saveData1 = "{}" }, null);
        // Thirty seconds of game time bring the heartbeat due. The device clock does not move, so
        // the pending save does not age meanwhile.
        Host.Run(30, 0.25f);
        Assert.True(FramesUntil(() => server.Requests(IDMsg.heartBeat).Count == 1));
        var rewards = new List<string>();
        Msg.GetMissionReward("m7", r => rewards.Add(r.allMsg.fortune?.nCoin.ToString() ?? "none"));
        // The four are the login, the save, the heartbeat and the reward request. The login was
        // answered, which leaves three records pending.
        Assert.True(FramesUntil(() => server.All.Count == 4));
        int[] firstSeqs = Msg.m_allSendRecord.Values.OrderBy(r => r.m_msgC2S.head.seq).Select(r => r.m_msgC2S.head.seq).ToArray();
        Assert.Equal(3, firstSeqs.Length);
        int spinnerDelay = Spinner!.m_tmid;

        using var log = Log.Capture();
        // Exactly 10 seconds is still within the limit. The single second added further down makes
        // 11 and trips it.
        AdvanceClock(10);
        Host.Run(2, 0.25f);
        Assert.False(log.Contains("start reconnect"));
        Assert.Equal(MsgManager.Status.logined, Msg.GetStatus());

        // The new script must be in place before the clock passes the limit, because the reconnect
        // logs in and resends straight away.
        server.Script = q => q.head.ID switch
        {
            IDMsg.login => LoginAndHeartbeat(q),
            IDMsg.getMissionReward => new object[] { Reply(IDMsg.getMissionReward, new AllMsgS2C { fortune = new Fortune { nCoin = 77 } }) },
            _ => null,
        };
        AdvanceClock(1);
        Host.Run(1, 0.25f);
        Assert.True(log.Contains(LogLevel.Error, "start reconnect "));
        // Connection indexes count from 0, so index 1 is the reconnected socket. It carries three
        // requests: the new login, then the save and the reward. The pending heartbeat is not sent
        // again.
        Assert.True(FramesUntil(() => server.Connections == 2 && server.All.Count(r => r.Connection == 1) == 3));
        Assert.True(FramesUntil(() => rewards.Count == 1));
        Assert.Equal("77", rewards[0]);

        var again = server.All.Where(r => r.Connection == 1).Select(r => r.Request).ToArray();
        Assert.Equal(new[] { IDMsg.login, IDMsg.setSaveData, IDMsg.getMissionReward }, again.Select(r => r.head.ID));
        // Numbering continues across the reconnect. The login's number is above the highest of the
        // old ones, and the resent requests get new, rising numbers after it.
        Assert.True(again[0].head.seq > firstSeqs[^1]);
        Assert.True(again[1].head.seq > again[0].head.seq && again[2].head.seq > again[1].head.seq);
        Assert.Equal("{}", again[1].allMsg.saveData!.saveData1);
        Assert.Equal(MsgManager.Status.logined, Msg.GetStatus());
        // The re-login from the card table went back to the lobby, leaving the table.
        Assert.Equal(Consts.SubScene_main, global::Nebrix.Shell.APP.s_subScene);
        Assert.Equal(new[] { "LeaveRoom" }, TexasLogic.Instance.m_rooms);
        // The spinner was cleared after the re-login and shows again for the resent reward only until its reply.
        // (A resent request found the keys emptied and started a fresh delay.)
        Assert.NotEqual(spinnerDelay, Spinner!.m_tmid);
        Assert.Empty(WaitKeys);
    }

    [Fact]
    public void Heartbeats_go_out_every_30_seconds_of_game_time_only_while_logged_in()
    {
        using var server = new FakeGameServer();
        server.Script = LoginAndHeartbeat;
        Connect(server);
        // Connected but not logged in: 40 seconds, more than a full period, must produce no
        // heartbeat.
        Host.Run(40, 0.5f);
        FramesFor(50);
        Assert.Empty(server.Requests(IDMsg.heartBeat));

        LoginOk(server);
        int timer = Msg.HeartBeatTimer;
        // Stops one 0.5 s step short of the period, so the next step alone must bring the
        // heartbeat.
        Host.Run(29.5f, 0.5f);
        FramesFor(50);
        Assert.Empty(server.Requests(IDMsg.heartBeat));
        Host.Run(0.5f, 0.5f);
        // Waiting for the record to empty matters as well: a heartbeat still pending would cause
        // the next one to be refused as a resend of the same id.
        Assert.True(FramesUntil(() => server.Requests(IDMsg.heartBeat).Count == 1 && Msg.m_allSendRecord.Count == 0));
        Host.Run(30, 0.5f);
        Assert.True(FramesUntil(() => server.Requests(IDMsg.heartBeat).Count == 2 && Msg.m_allSendRecord.Count == 0));
        Assert.Equal(new[] { IDMsg.heartBeat, IDMsg.heartBeat }, server.Requests(IDMsg.heartBeat).Select(r => r.head.ID));
        Assert.True(server.Requests(IDMsg.heartBeat).All(r => r.allMsg.allFilled.Count == 0 && r.allMsg.loginC2S == null));

        // A second login restarts the timer from 30 seconds, and only one runs.
        Host.Run(10, 0.5f);
        LoginOk(server);
        Assert.NotEqual(timer, Msg.HeartBeatTimer);
        Assert.False(TimerManager.IsLive(timer));
        Host.Run(29.5f, 0.5f);
        FramesFor(50);
        Assert.Equal(2, server.Requests(IDMsg.heartBeat).Count);
        Host.Run(0.5f, 0.5f);
        Assert.True(FramesUntil(() => server.Requests(IDMsg.heartBeat).Count == 3 && Msg.m_allSendRecord.Count == 0));

        // Waiting for a login answer is not being logged in.
        server.Script = q => q.head.ID == IDMsg.heartBeat ? LoginAndHeartbeat(q) : null;
        // The script leaves this login unanswered, so two full heartbeat periods pass in the
        // waiting state and the count must stay at 3.
        Msg.Login(_ => { });
        Host.Run(60, 0.5f);
        FramesFor(100);
        Assert.Equal(3, server.Requests(IDMsg.heartBeat).Count);
    }

    [Fact]
    public void A_failed_reconnect_opens_the_no_network_box_whose_button_and_close_quit()
    {
        using var server = new FakeGameServer();
        server.Script = LoginAndHeartbeat;
        Connect(server);
        LoginOk(server);
        // With no script the mail request stays pending, which gives the time-out something to act
        // on.
        server.Script = null;
        Msg.SendGetAllEmail(null);
        Assert.True(FramesUntil(() => server.Requests(IDMsg.getAllEmail).Count == 1));

        // Nothing listens on the configured port any more.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Binding to port 0 and stopping again yields a port number that was free a moment ago, so
        // connecting to it should fail.
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // The reconnect takes its address from this table. Without the change it would reach the
        // fake server, which is still listening.
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo { m_strHost = "127.0.0.1", m_nPort = port };

        AdvanceClock(11);
        Host.Run(1, 0.25f);
        // The status alone is not enough, since it is already disConnect while the reconnect is
        // being tried. The box must be showing too.
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.disConnect && UIManager.Instance.GetUI(UI.DlgCommon)?.SceneObject.ActiveSelf == true));
        var box = ((DlgCommon)UIManager.Instance.GetUI(UI.DlgCommon)!).m_param;
        Assert.Equal((1, LanLogic.Instance.Get("tips_no_net"), LanLogic.Instance.Get("ui_confirm")), (box.m_btnCount, box.m_desc, box.m_leftText));
        // The Quit option merely counts in the fixture, so both ways out can be run one after the
        // other, giving 2.
        box.m_cbLeft!();
        box.m_cbClose!();
        Assert.Equal(2, QuitCount);
    }
}
