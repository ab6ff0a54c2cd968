/*
 * Follows a client's session with the in-process server: login, heartbeat, save slots, and the
 * return after a client or server restart. The tests log in with ConnectAndLogin and then compare
 * the replies, the static data holders and the requests that Script recorded. StartClient empties
 * the holders as a new process would, while the server's data folder outlives a StopAsync and
 * StartServerAsync pair. Three clocks move separately: the server's through ServerNow, the
 * device's through AdvanceDeviceClock and game time through Host.Run.
 */
using msg;
using Nebrix.Server.Rules;

namespace Nebrix.Server.Tests.Client;

/// <summary>The client's login, heartbeat, save slots and a server restart, against the real server.</summary>
public sealed class SessionTests : ClientFixture
{
    [Fact]
    public void Login_fills_every_holder_from_the_reply_and_sets_the_server_time_offset()
    {
        var login = ConnectAndLogin();
        var b = login.allMsg;

        // Each holder keeps the reply's own record.
        Assert.Same(b.playerInfo, global::Nebrix.Network.DataPlayerInfo.Instance.Get());
        Assert.Same(b.fortune, global::Nebrix.Network.DataFortune.Instance.Get());
        Assert.Same(b.item, global::Nebrix.Network.DataItem.Instance.Get());
        Assert.Same(b.nebrixInfo, global::Nebrix.Network.DataNebrixInfo.Instance.Get());
        Assert.Same(b.nebrixAreanaInfo, global::Nebrix.Network.DataNebrixAreanaInfo.Instance.Get());
        Assert.Same(b.signinInfo, global::Nebrix.Network.DataSigninInfo.Instance.Get());
        Assert.Same(b.saveData, global::Nebrix.Network.DataSaveData.Instance.Get());
        Assert.Same(b.redPoint, global::Nebrix.Network.DataRedpoint.Instance.Get());
        Assert.Same(b.allMission, global::Nebrix.Network.DataMission.Instance.Get());
        Assert.Same(b.allAnnouncement, global::Nebrix.Network.DataAnnouncement.Instance.Get());
        Assert.Same(b.allEmailSimple, global::Nebrix.Network.DataAllEmail.Instance.Get());

        int pid = global::Nebrix.Network.DataPlayerInfo.Instance.Get().PID;
        // A new account gets an id from FirstPlayerId upwards, and the nickname is built from that
        // id.
        Assert.True(pid >= House.FirstPlayerId);
        Assert.Equal(pid, global::Nebrix.Screens.PlayerLogic.Instance.GetPID());
        Assert.Equal("P" + pid, global::Nebrix.Network.DataPlayerInfo.Instance.Get().strNickname);
        Assert.Equal(House.InitialCoins, Fortune.nCoin);
        Assert.Equal(Tables.MaxEnergy, Fortune.nEnergy);
        Assert.Equal(0, ItemCount(House.ItemChip));
        Assert.Equal(House.InitialArenaPlays, ItemCount(House.ItemArena));
        Assert.Equal(0, Progress.nNextLevel);
        Assert.Empty(Progress.allMaxScore);
        // A new idle-coin tree starts full.
        Assert.Equal(Unix(ServerStart) - Tables.IdlePeriod, Progress.lastRewardTime);
        var arena = global::Nebrix.Network.DataNebrixAreanaInfo.Instance.Get();
        // The arena's id is the server's day number since 1970. Integer division drops the half
        // day of the noon start: 1 899 374 400 / 86 400 gives 21 983.
        Assert.Equal(Unix(ServerStart) / 86400, arena.id);
        Assert.Equal(House.ArenaBasePool, arena.coinInPool);
        Assert.Empty(arena.allRank);
        Assert.Null(arena.selfRank);
        Assert.Equal(0, global::Nebrix.Network.DataSigninInfo.Instance.Get().lastSigninDay);
        Assert.Equal("", global::Nebrix.Network.DataSaveData.Instance.Get().saveData1);
        // The red point counts unread mail, here the single welcome mail checked below.
        Assert.Equal(1, global::Nebrix.Network.DataRedpoint.Instance.Get().email);
        Assert.Equal(new[] { "dev_welcome", "dev_arena" }, global::Nebrix.Network.DataAnnouncement.Instance.Get().Select(a => a.id));
        Assert.Equal("Welcome to the development server", global::Nebrix.Network.DataAnnouncement.Instance.Get()[0].allItem[0].txt);
        // Both sides are sorted because the order of the missions does not matter here, only that
        // the two sets of ids match.
        Assert.Equal(Tables.Missions.Select(m => m.key).OrderBy(k => k), global::Nebrix.Network.DataMission.Instance.Get().Select(m => m.strMissionID).OrderBy(k => k));
        Assert.All(global::Nebrix.Network.DataMission.Instance.Get(), m => Assert.False(m.bRewarded));
        var mail = Assert.Single(global::Nebrix.Network.DataAllEmail.Instance.Get());
        Assert.False(mail.isReaded);
        Assert.False(b.loginS2C!.needReEnter);

        // The offset turns the device clock into the server's.
        Assert.Equal(Unix(ServerStart) - Unix(DeviceStart), global::Tools.Time.s_unixtimer_diff);
        Assert.Equal(Unix(ServerStart), global::Tools.Time.UnixTime_c2s(global::Tools.Time.GetUnixTime_client()));

        // What the server got is what this device fills in.
        var sent = Assert.Single(Script.Received, r => r.Id == IDMsg.login).Request;
        // The account id that ConnectAndLogin put into m_bindID goes out as strDID.
        Assert.Equal(Account, sent.allMsg.loginC2S!.strDID);
        Assert.Equal("deviceModel:TestDevice", sent.allMsg.loginC2S.deviceInfo);
        Assert.Equal("1.2.3", sent.allMsg.loginC2S.APKVersion);
        // The head carries the device's own time, without the offset.
        Assert.Equal(Unix(DeviceStart), sent.head.timeStamp);
        Assert.Equal(1, Server.PlayerCount);
        Assert.Empty(Msg.m_allSendRecord);
    }

    [Fact]
    public void Thirty_seconds_of_game_time_logged_in_send_one_heartbeat_which_the_server_answers()
    {
        ConnectAndLogin();
        int pid = global::Nebrix.Screens.PlayerLogic.Instance.GetPID();
        // The reply waits until the request has been seen pending: the frame that sends the heartbeat goes on
        // to read the network, and a quick answer would be handled in that same frame.
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Script.Hold(IDMsg.heartBeat, seen.Task);

        // The login ran frames of no game time and adds nothing to the 30 s. Steps of 0.5 s add up
        // without rounding error, so 29.5 s stays short of the limit and one more step reaches it.
        Host.Run(29.5f, 0.5f);
        Assert.False(Msg.m_allSendRecord.ContainsKey(IDMsg.heartBeat));
        Host.Run(0.5f, 0.5f);
        Assert.True(Msg.m_allSendRecord.ContainsKey(IDMsg.heartBeat), "no heartbeat after 30 s");
        // Lets the server answer. The waiting code resumes on another thread, not inside this
        // call, because the source was made with RunContinuationsAsynchronously; this thread goes
        // on to run the frames that read the reply.
        seen.SetResult();
        Until(() => !Msg.m_allSendRecord.ContainsKey(IDMsg.heartBeat), "heartbeat reply");

        var beat = Assert.Single(Script.Received, r => r.Id == IDMsg.heartBeat);
        Assert.Equal(pid, beat.PlayerId);
        Assert.Equal(pid, beat.Request.head.PID);
        Assert.Equal(MsgManager.Status.logined, Msg.GetStatus());
        Assert.Equal(1, Server.SessionCount);
    }

    /// <summary>
    /// A label and the text for slot 1. The empty text matters because it must overwrite what an
    /// earlier save left in the slot.
    /// </summary>
    public static TheoryData<string, string> SlotTexts => new()
    {
        { "the rate-prompt record", "{\"m_hasJumpTo5Star\":1}" },
        { "quotes, line breaks and text beyond ASCII", "{\"note\":\"line 1\\nline \\\"2\\\" 飞行员 ✈\"}" },
        { "an emptied slot", "" },
    };

    [Theory]
    [MemberData(nameof(SlotTexts))]
    public void A_save_slot_written_is_read_back_and_comes_with_the_next_login(string what, string text)
    {
        ConnectAndLogin();
        // This save fills slot 1 through the manager first. The send below reuses the holder's
        // record as this left it and changes only slots 1 and 3, which is what the version checks
        // rest on.
        global::Nebrix.Content.SaveDataManager.Instance.SaveDataToServer(new global::Nebrix.Content.SaveDataToServer1 { m_hasJumpTo5Star = 1 }, null);
        Until(() => !Msg.m_allSendRecord.ContainsKey(IDMsg.setSaveData), "first save");
        var data = global::Nebrix.Network.DataSaveData.Instance.Get();
        data.saveData1 = text;
        // The prefix keeps slot 3 different from slot 1 and never empty, so mixed-up slots would
        // show.
        data.saveData3 = "slot three " + text;
        Ok(IDMsg.setSaveData, cb => Msg.SendSetSaveData(data, cb));

        // Clears the local record, which already holds the edited texts; what is read afterwards
        // can then only come from the server's reply.
        global::Nebrix.Network.DataSaveData.ResetForTests();
        Ok(IDMsg.getSaveData, cb => Msg.SendGetSaveData(cb));
        var back = global::Nebrix.Network.DataSaveData.Instance.Get();
        Assert.Equal(text, back.saveData1);
        Assert.Equal(global::Nebrix.Content.SaveDataToServer1.s_nVersion, back.nVersionData1);
        Assert.Equal("", back.saveData2);
        Assert.Equal("slot three " + text, back.saveData3);
        var record = global::Nebrix.Content.SaveDataManager.Instance.GetSaveDataToServer1(out int version);
        Assert.Equal(global::Nebrix.Content.SaveDataToServer1.s_nVersion, version);
        // Only the first text has the field and gives 1. The unrelated JSON and the empty slot
        // must still give a record, with the field at 0.
        Assert.Equal(text.Contains("m_hasJumpTo5Star") ? 1 : 0, record.m_hasJumpTo5Star);

        // The server keeps running while the client loses its holders, so the texts checked next
        // came with the login reply.
        StartClient();
        ConnectAndLogin();
        Assert.Equal(text, global::Nebrix.Network.DataSaveData.Instance.Get().saveData1);
        Assert.Equal("slot three " + text, global::Nebrix.Network.DataSaveData.Instance.Get().saveData3);
    }

    /// <summary>
    /// The two ways back after the restart. The text itself selects the branch in the test, so both
    /// places must agree.
    /// </summary>
    public static TheoryData<string> Returns => new() { "a new client logs in", "the running client reconnects" };

    [Theory]
    [MemberData(nameof(Returns))]
    public async Task A_won_level_is_rewarded_in_the_holders_and_kept_across_a_server_restart(string how)
    {
        ConnectAndLogin();
        int pid = global::Nebrix.Screens.PlayerLogic.Instance.GetPID();
        int coins = Fortune.nCoin;
        int energy = Fortune.nEnergy;

        var start = Ok(IDMsg.nebrixReq, cb => Msg.SendNebrixReq(LevelStart(0), cb));
        Assert.Same(start.allMsg.fortune, global::Nebrix.Network.DataFortune.Instance.Get());
        // Energy is paid when a level starts; coins change only with the win.
        Assert.Equal(energy - Tables.EnergyCost, Fortune.nEnergy);
        Assert.Equal(coins, Fortune.nCoin);

        var won = Ok(IDMsg.nebrixReq, cb => Msg.SendNebrixReq(LevelWon(0, 777), cb));
        Assert.Same(won.allMsg.nebrixInfo, global::Nebrix.Network.DataNebrixInfo.Instance.Get());
        // Winning level 0 makes level 1 the next, and allMaxScore gets its first entry.
        Assert.Equal(1, Progress.nNextLevel);
        Assert.Equal(new[] { 777 }, Progress.allMaxScore);
        Assert.Equal(coins + Tables.ImproveReward, Fortune.nCoin);
        // The reward's notification follows the reply: stored, then told as a toast.
        Until(() => Toasts.Count == 1, "reward toast");
        Assert.Equal("You got " + Tables.ImproveReward + " coins", Toasts[0]);
        // Checked only after the toast wait, because the amount and the reason come with the
        // notification, not with the reply to the win.
        Assert.Equal(Tables.ImproveReward, Fortune.nCoinChange);
        Assert.Equal("idleCoin_level", Fortune.strReason);
        Assert.Empty(Msg.m_allSendRecord);

        // Kept to show later that the new login replaced the records, since equal values alone
        // could be left over from before the restart.
        var progressBefore = global::Nebrix.Network.DataNebrixInfo.Instance.Get();
        var fortuneBefore = global::Nebrix.Network.DataFortune.Instance.Get();
        await Server.StopAsync();
        // Moves the server clock so that the offset checked at the end must come from the second
        // login. The minute is short enough that the spent energy is still expected to be missing.
        ServerNow = ServerStart.AddMinutes(1);
        // The new server reads the same data folder but listens on a new port; StartServerAsync
        // also updates the local server entry, through which the client finds it.
        await StartServerAsync();

        if (how == "a new client logs in")
        {
            StartClient();
            ConnectAndLogin();
        }
        else
        {
            // The client does not notice the lost connection until a request waits more than 10 s.
            MsgS2C? mail = null;
            // Sent on the dead connection. The callback has to survive the reconnect, as the
            // request is sent again after the new login.
            Msg.SendGetAllEmail(r => mail = r);
            AdvanceDeviceClock(MsgManager.TimeoutSeconds + 1);
            // The waiting request is timed by the device clock, but the client looks at it only
            // while game time runs. Until runs none, so this second is needed before the wait.
            Host.Run(1, 0.25f);
            Until(() => mail != null, "mail list resent after the reconnect");
            Assert.Equal(MsgManager.Status.logined, Msg.GetStatus());
            Assert.Single(mail!.allMsg.allEmailSimple);
        }

        Assert.NotSame(progressBefore, global::Nebrix.Network.DataNebrixInfo.Instance.Get());
        Assert.NotSame(fortuneBefore, global::Nebrix.Network.DataFortune.Instance.Get());
        Assert.Equal(pid, global::Nebrix.Screens.PlayerLogic.Instance.GetPID());
        Assert.Equal(1, Progress.nNextLevel);
        Assert.Equal(new[] { 777 }, Progress.allMaxScore);
        Assert.Equal(coins + Tables.ImproveReward, Fortune.nCoin);
        Assert.Equal(energy - Tables.EnergyCost, Fortune.nEnergy);
        Assert.Equal(1, Server.PlayerCount);
        // The first login and the one after the restart; the reconnect must log in exactly once.
        Assert.Equal(2, Requests(IDMsg.login));
        // A new client sees the offset grow by the 60 s. In the reconnect case the device clock
        // has also moved, so it grows by 60 less TimeoutSeconds + 1.
        Assert.Equal(Unix(ServerStart.AddMinutes(1)) - global::Tools.Time.GetUnixTime_client(), global::Tools.Time.s_unixtimer_diff);
    }

    /// <summary>What a player can pile up with requests that each fit a frame; the next login must still fit one.</summary>
    public static TheoryData<string> Stores => new() { "save slots as large as one request carries", "a mailbox full of long feedback" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Whatever_a_player_stores_the_next_login_and_mail_list_still_fit_a_frame(string what)
    {
        bool saves = what == "save slots as large as one request carries";
        ConnectAndLogin();
        if (saves)
        {
            // Four slots of 2500 characters make 10 000, which the request can still carry but the
            // server refuses to store.
            string slot = new('s', 2500);
            var data = new SaveData { saveData1 = slot, saveData2 = slot, saveData3 = slot, saveData4 = slot };
            // A negative result would mean that nothing was sent. The reply is expected to be a
            // refusal, so the test waits for the pending record to go instead of using Ok.
            Assert.True(Msg.SendSetSaveData(data, null) >= 0, "the request does not fit a frame");
            Until(() => !Msg.m_allSendRecord.ContainsKey(IDMsg.setSaveData), "save reply");
        }
        else
        {
            // Together with the welcome mail this makes one mail more than MaxMails.
            for (int i = 0; i < House.MaxMails; i++)
            {
                // Gives each mail its own receive time, so that it is clear which is the newest.
                ServerNow = ServerNow.AddSeconds(1);
                // The title is longer than MaxTitleLength by the digits of i. The number comes
                // first, so a mail can be recognised by how its title begins.
                var feedback = new EmailPack
                {
                    email_simple = new OneEmail_simple { kind = House.MailFeedback, title = i + new string('飞', House.MaxTitleLength) },
                    email_detail = new OneEmail_detail { content = "feedback " + i },
                };
                Ok(IDMsg.feedback, cb => Msg.SendFeedback(feedback, cb));
            }
        }

        // A fresh client proves the point: its login reply has to carry all that was stored, and
        // ConnectAndLogin fails if none arrives.
        StartClient();
        ConnectAndLogin();
        Ok(IDMsg.getAllEmail, cb => Msg.SendGetAllEmail(cb));
        var mails = global::Nebrix.Network.DataAllEmail.Instance.Get();
        Assert.False(mails[0].isReaded);
        if (saves)
        {
            // The oversized save was refused whole: the slots are as before.
            Assert.Equal("", global::Nebrix.Network.DataSaveData.Instance.Get().saveData1);
            Assert.Single(mails);
        }
        else
        {
            // The unread welcome first, then the newest feedback that fit.
            Assert.InRange(mails.Count, 3, House.MaxMails);
            // The loop's last i was MaxMails - 1, so the newest feedback's title starts with that
            // number.
            Assert.StartsWith((House.MaxMails - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), mails[1].title);
        }
    }
}
