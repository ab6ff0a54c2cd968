/*
 * Pins how the client's data holders behave: what Get returns before and after an update, which
 * events an update raises, and how mail, announcements and save data are treated on the way in.
 * The tests call the holders directly, without a connection, and watch the returned objects and
 * the events sent through UserEventManager. The holders are shared singletons, and the expected
 * values rely on them being empty when a test starts.
 */
using msg;

namespace Game.Tests.Net.Msg;

/// <summary>Holders: empty records before any reply, events on update, mail order and merge, read flags from the local store.</summary>
public sealed class DataHolderTests : MsgFixture
{
    /// <summary>
    /// Subscribes to all event types, not just the expected one, so a test can also show that no
    /// other event was raised. The list keeps the order of the events.
    /// </summary>
    List<UserEventType> Record()
    {
        var events = new List<UserEventType>();
        foreach (var t in Enum.GetValues<UserEventType>()) UserEventManager.Instance.AddHandler(t, _ => events.Add(t), Owner);
        return events;
    }

    /// <summary>
    /// The rows hold delegates, so a holder is touched when the test runs and not when the cases
    /// are listed. A new holder is covered only once it has a row here.
    /// </summary>
    public static TheoryData<string, Func<object>, Action, UserEventType> Holders => new()
    {
        { "fortune", () => DataFortune.Instance.Get(), () => DataFortune.Instance.Update(null), UserEventType.dataFortune },
        { "player", () => DataPlayerInfo.Instance.Get(), () => DataPlayerInfo.Instance.Update(null), UserEventType.dataPlayerInfo },
        { "item", () => DataItem.Instance.Get(), () => DataItem.Instance.Update(null), UserEventType.dataItem },
        { "redpoint", () => DataRedpoint.Instance.Get(), () => DataRedpoint.Instance.Update(null), UserEventType.dataRedpoint },
        { "save", () => DataSaveData.Instance.Get(), () => DataSaveData.Instance.Update(null), UserEventType.dataSaveData },
        { "signin", () => DataSigninInfo.Instance.Get(), () => DataSigninInfo.Instance.Update(null), UserEventType.dataSigninInfo },
        { "nebrix", () => DataNebrixInfo.Instance.Get(), () => DataNebrixInfo.Instance.Update(null), UserEventType.dataNebrixInfo },
        { "arena", () => DataNebrixAreanaInfo.Instance.Get(), () => DataNebrixAreanaInfo.Instance.Update(null), UserEventType.dataNebrixAreanaInfo },
        { "mission", () => DataMission.Instance.Get(), () => DataMission.Instance.Update(null), UserEventType.dataMission },
        { "announcement", () => DataAnnouncement.Instance.Get(), () => DataAnnouncement.Instance.Update(null), UserEventType.dataAnnouncement },
        { "mail", () => DataAllEmail.Instance.Get(), () => DataAllEmail.Instance.Update(null), UserEventType.dataAllEmail },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void Get_gives_one_kept_empty_record_and_an_empty_update_still_raises_only_its_event(string name, Func<object> get, Action updateNull, UserEventType type)
    {
        // Must come before the first Get, so that an event raised while the empty record is
        // created would be noticed.
        var events = Record();
        var first = get();
        Assert.NotNull(first);
        Assert.Same(first, get());
        Assert.Empty(events);
        updateNull();
        // An update with null keeps the very same object; code that holds on to the record is not
        // left with a stale one.
        Assert.Same(first, get());
        Assert.Equal(new[] { type }, events);
        if (first is System.Collections.ICollection c) Assert.Equal(0, c.Count);
    }

    [Fact]
    public void An_update_keeps_the_received_object_itself()
    {
        var fortune = new Fortune { nCoin = 3 };
        DataFortune.Instance.Update(fortune);
        // No copy is made, so later changes to the received object show through the holder.
        Assert.Same(fortune, DataFortune.Instance.Get());
        DataFortune.Instance.Set(new Fortune { nCoin = 9 });
        Assert.Equal(9, DataFortune.Instance.Get().nCoin);
        var fresh = DataPlayerInfo.Instance.Get();
        Assert.Equal((0, ""), (fresh.PID, fresh.strNickname));
        Assert.Equal(0, DataNebrixInfo.Instance.Get().nNextLevel);
        Assert.Equal((0, 0), (DataNebrixAreanaInfo.Instance.Get().id, DataNebrixAreanaInfo.Instance.Get().allRank.Count));
    }

    static OneEmail_simple Mail(string id, bool read, int ts) => new() { id = id, isReaded = read, timestamp = ts };

    /// <summary>
    /// Writes each mail as id, r or u for read or unread, and timestamp: "cu200" is the unread mail
    /// c from 200. One string thus checks order, flags and times together.
    /// </summary>
    static string Ids(List<OneEmail_simple> list) => string.Join(",", list.Select(e => e.id + (e.isReaded ? "r" : "u") + e.timestamp));

    /// <summary>
    /// Input is id:flag:timestamp, separated by spaces. In the first case a is the newest at 300
    /// but comes last because it is read; c at 200 precedes b at 100.
    /// </summary>
    [Theory]
    [InlineData("a:r:300 b:u:100 c:u:200", "cu200,bu100,ar300")]
    [InlineData("a:r:1 b:r:3 c:r:2", "br3,cr2,ar1")]
    [InlineData("a:u:5", "au5")]
    [InlineData("", "")]
    public void Mail_is_held_unread_first_then_newest_first(string given, string held)
    {
        // Dropping empty entries turns the "" case into an empty list instead of a mail without
        // fields.
        var list = given.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(':')).Select(p => Mail(p[0], p[1] == "r", int.Parse(p[2]))).ToList();
        DataAllEmail.Instance.Update(list);
        Assert.Equal(held, Ids(DataAllEmail.Instance.Get()));
    }

    [Fact]
    public void Merged_mail_replaces_in_place_or_appends_and_waits_for_the_next_update_to_sort()
    {
        var events = Record();
        // Merging into a holder that has had no update appends the mails, skips the null and
        // raises no event.
        DataAllEmail.Instance.Modify(new[] { Mail("x", false, 1), null, Mail("y", true, 2) });
        Assert.Equal("xu1,yr2", Ids(DataAllEmail.Instance.Get()));
        Assert.Empty(events);

        DataAllEmail.Instance.Update(new List<OneEmail_simple> { Mail("a", true, 300), Mail("b", false, 100), Mail("c", false, 200) });
        events.Clear();
        // Now read, b would sort last, yet it stays in second place because a merge does not sort.
        DataAllEmail.Instance.Modify(new[] { Mail("b", true, 100) });
        Assert.Equal("cu200,br100,ar300", Ids(DataAllEmail.Instance.Get()));
        DataAllEmail.Instance.Modify(new[] { Mail("d", false, 999), null });
        Assert.Equal("cu200,br100,ar300,du999", Ids(DataAllEmail.Instance.Get()));
        // One event for each of the two merges since the list was cleared.
        Assert.Equal(new[] { UserEventType.dataAllEmail, UserEventType.dataAllEmail }, events);
        Assert.DoesNotContain(null, DataAllEmail.Instance.Get());

        // Ids compare exactly.
        DataAllEmail.Instance.Modify(new[] { Mail("C", true, 1) });
        Assert.Equal(5, DataAllEmail.Instance.Get().Count);
        // A null update keeps the held mails but sorts them: unread 999 and 200 first, then read
        // 300, 100 and 1.
        DataAllEmail.Instance.Update(null);
        Assert.Equal("du999,cu200,ar300,br100,Cr1", Ids(DataAllEmail.Instance.Get()));
    }

    [Fact]
    public void Announcements_take_their_read_flag_from_the_local_store()
    {
        SaveDataManager.Instance.SetAnnouncementReaded("News-1");
        // The ids differ from the stored "News-1" in case and still match. The incoming flags are
        // overruled both ways: news-1 turns read, news-2 turns unread.
        var list = new List<OneAnnouncement> { new() { id = "news-1", bReaded = false }, new() { id = "news-2", bReaded = true } };
        DataAnnouncement.Instance.Update(list);
        Assert.Equal(new[] { true, false }, DataAnnouncement.Instance.Get().Select(a => a.bReaded));

        SaveDataManager.Instance.SetAnnouncementReaded("news-2");
        // Passes the holder its own list, which must survive the update while the flags are looked
        // up again.
        DataAnnouncement.Instance.Update(DataAnnouncement.Instance.Get());
        Assert.Equal(new[] { true, true }, DataAnnouncement.Instance.Get().Select(a => a.bReaded));
    }

    [Fact]
    public void A_save_reply_replaces_the_held_record_that_slot_1_is_read_from()
    {
        DataSaveData.Instance.Update(new SaveData { nVersionData1 = 1, saveData1 = "{\"m_hasJumpTo5Star\":1}" });
        // Slot 1 is parsed from the JSON in the held record, and the version comes from
        // nVersionData1 beside it.
        var slot = SaveDataManager.Instance.GetSaveDataToServer1(out int version);
        Assert.Equal((1, 1), (slot.m_hasJumpTo5Star, version));
    }
}
