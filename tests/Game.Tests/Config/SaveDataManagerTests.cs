/*
 * Checks how SaveDataManager names, packs and stores its values, and how it exchanges save slot 1
 * with the record held for the server. Each test has its own preference file and a clock it can
 * move, while OnDisk opens a second store on that file to see what was really written. The account
 * id in PlayerLogic.Instance and the message and save singletons are shared by the process, so
 * tests reset them and run in the non-parallel collection.
 */
using Nebrix.Engine;

namespace Game.Tests.Config;

[Collection(ConfigGlobals.Name)]
public sealed class SaveDataManagerTests : IDisposable
{
    readonly string _file = Path.Combine(Path.GetTempPath(), "nebrix-save-" + Guid.NewGuid().ToString("N"), "prefs.json");
    /// <summary>
    /// One minute before midnight, so that a small step forward changes the date.
    /// </summary>
    DateTime _now = new(2026, 3, 4, 23, 59, 0, DateTimeKind.Unspecified);
    readonly SaveDataManager _save;

    public SaveDataManagerTests()
    {
        LayerLinks.Install();
        PlayerLogic.Instance.m_bindID = "";
        // The lambda reads the field at each call, so assigning _now later moves the clock of this
        // same manager.
        _save = new SaveDataManager { m_store = new PrefStore(_file), m_now = () => _now };
    }

    public void Dispose()
    {
        PlayerLogic.Instance.m_bindID = "";
        // A test that wrote nothing has no folder; the exception for that is an IOException and is
        // ignored here.
        try { Directory.Delete(Path.GetDirectoryName(_file)!, true); } catch (IOException) { }
    }

    /// <summary>
    /// A new store on each access, so it cannot answer from values that the manager's own store
    /// holds in memory.
    /// </summary>
    PrefStore OnDisk => new(_file);

    [Fact]
    public void Keys_carry_the_bound_account_id_except_the_per_device_ones()
    {
        // Written with no account bound, so it lands under the bare key "volume_bgm". After
        // "acc42" is bound, the same setting reads "acc42volume_bgm", finds nothing and gives the
        // default 100; the 70 then leaves the earlier 40 untouched. The language keeps its bare
        // key for any account.
        _save.Set_n_kv(SaveDataManager.Type.volume_bgm, 40);
        PlayerLogic.Instance.m_bindID = "acc42";
        Assert.Equal(100, _save.Get_n_kv(SaveDataManager.Type.volume_bgm, 100));
        _save.Set_n_kv(SaveDataManager.Type.volume_bgm, 70);
        _save.Set_str_kv(SaveDataManager.Type.lan, "tc");
        _save.Set_str_kv(SaveDataManager.Type.feedback_count, "2026-3-4=1");

        // Every write is on disk when the call returns.
        var disk = OnDisk;
        Assert.Equal(40, disk.GetInt("volume_bgm"));
        Assert.Equal(70, disk.GetInt("acc42volume_bgm"));
        Assert.Equal("tc", disk.GetString("lan"));
        Assert.False(disk.HasKey("acc42lan"));
        Assert.Equal("2026-3-4=1", disk.GetString("acc42feedback_count"));
        Assert.True(_save.HasKey(SaveDataManager.Type.volume_bgm));
        Assert.False(_save.HasKey(SaveDataManager.Type.nGuided));
    }

    /// <summary>
    /// These enum members only mark the ends of the number and text ranges and are not settings.
    /// Number and text reads both have to refuse all four.
    /// </summary>
    [Theory]
    [InlineData(SaveDataManager.Type.nBegin)]
    [InlineData(SaveDataManager.Type.nEnd)]
    [InlineData(SaveDataManager.Type.strBegin)]
    [InlineData(SaveDataManager.Type.strEnd)]
    public void Range_markers_log_and_give_the_default(SaveDataManager.Type t)
    {
        using var log = Log.Capture();
        Assert.Equal(5, _save.Get_n_kv(t, 5));
        Assert.Equal("d", _save.Get_str_kv(t, "d"));
        // The write is dropped, not stored under the marker's name; both the manager and the file
        // are checked for that.
        _save.Set_n_kv(t, 1);
        Assert.False(_save.HasKey(t));
        Assert.True(log.Contains(LogLevel.Error, "not have config " + t));
        Assert.False(OnDisk.HasKey(t.ToString()));
    }

    [Fact]
    public void A_prompt_dismissed_today_is_ignored_until_the_next_day()
    {
        _save.SetIsIgnoreToday("tellPlayerMark");
        // Entries are the lower-cased name and the date without leading zeros, so 4 March 2026 is
        // "2026-3-4". Changing this form would make stored entries stop matching.
        Assert.Equal("tellplayermark=2026-3-4", OnDisk.GetString("isIgnore_today"));
        Assert.True(_save.IsIgnoreToday("TELLPLAYERMARK"));
        Assert.False(_save.IsIgnoreToday("other"));

        // Goes from 23:59 to 00:01 on the next day. The old entry is still stored, but its date no
        // longer equals today.
        _now = _now.AddMinutes(2);
        Assert.False(_save.IsIgnoreToday("tellPlayerMark"));
        _save.SetIsIgnoreToday("other");
        // Adding an entry keeps those of other prompts, even when their date has passed.
        Assert.Equal("tellplayermark=2026-3-4,other=2026-3-5", OnDisk.GetString("isIgnore_today"));
    }

    [Fact]
    public void Announcements_read_in_any_case_are_stored_once()
    {
        PlayerLogic.Instance.m_bindID = "p1";
        _save.SetAnnouncementReaded("News_A");
        _save.SetAnnouncementReaded("news_a");
        _save.SetAnnouncementReaded("b");
        Assert.True(_save.IsAnnouncementReaded("NEWS_A"));
        // Entries are compared whole: "news" is only the beginning of "news_a" and must not count
        // as read.
        Assert.False(_save.IsAnnouncementReaded("news"));
        Assert.Equal("news_a|b", OnDisk.GetString("p1announcement_readed"));
    }

    /// <summary>
    /// Bad pairs are dropped one by one and the rest is kept. From "3=2,x=1,4=y, ,7=8" the key x,
    /// the value y and the blank entry fall out, leaving 3 and 7.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("3=2,5=1", "3=2|5=1")]
    [InlineData("3=2,x=1,4=y, ,7=8", "3=2|7=8")]
    [InlineData("k=", "")]
    public void Try_counters_keep_only_integer_pairs(string stored, string expected)
    {
        // Stored through the plain text setter, because the typed one takes integers and could not
        // produce broken pairs.
        _save.Set_str_kv(SaveDataManager.Type.nebrixTryTillWin, stored);
        var map = _save.Get_nebrixTryTillWin();
        Assert.Equal(expected, string.Join("|", map.Select(kv => kv.Key + "=" + kv.Value)));
    }

    [Fact]
    public void Try_counters_round_trip_and_an_empty_map_stores_empty_text()
    {
        _save.Set_nebrixTryTillWin(new Dictionary<int, int> { [2] = 3, [10] = 1 });
        Assert.Equal("2=3,10=1", OnDisk.GetString("nebrixTryTillWin"));
        Assert.Equal(3, _save.Get_nebrixTryTillWin()[2]);
        _save.Set_nebrixTryTillWin(new Dictionary<int, int>());
        Assert.True(OnDisk.HasKey("nebrixTryTillWin"));
        // The default "x" tells a stored empty text from an absent key, which would return "x".
        Assert.Equal("", OnDisk.GetString("nebrixTryTillWin", "x"));
        Assert.Empty(_save.Get_nebrixTryTillWin());
    }

    [Fact]
    public void Slot_1_record_reads_and_writes_its_one_field()
    {
        // Empty text is a slot without data and gives a record of defaults. Broken JSON gives the
        // same record but must also log an error.
        Assert.Equal(0, SaveDataToServer1.FromJson("").m_hasJumpTo5Star);
        Assert.Equal("{\"m_hasJumpTo5Star\":1}", new SaveDataToServer1 { m_hasJumpTo5Star = 1 }.ToJson());
        Assert.Equal(1, SaveDataToServer1.FromJson("{\"m_hasJumpTo5Star\":1}").m_hasJumpTo5Star);
        using var log = Log.Capture();
        Assert.Equal(0, SaveDataToServer1.FromJson("{broken").m_hasJumpTo5Star);
        Assert.True(log.Contains(LogLevel.Error, "bad save slot 1"));
    }

    [Fact]
    public void Server_slot_1_is_read_from_and_written_into_the_held_save_record()
    {
        // Both singletons must start empty, since the test expects version 0 and looks up the sent
        // message by its id.
        DataSaveData.ResetForTests();
        MsgManager.ResetForTests();

        var fresh = _save.GetSaveDataToServer1(out int version);
        Assert.Equal((0, 0), (fresh.m_hasJumpTo5Star, version));

        Action<msg.MsgS2C> callback = _ => { };
        _save.SaveDataToServer(new SaveDataToServer1 { m_hasJumpTo5Star = 1 }, callback);
        var held = DataSaveData.Instance.Get();
        // Saving puts the JSON into slot 1 and raises that slot's version from 0 to 1; slot 2 must
        // stay untouched.
        Assert.Equal((1, "{\"m_hasJumpTo5Star\":1}"), (held.nVersionData1, held.saveData1));
        Assert.Equal(("", 0), (held.saveData2, held.nVersionData2));
        var sent = MsgManager.Instance.m_allSendRecord[msg.IDMsg.setSaveData];
        // The message carries the held record itself, not a copy, and the caller's callback is
        // passed on as it is.
        Assert.Same(held, sent.m_msgC2S.allMsg.saveData);
        Assert.Same(callback, sent.m_onReceiveData);

        // No server reply is simulated, so this read shows that the held record is updated by the
        // save call itself.
        var again = _save.GetSaveDataToServer1(out version);
        Assert.Equal((1, 1), (again.m_hasJumpTo5Star, version));

        DataSaveData.ResetForTests();
        MsgManager.ResetForTests();
    }

    /// <summary>
    /// Up to eight characters only the length is shown. Longer ids also show their last four, so
    /// the 24-character id ends in "h_r1".
    /// </summary>
    [Theory]
    [InlineData("", "(empty)")]
    [InlineData("12345678", "(8 chars)")]
    [InlineData("1767225600abcd_g_itch_r1", "(24 chars, ...h_r1)")]
    public void Ids_are_logged_only_masked(string id, string expected)
    {
        Assert.Equal(expected, LogMask.Mask(id));
        // The guard also keeps the empty id away from the slice, which would throw on fewer than
        // four characters.
        if (id.Length > 8) Assert.DoesNotContain(id[..^4], LogMask.Mask(id));
    }
}
