/*
 * Plays the arena, the mailbox, a card table and feedback through the client's message layer
 * against the in-process server, then checks what the client's data holders contain. The tests log
 * in with ConnectAndLogin and send through Ok where success is needed, or through Call where a
 * refusal, seen as null, is a possible outcome. A successful reply puts its own record into a
 * holder, so Assert.Same on a holder tells whether a message stored anything. Notifications come
 * apart from replies and need their own Until.
 */
using msg;
using Nebrix.Server.Rules;

namespace Nebrix.Server.Tests.Client;

/// <summary>The arena, the mailbox and the card room as the client sees them through the real server.</summary>
public sealed class LobbyTests : ClientFixture
{
    static NebrixAreanaInfo Arena => global::Nebrix.Network.DataNebrixAreanaInfo.Instance.Get();

    [Fact]
    public async Task Arena_begin_and_result_put_the_player_in_the_held_ranking_behind_a_better_rival()
    {
        await using var rival = (await RawClient.LoginAsync(Server.GamePort, "rival")).client;
        // Winning levels 0 to ArenaUnlockLevel - 1 opens the arena. The rival does it over a raw
        // connection, because the client's singletons can hold only one player.
        for (int level = 0; level < Tables.ArenaUnlockLevel; level++)
        {
            await rival.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = LevelStart(level) });
            await rival.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = LevelWon(level, 100) });
        }
        // The raw client's replies do not pass through Ok, so success is checked here by an empty
        // ErrDesc.
        Assert.Equal("", (await rival.RequestAsync(IDMsg.nebrixAreanaBegin)).head.ErrDesc);
        Assert.Equal("", (await rival.RequestAsync(IDMsg.nebrixAreanaResult, new AllMsgC2S { nebrixAreanaResult = new NebrixAreanaResult { nScore = 900, isWin = true } })).head.ErrDesc);

        ConnectAndLogin();
        int pid = global::Nebrix.Screens.PlayerLogic.Instance.GetPID();
        for (int level = 0; level < Tables.ArenaUnlockLevel; level++) PlayAndWin(level, 100);
        Assert.Equal(Tables.ArenaUnlockLevel, Progress.nNextLevel);
        // Read after the level wins, since starting a level also costs energy. They are plain
        // numbers because the next reply replaces the records.
        int plays = ItemCount(House.ItemArena);
        int energy = Fortune.nEnergy;
        int pool = Arena.coinInPool;

        var begun = Ok(IDMsg.nebrixAreanaBegin, cb => Msg.SendNebrixAreanaBegin(cb));
        // Arena reads the holder afresh on each use, so this shows that the reply's record is now
        // the one held.
        Assert.Same(begun.allMsg.nebrixAreanaInfo, Arena);
        Assert.Equal(plays - 1, ItemCount(House.ItemArena));
        Assert.Equal(energy - Tables.EnergyCost, Fortune.nEnergy);
        // The price of the arena play just spent goes into the pool.
        Assert.Equal(pool + Tables.ItemPrice(House.ItemArena), Arena.coinInPool);

        Ok(IDMsg.nebrixAreanaResult, cb => Msg.SendNebrixAreanaResult(new NebrixAreanaResult { nScore = 500, isWin = true }, cb));
        // Higher scores come first: the rival's 900 stands ahead of the player's 500, although the
        // player reported last.
        Assert.Equal(new[] { (rival.Pid, 900), (pid, 500) }, Arena.allRank.Select(r => (r.playerInfo!.PID, r.nValue)));
        Assert.Equal("P" + pid, Arena.allRank[1].playerInfo!.strNickname);
        Assert.Equal((pid, 500), (Arena.selfRank!.playerInfo!.PID, Arena.selfRank.nValue));

        // The arena screen asks again when it opens; a second result without a run is refused and changes nothing.
        Ok(IDMsg.nebrixAreanaReq, cb => Msg.SendNebrixAreanaReq(cb));
        Assert.Equal(new[] { rival.Pid, pid }, Arena.allRank.Select(r => r.playerInfo!.PID));
        var held = Arena;
        // The one run was used up by the 500 result. A score of 5000 would beat the rival's 900,
        // so if it counted the ranking would visibly change.
        Assert.Null(Call(IDMsg.nebrixAreanaResult, cb => Msg.SendNebrixAreanaResult(new NebrixAreanaResult { nScore = 5000, isWin = true }, cb)));
        Assert.Same(held, Arena);
        Assert.Equal(500, Arena.selfRank!.nValue);
    }

    [Fact]
    public void Reading_a_mail_gives_its_items_once_and_marks_it_read()
    {
        ConnectAndLogin();
        var mail = Assert.Single(global::Nebrix.Network.DataAllEmail.Instance.Get());
        Assert.False(mail.isReaded);
        Assert.Equal(1, global::Nebrix.Network.DataRedpoint.Instance.Get().email);
        // Amounts before the mail is read; both the first and the second reading are measured
        // against them.
        int coins = Fortune.nCoin;
        int plays = ItemCount(House.ItemArena);

        var read = Ok(IDMsg.getOneEmail, cb => Msg.SendGetOneEmail(new GetOneEmail { id = mail.id }, cb));
        // The content and items come in the reply's pack, while the holder keeps only the simple
        // entry, now marked as read.
        var pack = Assert.Single(read.allMsg.allEmailPack);
        Assert.Equal(mail.id, pack.email_detail!.id);
        Assert.Contains(pack.email_detail.allItem, i => i.strID == House.ItemCoin && i.count == House.WelcomeMailCoins);
        var held = Assert.Single(global::Nebrix.Network.DataAllEmail.Instance.Get());
        Assert.Equal(mail.id, held.id);
        Assert.True(held.isReaded);
        // Exact equality works because the server clock is pinned and does not run on during the
        // test.
        Assert.Equal(Unix(ServerStart), held.receiveTimestamp);
        Assert.Equal(0, global::Nebrix.Network.DataRedpoint.Instance.Get().email);
        Assert.Equal(coins + House.WelcomeMailCoins, Fortune.nCoin);
        Assert.Equal(plays + House.WelcomeMailArenaPlays, ItemCount(House.ItemArena));
        // The coins come without a reason word, so no toast calls them card-game winnings.
        Assert.Empty(Toasts);

        // Read again, the mail gives nothing; the list asked afterwards comes after anything the read sent.
        Ok(IDMsg.getOneEmail, cb => Msg.SendGetOneEmail(new GetOneEmail { id = mail.id }, cb));
        Ok(IDMsg.getAllEmail, cb => Msg.SendGetAllEmail(cb));
        Assert.True(Assert.Single(global::Nebrix.Network.DataAllEmail.Instance.Get()).isReaded);
        Assert.Equal(coins + House.WelcomeMailCoins, Fortune.nCoin);
        Assert.Equal(plays + House.WelcomeMailArenaPlays, ItemCount(House.ItemArena));
        Assert.Empty(Toasts);
    }

    [Fact]
    public void An_exchange_while_seated_at_a_card_table_is_refused_through_the_error_callback_only()
    {
        ConnectAndLogin();
        int pid = global::Nebrix.Screens.PlayerLogic.Instance.GetPID();
        var room = new RoomInfo { strRoom = global::Nebrix.Content.Consts.ROOM_TEXAS, nRoomId = 1 };
        var entered = Ok(IDMsg.enterRoom, cb => Msg.EnterRoom(room, cb, null));
        Assert.Equal(1, entered.allMsg.roomInfo!.nRoomId);
        // The reply to enterRoom does not carry the seating; that comes as a notification of its
        // own, possibly some frames later.
        Until(() => global::Nebrix.CardRoom.TexasLogic.Instance.m_ntfs.Count == 1, "table entry notification");
        Assert.Equal(new[] { pid }, global::Nebrix.CardRoom.TexasLogic.Instance.m_ntfs[0].allMsg.allTexasNtf[0].enterTable!.allPID);
        // A seating counts as one hand played; the mission notification came first.
        Assert.All(global::Nebrix.Network.DataMission.Instance.Get(), m => Assert.Equal(1, m.nFinished));

        // Keeps the records themselves, not just their values, so that Assert.Same can show that
        // the refusals stored nothing.
        var fortune = global::Nebrix.Network.DataFortune.Instance.Get();
        var items = global::Nebrix.Network.DataItem.Instance.Get();
        int successes = 0;
        var errors = new List<MsgS2C>();
        // Sent without Call, which sees only the success callback; here both callbacks are
        // recorded to prove that just the error one runs.
        Msg.ExchangeToCoin(1, _ => successes++, errors.Add);
        Until(() => !Msg.m_allSendRecord.ContainsKey(IDMsg.exchangeChipToCoin), "exchange reply");
        Assert.Equal(0, successes);
        var error = Assert.Single(errors);
        Assert.Equal((int)IDError.enterRoom_inOtherRoom, error.head.IDErr);
        // For this error, ErrDesc carries the kind of room the player sits in rather than a
        // message.
        Assert.Equal(global::Nebrix.Content.Consts.ROOM_TEXAS, error.head.ErrDesc);
        Assert.Same(fortune, global::Nebrix.Network.DataFortune.Instance.Get());
        Assert.Same(items, global::Nebrix.Network.DataItem.Instance.Get());
        // The wait spinner of the exchange is down again.
        Assert.Empty((global::Nebrix.Gui.UIManager.Instance.GetUI(global::Nebrix.Gui.UI.UILoading) as global::Nebrix.Gui.UILoading)!.m_allShowed);

        // Buying chips is refused too; once up from the table both ways work.
        var buy = new ExchangeCoinToItem { itemID = House.ItemChip, count = 5 };
        Assert.Null(Call(IDMsg.exchangeCoinToItem, cb => Msg.ExchangeCoinToItem(buy, cb)));
        Assert.Same(fortune, global::Nebrix.Network.DataFortune.Instance.Get());
        // Leaving needs the same room record that was used to enter; after it the same purchase
        // goes through.
        Ok(IDMsg.leaveRoom, cb => Msg.LeaveRoom(room, cb));
        Ok(IDMsg.exchangeCoinToItem, cb => Msg.ExchangeCoinToItem(buy, cb));
        int price = Tables.ItemPrice(House.ItemChip);
        Assert.Equal(5, ItemCount(House.ItemChip));
        // The old record still shows the coins from before the purchase, because a success puts a
        // new record into the holder instead of changing this one.
        Assert.Equal(fortune.nCoin - 5 * price, Fortune.nCoin);
        Msg.ExchangeToCoin(2, _ => successes++, errors.Add);
        // A refusal would leave successes at 0, so the wait would fail the test by running out.
        Until(() => successes == 1, "exchange after leaving");
        Assert.Equal(3, ItemCount(House.ItemChip));
        // Five chips bought and two exchanged back leave three, and the coins are down by exactly
        // three prices: an exchange returns the full price.
        Assert.Equal(fortune.nCoin - 3 * price, Fortune.nCoin);
        Assert.Single(errors);
    }

    /// <summary>
    /// Each row gives a label, the content and whether the server should keep it. The character 飞
    /// takes three bytes in UTF-8, so a third of MaxFeedbackLength in characters fills the same
    /// number of bytes as the ASCII row; the division rounds down and stays within the limit.
    /// </summary>
    public static TheoryData<string, string, bool> Feedbacks => new()
    {
        { "the longest text in ASCII", new string('x', House.MaxFeedbackLength), true },
        { "the longest text of three-byte characters", new string('飞', House.MaxFeedbackLength / 3), true },
        { "the longest text the form lets through, in three-byte characters", new string('飞', global::Nebrix.Screens.UIFeedback.MaxLength), true },
        { "a text of three-byte characters as long as one request carries", LongestFeedback(), false },
    };

    /// <summary>The longest content of three-byte characters whose feedback request (with the longest title) still fits a frame.</summary>
    static string LongestFeedback()
    {
        string title = new('飞', House.MaxTitleLength);
        // Counts down from 4000 characters (12 000 bytes) and stops at the first length that
        // encodes. That is the longest one as long as 4000 itself does not fit.
        for (int n = 4000; ; n--)
        {
            // The head and the title take room in the frame too, so they are filled in like those
            // of a request from a logged-in client.
            var q = new MsgC2S
            {
                head = new HeadC2S { ID = IDMsg.feedback, seq = 1000, timeStamp = Unix(DeviceStart), PID = House.FirstPlayerId, logdir = "" },
                allMsg = new AllMsgC2S { feedback = new EmailPack { email_simple = new OneEmail_simple { kind = House.MailFeedback, title = title }, email_detail = new OneEmail_detail { content = new string('飞', n) } } },
            };
            // EncodeFrame gives null for a message too large for one frame.
            if (global::Net.EnvelopeCodec.EncodeFrame(IDMsg.c2s, q) != null) return new string('飞', n);
        }
    }

    [Theory]
    [MemberData(nameof(Feedbacks))]
    public void A_feedback_is_kept_only_when_its_mail_can_be_read_back(string what, string content, bool kept)
    {
        ConnectAndLogin();
        var feedback = new EmailPack
        {
            email_simple = new OneEmail_simple { kind = House.MailFeedback, title = new string('飞', House.MaxTitleLength) },
            email_detail = new OneEmail_detail { content = content },
        };
        // Call rather than Ok, because the last row expects a refusal, which arrives as null.
        var reply = Call(IDMsg.feedback, cb => Msg.SendFeedback(feedback, cb));
        // Filtered by kind, since a new player's mailbox already holds the welcome mail.
        var mails = global::Nebrix.Network.DataAllEmail.Instance.Get().Where(m => m.kind == House.MailFeedback).ToList();
        Assert.Equal(kept, reply != null);
        Assert.Equal(kept ? 1 : 0, mails.Count);
        if (!kept) return;

        // The reply that carries the mail must fit a frame as well, so getting the whole content
        // back proves more than that the request was accepted.
        var read = Ok(IDMsg.getOneEmail, cb => Msg.SendGetOneEmail(new GetOneEmail { id = mails[0].id }, cb));
        Assert.Equal(content, read.allMsg.allEmailPack[0].email_detail!.content);
    }
}
