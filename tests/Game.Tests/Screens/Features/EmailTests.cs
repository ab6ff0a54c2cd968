/*
 * Drives the mailbox and the mail detail against a scripted fake server. A screen sends its
 * request when shown, the script answers it by message ID, and the reply passes through the shared
 * holders back to the open screens. The tests wait on the drawn result or on the send record
 * instead of a fixed delay. Mail ages are counted from a server clock that the constructor sets to
 * UnixNow, so the expected date texts are exact.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Screens.Features;

/// <summary>The mailbox rows from the server's list and the mail detail with its items, read state and burst.</summary>
public sealed class EmailTests : FeatureFixture
{
    public EmailTests() => global::Tools.Time.SetUnixTimer_server(UnixNow);

    /// <summary>
    /// The sending time varies with agoSeconds, but the receive time is fixed at 30 s ago, so the
    /// two texts can't be mistaken for each other.
    /// </summary>
    OneEmail_simple Mail(string id, string kind, bool read, int agoSeconds, string title = "") =>
        new() { id = id, kind = kind, isReaded = read, timestamp = UnixNow - agoSeconds, receiveTimestamp = UnixNow - 30, title = title == "" ? "title " + id : title };

    static EmailPack Pack(OneEmail_simple simple, string content, params OneItem[] items)
    {
        var detail = new OneEmail_detail { content = content };
        detail.allItem.AddRange(items);
        return new EmailPack { email_simple = simple, email_detail = detail };
    }

    /// <summary>
    /// The first child is left out as it is no mail row, and so are inactive and destroyed ones.
    /// </summary>
    static List<Transform> Rows(ScrollRect scroll) => scroll.Content!.Children.Skip(1).Where(c => !c.SceneObject.IsDestroyed && c.SceneObject.ActiveSelf).ToList();

    static string Ago(int count, string unit) => Lan("ui_time_before").Replace("<1>", count.ToString()).Replace("<2>", Lan(unit));

    /// <summary>A server answering the mail list with the given mails and each mail detail by its id.</summary>
    FakeGameServer Server(List<OneEmail_simple> list, Func<string, List<EmailPack>> detail)
    {
        var server = new FakeGameServer();
        // Requests other than these two get null from the script. The detail function receives the
        // id that the client asked for, so a test can build its reply from it.
        server.Script = q => q.head.ID switch
        {
            IDMsg.getAllEmail => new object[] { Reply(IDMsg.getAllEmail, body(b => b.allEmailSimple.AddRange(list))) },
            IDMsg.getOneEmail => new object[] { Reply(IDMsg.getOneEmail, body(b => b.allEmailPack.AddRange(detail(q.allMsg.getOneEmail!.id)))) },
            _ => null,
        };
        Connect(server);
        return server;
    }

    static AllMsgS2C body(Action<AllMsgS2C> fill)
    {
        var b = new AllMsgS2C();
        fill(b);
        return b;
    }

    [Fact]
    public void The_mailbox_asks_for_the_list_on_show_and_draws_a_row_per_mail_from_the_reply()
    {
        // The ages test the choice of unit: 90 s is cut to 1 minute, 1 s stays a second, and 3
        // days and 5 s give 3 days.
        var mails = new List<OneEmail_simple>
        {
            Mail("a", "system", read: false, agoSeconds: 90),
            Mail("b", "feedback", read: true, agoSeconds: 1),
            Mail("c", "gift", read: true, agoSeconds: 3 * 86400 + 5),
        };
        using var server = Server(mails, _ => new());
        var ui = ShowAndSettle<UISelectEmail>(UI.UISelectEmail);
        // The rows appear only once the reply has come through, so the test runs frames until all
        // three are there.
        Assert.True(GameFramesUntil(() => Rows(ui.m_scrollRect!).Count == 3));
        Assert.Single(server.Requests(IDMsg.getAllEmail));

        var rows = Rows(ui.m_scrollRect!);
        string Icon(Transform r) => string.Join(",", r.Find("icon")!.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        // The kind "gift" has no icon of its own: none is active and the row is still drawn.
        Assert.Equal(new[] { "system", "feedback", "" }, rows.Select(Icon));
        Assert.Equal(new[] { false, true, true }, rows.Select(r => Active(r, "isRead")));
        Assert.Equal(new[] { "title a", "title b", "title c" }, rows.Select(r => Text(r, "title")));
        Assert.Equal(new[] { Ago(1, "ui_minute"), Ago(1, "ui_second"), Ago(3, "ui_day") }, rows.Select(r => Text(r, "date")));
        Assert.Equal(Lan("ui_has_read"), Text(rows[1], "isRead/text"));
        Assert.Equal(Lan("ui_view"), Text(rows[0], "btnGreen/p/text"));
    }

    [Fact]
    public void An_empty_list_gives_no_rows_and_nothing_is_drawn_before_the_reply()
    {
        // A mail is already held and no server is connected, so a row here could only come from
        // the old list.
        DataAllEmail.Instance.Set(new List<OneEmail_simple> { Mail("old", "system", false, 5) });
        var ui = ShowAndSettle<UISelectEmail>(UI.UISelectEmail);
        Assert.Empty(Rows(ui.m_scrollRect!));
        DataAllEmail.Instance.Update(new List<OneEmail_simple>());
        Assert.Empty(Rows(ui.m_scrollRect!));
    }

    [Fact]
    public void Opening_an_unread_mail_with_items_bursts_once_marks_it_read_and_reopening_does_not_burst()
    {
        var mail = Mail("m1", "system", read: false, agoSeconds: 7200, title: "Gift");
        var coin = new OneItem { strID = "item_coin", count = 1500 };
        using var server = Server(new() { mail }, id =>
        {
            // The reply calls the mail read although it was opened unread, so the burst has to
            // follow the state at opening and not the one in the reply.
            var read = Mail(id, "system", read: true, agoSeconds: 7200, title: "Gift");
            return new() { Pack(read, "line1<newline>line2", coin) };
        });
        var box = ShowAndSettle<UISelectEmail>(UI.UISelectEmail);
        Assert.True(GameFramesUntil(() => Rows(box.m_scrollRect!).Count == 1));
        Assert.False(Active(Rows(box.m_scrollRect!)[0], "isRead"));

        Click(Rows(box.m_scrollRect!)[0], "btnGreen");
        Assert.True(GameFramesUntil(() => FeatureFx.s_bursts.Count == 1));
        var detail = Assert.IsType<UIEmailDetail>(UIManager.Instance.GetUI(UI.UIEmailDetail));
        Assert.Equal("m1", detail.m_emailid);
        Assert.Equal(25, FeatureFx.s_bursts[0].count);
        var panels = detail.m_scrollRect!.Content!.Children.ToList();
        // One pack fills the first panel, and the second stays hidden.
        Assert.True(panels[0].SceneObject.ActiveSelf);
        Assert.False(panels[1].SceneObject.ActiveSelf);
        Assert.Equal(("Gift", Ago(2, "ui_hour"), "line1\nline2"), (Text(panels[0], "up/title"), Text(panels[0], "up/date"), Text(panels[0], "content")));
        var item = Assert.Single(panels[0].Find("items/items")!.Children.Skip(1), c => c.SceneObject.ActiveSelf);
        // The 1500 coins are shown shortened, as 1.50K.
        Assert.Equal(("X1.50K", Lan("item_name_item_coin")), (Text(item, "num/text"), Text(item, "name/text")));
        Assert.Equal(Lan("ui_receive_at").Replace("<1>", Ago(30, "ui_second")), Text(panels[0], "item_received/text"));
        // The reply's summary reached the holder and the mailbox below shows the read mark.
        Assert.True(Active(Rows(box.m_scrollRect!)[0], "isRead"));

        // Opened again, now read: no burst.
        Host.Frame(40);
        UIManager.Instance.HideUI(UI.UIEmailDetail, null);
        Assert.True(GameFramesUntil(() => !UIManager.Instance.IsVisible(UI.UIEmailDetail)));
        Click(Rows(box.m_scrollRect!)[0], "btnGreen");
        // A burst that must not happen can't be waited for. The test waits for the second request
        // and an empty send record instead, then gives a late burst three more frames to show up.
        Assert.True(GameFramesUntil(() => server.Requests(IDMsg.getOneEmail).Count == 2 && Msg.m_allSendRecord.Count == 0));
        Host.Frame(3);
        Assert.Single(FeatureFx.s_bursts);
    }

    /// <summary>
    /// Two packs fill both panels, one pack fills the first, and three are refused with an error.
    /// </summary>
    public static TheoryData<int, int, bool> Packs => new()
    {
        // packs in the reply, items in each, burst
        { 2, 1, false },  // two packs never burst
        { 1, 0, false },  // no items: "items" and "item_received" hidden
        { 3, 1, false },  // a bad count draws nothing
    };

    [Theory, MemberData(nameof(Packs))]
    public void Replies_of_two_packs_or_without_items_do_not_burst(int packs, int items, bool burst)
    {
        // The ids become x0, x1 and so on, and an item count of 0 gives a pack with an empty item
        // list.
        using var server = Server(new(), id => Enumerable.Range(0, packs)
            .Select(i => Pack(Mail(id + i, "system", true, 10), "text " + i, Enumerable.Repeat(new OneItem { strID = "item_coin", count = 5 }, items).ToArray()))
            .ToList());
        using var log = Log.Capture();
        // The mail is opened unread, so its read state can't be what holds the burst back, only
        // the number of packs or the lack of items.
        UIManager.Instance.ShowUI(UI.UIEmailDetail, ui => ((UIEmailDetail)ui).Init(Mail("x", "system", read: false, agoSeconds: 10)), null);
        Assert.True(GameFramesUntil(() => server.Requests(IDMsg.getOneEmail).Count == 1 && Msg.m_allSendRecord.Count == 0));
        Host.Frame(2);
        var detail = (UIEmailDetail)UIManager.Instance.GetUI(UI.UIEmailDetail)!;
        Assert.Equal(burst, FeatureFx.s_bursts.Count > 0);
        var panels = detail.m_scrollRect!.Content!.Children.ToList();
        // Gives 2 panels for two packs, 1 for one and 0 for three.
        Assert.Equal(packs is 1 or 2 ? Math.Min(packs, 2) : 0, panels.Count(p => p.SceneObject.ActiveSelf));
        // The error must appear for three packs and must be absent for one or two.
        Assert.Equal(packs == 3, log.Contains(LogLevel.Error, "onServerInfo2"));
        if (packs == 1)
        {
            Assert.False(Active(panels[0], "items"));
            Assert.False(Active(panels[0], "item_received"));
        }
    }
}
