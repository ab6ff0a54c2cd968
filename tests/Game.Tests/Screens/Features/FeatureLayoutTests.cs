/*
 * Measures the feature screens as drawn, with real text ink and sprite pixels instead of handler
 * results. A test picks the language, fills the data singletons, opens its screen through
 * ShowAndSettle and then compares rectangles from the ScreenProbe helpers (Box for a node, Ink for
 * the drawn letters, Inside and Overlap for the verdict). The language goes in first, and the data
 * too unless the screen is meant to react to an update. The font library, LanLogic and the data
 * holders are static state, so each test sets what it relies on. Two tests also read sprites: one
 * checks names and tints, the other scans atlas pixels.
 */
using msg;
using Nebrix.Engine;
using static Game.Tests.ScreenProbe;

namespace Game.Tests.Screens.Features;

/// <summary>
/// The lobby features as a player sees them, with the shipped atlases, texts and font in each language: their
/// pictures are drawn sprites (not flat stand-ins), and their texts stay in their boxes and off their pictures.
/// </summary>
public sealed class FeatureLayoutTests : FeatureFixture
{
    /// <summary>
    /// The base constructor has run by now and installed its fixed-advance font. The reset drops
    /// that font again, because ink measured with equal-width letters would say nothing about the
    /// shipped one.
    /// </summary>
    public FeatureLayoutTests() => FontLibrary.Reset();

    public override void Dispose()
    {
        // The default font is static and would outlive this instance, so it is reset before the
        // base tears the scene down.
        FontLibrary.Reset();
        base.Dispose();
    }

    public static TheoryData<string> Languages => new() { "cn", "tc", "en" };

    /// <summary>
    /// Finds the first node of that name at any depth. Inactive nodes count too, because a box look
    /// that does not apply at the moment is hidden but still has a picture to check. A missing name
    /// throws with the searched root in the message instead of passing on a null.
    /// </summary>
    static Transform Deep(Transform root, string name) =>
        root.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == name)
        ?? throw new Xunit.Sdk.XunitException("no " + name + " under " + PathOf(root));

    public static TheoryData<UI, string, string> Pictures => new()
    {
        // screen, node (path, or a name found anywhere below the screen), sprite
        { UI.UIGrowCoin, "area/show/nebrix/trunk", "tree_trunk" },
        { UI.UIGrowCoin, "area/show/nebrix/btn", "tree_crown" },
        { UI.UIGrowCoin, "area/show/nebrix/btn/coins_down/coin0", "icon_coin" },
        { UI.UIGrowCoin, "area/show/nebrix/btn/flyCoin/coin", "icon_coin" },
        { UI.UIGrowCoin, "area/tips/mascot", "mascot" },
        { UI.UIFeedback, "area/tips/mascot", "mascot" },
        { UI.UIFeedback, "area/tips/mascot/tongue", "mascot_mouth" },
        { UI.UIFreeCoin, "area/ad/icon", "icon_coin" },
        { UI.UIFreeCoin, "notReached", "box_closed" },
        { UI.UIFreeCoin, "reached", "box_reached" },
        { UI.UIFreeCoin, "opened", "box_opened" },
        { UI.UISelectEmail, "system", "mail_system" },
        { UI.UISelectEmail, "feedback", "mail_feedback" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Feature_pictures_are_sprites_of_the_atlas_shown_in_their_own_colours(UI key, string node, string sprite)
    {
        var ui = ShowAndSettle<UIBase>(key);
        // A slash marks a path from the screen's root, as in "area/ad/icon"; a bare name such as
        // "reached" is searched for at any depth, which suits rows built at run time. A bare name
        // must therefore not contain a slash, and a direct child of the root can be given by name
        // alone.
        var t = node.Contains('/') ? ui.Transform.Find(node)! : Deep(ui.Transform, node);
        var img = t.SceneObject.GetComponent<Image>()!;
        Assert.Equal(sprite, img.Sprite?.Name);
        // White is the neutral tint: any other colour would recolour the sprite even though its
        // name still matches.
        Assert.Equal(Color.White, img.Color);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_coin_tree_tips_fit_their_lines_above_the_lobby_bottom_bar(string lan)
    {
        // Set before the screen opens, so that the texts it fetches while opening are in this
        // language and not in the fixture's English.
        LanLogic.Instance.m_lan = lan;
        var ui = ShowAndSettle<UIGrowCoin>(UI.UIGrowCoin);
        // The typing ends after its few seconds; the texts are then whole.
        Host.Run(UIGrowCoin.TIME * 2);
        // Y is a rectangle's lower edge and grows upward, so the bar's top is the canvas's Y plus
        // the bar height scaled to world units. With a canvas 10 units high for a design height of
        // 1000, a bar of 100 would end 1 unit above the canvas's lower edge.
        var canvas = Box(Nebrix.Shell.APP.Instance!.m_trCanvas);
        // The canvas is the design size in world units; the bar is given in design units.
        float barTop = canvas.Y + UIMain.BottomBarHeight * canvas.Height / Screen.DesignHeight;
        var tips = ui.m_trArea!.Find("tips")!;
        var desc = ui.m_trArea.Find("show/nebrix/desc_bg")!;
        foreach (var (line, full) in new[] { ("txt1", Lan("tips_help_idleCoin1")), ("txt2", UIGrowCoin.tipText2()) })
        {
            var text = TextNode(tips, line + "/text");
            // Comes before the measuring: a line still being typed is shorter and could fit where
            // the whole text does not.
            Assert.Equal(full, text.Value);
            var ink = Ink(text);
            Assert.True(Inside(ink, Box(tips.Find(line)!)), line + " spills its box");
            Assert.True(ink.Y >= barTop, line + " runs into the bottom bar: " + ink + " under " + barTop);
            Assert.False(Overlap(ink, Box(tips.Find("mascot")!)), line + " over the mascot");
            Assert.False(Overlap(ink, Box(desc)), line + " over the tree's caption");
        }
        Assert.True(Box(tips).Y >= barTop);
    }

    [Fact]
    public void Milestone_boxes_of_the_shipped_missions_do_not_touch_each_other()
    {
        // Every shipped milestone gets its own unclaimed mission, since a milestone without one
        // shows no box and would drop out of the comparison.
        DataMission.Instance.Set(Cfg.mission_texas.Keys.Select(k => new OneMission { strMissionID = k, nFinished = 7 }).ToList());
        var ui = ShowAndSettle<UIFreeCoin>(UI.UIFreeCoin);
        var boxes = ui.m_trArea!.SceneObject.GetComponentsInChildren<RectTransform>()
            .Where(t => t.SceneObject.Name == "btnBox" && t.SceneObject.ActiveInHierarchy).ToList();
        // Guards the loops below, which would pass without comparing anything if no box were
        // found.
        Assert.Equal(Cfg.mission_texas.Count, boxes.Count);
        // Starting b at a + 1 compares each pair once and no box with itself: three boxes give
        // 0-1, 0-2 and 1-2.
        for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
                Assert.False(Overlap(Box(boxes[a]), Box(boxes[b])), "milestones " + a + " and " + b + " overlap");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_sign_in_marks_lie_under_the_day_pictures_and_their_words_fit(string lan)
    {
        LanLogic.Instance.m_lan = lan;
        // Three days signed, today not yet: claimed marks and today's unclaimed mark both show.
        DataSigninInfo.Instance.Set(new SigninInfo { lastSigninDay = 3, year = 2025, month = 12, day = 31 });
        // The record set above is dated the day before the fixture's pinned clock, so the run of
        // three days is unbroken and the fourth day is today's. It has to be in place before the
        // dialog opens.
        var ui = ShowAndSettle<DlgSignin>(UI.DlgSignin);
        // The grid's first child is not a day and is skipped; destroyed cells can still be listed
        // among the children, so they are filtered out.
        var cells = ui.m_trGrid!.Children.Skip(1).Where(c => !c.SceneObject.IsDestroyed).ToList();
        int marks = 0;
        foreach (var cell in cells)
        {
            foreach (var name in new[] { "isSigned", "notSigned" })
            {
                var mark = cell.Find(name)!;
                // A hidden mark has no say in the layout. The skip also means a cell may check
                // nothing, which is why the marks are counted.
                if (!mark.SceneObject.ActiveInHierarchy) continue;
                marks++;
                var ink = Ink(TextNode(mark, "text"));
                Assert.False(Overlap(Box(mark), Box(cell.Find("icon")!)), name + " covers the picture of " + cell.Name);
                Assert.True(Inside(ink, Box(mark)), name + " spills its mark");
                Assert.False(Overlap(ink, Ink(TextNode(cell, "coin/coinNum"))));
            }
        }
        // Three claimed days and today's unclaimed one make 4. The count also proves that the
        // checks in the loop ran.
        Assert.Equal(4, marks);
    }

    [Fact]
    public void The_coin_pile_pictures_of_the_sign_in_have_nothing_above_the_coins()
    {
        var atlas = SpriteAtlas.LoadBuiltIn("item")!;
        for (int day = 1; day <= 6; day++)
        {
            var s = atlas.GetSprite("signin_" + day)!;
            var tex = s.Texture;
            // The sprite's own area inside the shared atlas texture, with row r.Y at the top: a
            // sprite 100 high at Y 200 is scanned from row 200 to 239. Each pixel takes four bytes
            // and the fourth is its alpha, so at width 512 the pixel x 2, y 1 is read at (512 + 2)
            // * 4 + 3 = 2059. Alpha below 8 of 255 passes as clear, which tolerates faint edge
            // traces.
            var r = s.PixelRect;
            // Days 1 to 6 stack coins in the lower half: the upper 40 % stays clear.
            for (int y = (int)r.Y; y < (int)(r.Y + r.Height * 0.4f); y++)
                for (int x = (int)r.X; x < (int)r.XMax; x++)
                    Assert.True(tex.Pixels[(y * tex.Width + x) * 4 + 3] < 8, "a mark above the coins of day " + day + " at " + (x - r.X) + "," + (y - r.Y));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Announcements_without_a_picture_show_their_kind_and_whole_headline_without_an_empty_picture_box(string lan)
    {
        LanLogic.Instance.m_lan = lan;
        // The development server's own headlines; the second is longer than one row at its full size.
        var all = new[] { ("event", "Daily arena"), ("news", "Welcome to the development server") }.Select((k, i) =>
        {
            var a = new OneAnnouncement { id = "a" + i, kind = k.Item1, picURL = "" };
            a.allItem.Add(new OneAnnouncementItem { prefabKind = "txt1", txt = k.Item2 });
            return a;
        }).ToList();
        DataAnnouncement.Instance.Update(all);
        var ui = ShowAndSettle<DlgAnnouncement>(UI.DlgAnnouncement);
        Host.Frame(2);
        var tops = ui.m_scrollRect!.Content!.Children.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith("top", StringComparison.Ordinal) && !c.SceneObject.IsDestroyed).ToList();
        Assert.Equal(2, tops.Count);
        foreach (var top in tops)
        {
            var kind = TextNode(top, "kind");
            Assert.DoesNotContain("!!", kind.Value);
            Assert.NotEqual("", kind.Value);
            Assert.False(top.Find("image")!.SceneObject.ActiveInHierarchy, "an empty picture box shows");
            Assert.True(Inside(Ink(kind), Box(top)), "the kind line spills its block");
        }
        // Both sides are sorted, so the test fixes which kinds appear but not the order of the
        // blocks.
        Assert.Equal(new[] { Lan("ui_announcement_event"), Lan("ui_announcement_news") }.OrderBy(s => s), tops.Select(t => TextNode(t, "kind").Value).OrderBy(s => s));
        var headlines = ui.m_scrollRect.Content.Children.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith("txt1", StringComparison.Ordinal) && !c.SceneObject.IsDestroyed).ToList();
        Assert.Equal(2, headlines.Count);
        foreach (var row in headlines)
        {
            var text = TextNode(row, "text");
            // The height the text needs when wrapped to the row's width must not exceed the row;
            // 0.01 absorbs float rounding.
            Assert.True(text.GetPreferredHeight(text.RectTransform!.Rect.Width) <= text.RectTransform.Rect.Height + 0.01f, "the headline \"" + text.Value + "\" is cut by its row");
            // Without this floor, the height check could be met by shrinking the headline until
            // nobody can read it.
            Assert.True(text.FontSize >= 0.6f * UITheme.FontTitle, "the headline shrinks below reading size");
        }
    }

    // Longer than a row holds even at the smallest size it may shrink to.
    public static TheoryData<string, string> LongTitles => new()
    {
        { "cn", "系统通知：本周末竞技场奖池翻倍，欢迎所有飞行员参加" },
        { "tc", "系統通知：本週末競技場獎池翻倍，歡迎所有飛行員參加" },
        { "en", "Weekend notice: the arena prize pool is doubled for every pilot who joins" },
    };

    [Theory]
    [MemberData(nameof(LongTitles))]
    public void A_long_mail_title_shrinks_no_lower_than_its_floor_then_is_cut_with_an_ellipsis_inside_its_row(string lan, string title)
    {
        LanLogic.Instance.m_lan = lan;
        var ui = ShowAndSettle<UISelectEmail>(UI.UISelectEmail);
        // The update arrives while the screen is open, so the rows read next are the ones it
        // builds in answer to the data change.
        DataAllEmail.Instance.Update(new List<OneEmail_simple>
        {
            new() { id = "long", kind = Shared.Email_system, title = title },
            new() { id = "short", kind = Shared.Email_system, title = "Hi" },
        });
        var rows = ui.m_scrollRect!.Content!.Children.Skip(1).Where(c => !c.SceneObject.IsDestroyed && c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        var titles = rows.Select(r => TextNode(r, "title")).ToList();
        var cut = titles.Single(t => t.Value != "Hi");
        Assert.EndsWith("\u2026", cut.Value);
        // Without the ellipsis and any space before it, the remainder must be the beginning of the
        // full title: "Weekend notice: the…" is compared as "Weekend notice: the".
        Assert.StartsWith(cut.Value[..^1].TrimEnd(), title);
        // The floor is a share of the body size, rounded up, but not less than the fixed minimum.
        // With a body size of 30, a share of 0.65 and a minimum of 18 it would be max(18, 20) =
        // 20.
        Assert.Equal(Math.Max(UIKit.FitFloorMin, (int)MathF.Ceiling(UITheme.FontBody * UIKit.FitFloorShare)), cut.FontSize);
        // A short title keeps its size.
        Assert.Equal(UITheme.FontBody, titles.Single(t => t.Value == "Hi").FontSize);
        foreach (var t in titles) Assert.True(Inside(Ink(t), Box(t.Transform)), "\"" + t.Value + "\" leaves its box");
    }
}
