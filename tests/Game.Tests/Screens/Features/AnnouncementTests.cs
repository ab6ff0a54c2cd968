/*
 * Fills the announcement holder, opens the dialog and reads the drawn rows back as short strings
 * and lists. Show replaces the held data and then opens the dialog, while Blocks, Layout, Buttons
 * and Enabled turn the scroll content into something to compare. The read state is kept in the
 * save data by id, so a test can mark an id before showing it or look there after a click.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Features;

/// <summary>The announcements: order by read state and id, alternating rows, the read button and the local read list.</summary>
public sealed class AnnouncementTests : FeatureFixture
{
    const string Pic = "https://pictures.invalid/news/pic.png";

    public AnnouncementTests()
    {
        // The picture is in the cache, so no download starts.
        string cached = global::Nebrix.Core.FileUtils.GenPath_output("texture/pic.png");
        // The cache path ends in the same file name as the address in Pic. The tests compare
        // addresses and not pixels, so three arbitrary bytes will do.
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllBytes(cached, new byte[] { 1, 2, 3 });
    }

    static OneAnnouncement A(string id, params (string kind, string txt)[] items)
    {
        var a = new OneAnnouncement { id = id, picURL = Pic, kind = "notice" };
        foreach (var (kind, txt) in items) a.allItem.Add(new OneAnnouncementItem { prefabKind = kind, txt = txt });
        return a;
    }

    /// <summary>
    /// The data goes in first, because the dialog draws its rows from the holder when it opens.
    /// </summary>
    DlgAnnouncement Show(params OneAnnouncement[] all)
    {
        DataAnnouncement.Instance.Update(all.ToList());
        return ShowAndSettle<DlgAnnouncement>(UI.DlgAnnouncement);
    }

    /// <summary>
    /// Inactive children and destroyed ones that are still listed don't count as drawn rows.
    /// </summary>
    static List<Transform> Blocks(DlgAnnouncement ui) =>
        ui.m_scrollRect!.Content!.Children.Where(c => c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed).ToList();

    /// <summary>Each shown row as its template name, with "1"/"2" for the background shown.</summary>
    static string Layout(DlgAnnouncement ui) => string.Join(" ", Blocks(ui).Select(r =>
        r.SceneObject.Name.Replace("(Clone)", "") + (r.Find("bg1") is { } b1 && b1.SceneObject.ActiveSelf ? "1" : "") + (r.Find("bg2") is { } b2 && b2.SceneObject.ActiveSelf ? "2" : "")));

    static List<Transform> Buttons(DlgAnnouncement ui) => Blocks(ui).Where(r => r.Find("btnYellow") != null).Select(r => r.Find("btnYellow")!).ToList();

    /// <summary>
    /// True only when the button and both tagged children agree, so a false result needs just one
    /// of them to say disabled. Single throws unless exactly one child carries each tag.
    /// </summary>
    static bool Enabled(Transform btn) => btn.SceneObject.GetComponent<Button>()!.Interactable
        && btn.Children.Single(c => ComponentHelper.HasTag(c.SceneObject, ComponentHelper.TagType.enable)).SceneObject.ActiveSelf
        && !btn.Children.Single(c => ComponentHelper.HasTag(c.SceneObject, ComponentHelper.TagType.disable)).SceneObject.ActiveSelf;

    [Fact]
    public void Unread_come_first_by_id_and_the_rows_alternate_their_background()
    {
        // Marked before the dialog opens, so that "a" sorts last in spite of its id.
        SaveDataManager.Instance.SetAnnouncementReaded("a");
        var ui = Show(A("b", ("txt1", "B head")), A("a", ("txt2", "A1<newline>A2")), A("c", ("txt1", "C head"), ("txt2", "C body")));
        Assert.Equal(Lan("ui_announcement"), Text(ui.m_trArea!, "title/text"));
        Assert.Equal(new[] { Lan("ui_announcement_notice") }, Blocks(ui).Where(r => r.Find("kind") != null).Select(r => Text(r, "kind")).Distinct());
        // The order given was b, a, c and the order drawn is b, c, a. The background changes per
        // announcement, not per row: "txt12 txt22 btn2" are the templates txt1, txt2 and btn of
        // "c", all on background 2.
        Assert.Equal("top txt11 btn1 top txt12 txt22 btn2 top txt21 btn1", Layout(ui));
        // Header rows have a "kind" and button rows a "btnYellow", so only the body texts remain.
        var texts = Blocks(ui).Where(r => r.Find("text") != null && r.Find("kind") == null && r.Find("btnYellow") == null).Select(r => Text(r, "text"));
        Assert.Equal(new[] { "B head", "C head", "C body", "A1\nA2" }, texts);
        Assert.Equal(new[] { true, true, false }, Buttons(ui).Select(Enabled));
        Assert.All(Buttons(ui), b => Assert.Equal(Lan("ui_already_read"), Text(b, "p/text")));
        Assert.All(Blocks(ui).Where(r => r.Find("image") != null), r => Assert.Equal(Pic, r.Find("image")!.SceneObject.GetComponent<DownloadImageHelper>()!.m_url));
    }

    [Fact]
    public void An_item_of_another_kind_is_logged_and_the_rest_is_shown()
    {
        using var log = Log.Capture();
        var ui = Show(A("x", ("txt1", "head"), ("video", "v"), ("txt2", "body")));
        Assert.True(log.Contains(LogLevel.Error, "not find key x video"));
        // The unknown item leaves no gap, and the rows around it keep the announcement's one
        // background.
        Assert.Equal("top txt11 txt21 btn1", Layout(ui));
    }

    [Fact]
    public void An_announcement_without_a_picture_asks_for_none_and_logs_nothing_wrong()
    {
        using var log = Log.Capture();
        var none = A("p", ("txt1", "head"));
        none.picURL = "";
        var ui = Show(none);
        Assert.Equal("top txt11 btn1", Layout(ui));
        Assert.False(log.Contains("bad url"));
        // The header row is still drawn and its helper holds an empty address.
        Assert.Equal("", Blocks(ui)[0].Find("image")!.SceneObject.GetComponent<DownloadImageHelper>()!.m_url);
    }

    [Fact]
    public void Marking_read_saves_the_id_in_any_case_raises_the_event_once_and_disables_the_button()
    {
        var ui = Show(A("News1", ("txt1", "n")));
        int events = 0;
        // Added after the dialog was shown, so only events raised from here on are counted.
        UserEventManager.Instance.AddHandler(UserEventType.dataAnnouncement, _ => events++, Owner);
        var btn = Assert.Single(Buttons(ui));
        Assert.True(Enabled(btn));

        Click(btn.Parent!, "btnYellow");
        Assert.Equal(1, events);
        Assert.False(Enabled(btn));
        Assert.True(SaveDataManager.Instance.IsAnnouncementReaded("NEWS1"));
        // The id is saved in lower case, which is why "News1" is also found as "NEWS1".
        Assert.Equal("news1", SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.announcement_readed, ""));
        Assert.True(DataAnnouncement.Instance.Get().Single().bReaded);
        Assert.DoesNotContain(DataAnnouncement.Instance.Get(), a => !a.bReaded);
        Assert.Equal(new[] { Lan("ui_already_read") }, ToastTexts());

        // Shown again: the read look, and no click action.
        ui.Close();
        Assert.True(GameFramesUntil(() => !UIManager.Instance.IsVisible(UI.DlgAnnouncement)));
        // This goes past the local Show, which would replace the held announcements; the dialog
        // has to draw the read look from what is already there.
        var again = ShowAndSettle<DlgAnnouncement>(UI.DlgAnnouncement);
        var btn2 = Assert.Single(Buttons(again));
        Assert.False(Enabled(btn2));
        // Calling the event directly gets round the disabled state, so the count proves that no
        // action is attached to the button.
        btn2.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, events);
    }
}
