/*
 * Measures the lobby and the arena screen as drawn with the shipped font and texts. Each test
 * shows the lobby, turns nodes into rectangles with the ScreenProbe helpers, and checks that they
 * lie inside or clear of one another. The caption and tag tests run once per language, since word
 * lengths decide whether the layout holds. The constructor clears the font and text setup before a
 * screen is shown, and Dispose resets the font again.
 */
using msg;
using Nebrix.Engine;
using static Game.Tests.ScreenProbe;

namespace Game.Tests.Screens.Lobby;

/// <summary>
/// The lobby with the shipped texts and font in each language: the feature buttons' captions are readable and
/// stay on their buttons, the level tags keep off the planets and the start button, and the arena screen lies
/// opaque between the top and bottom bars.
/// </summary>
public sealed class LobbyLayoutTests : LobbyFixture
{
    /// <summary>Smallest caption size a player can still read on the 750-unit-wide canvas.</summary>
    const int ReadableSize = 11;

    /// <summary>
    /// The base constructor has already installed a fixed-advance font, whose widths would say
    /// nothing about the real layout, so it is dropped here.
    /// </summary>
    public LobbyLayoutTests()
    {
        FontLibrary.Reset();
        LanLogic.Instance.m_config = null;
    }

    /// <summary>
    /// The font library is static, so it is reset before the base cleans up and later tests do not
    /// inherit this font.
    /// </summary>
    public override void Dispose()
    {
        FontLibrary.Reset();
        base.Dispose();
    }

    public static TheoryData<string> Languages => new() { "cn", "tc", "en" };

    /// <summary>
    /// The language and the holders are set before the show, because the lobby draws its captions
    /// and levels from them. The extra second lets the screen settle before anything is measured.
    /// </summary>
    UIMain showLobby(string lan, int next)
    {
        LanLogic.Instance.m_lan = lan;
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = next, lastRewardTime = UnixNow });
        DataFortune.Instance.Set(new Fortune { nEnergy = 5 });
        var main = ShowAndSettle<UIMain>(UI.UIMain);
        Host.Run(1f);
        return main;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Feature_captions_are_readable_whole_words_on_their_buttons(string lan)
    {
        var main = showLobby(lan, 1);
        foreach (var (name, caption, _) in UIMain.s_bottomButtons)
        {
            var b = main.Transform.Find("area/btns/" + name)!;
            var text = TextNode(b, "p/text");
            Assert.Equal(LanLogic.Instance.Get(caption), text.Value);
            Assert.True(text.FontSize >= ReadableSize, name + " caption at " + text.FontSize);
            // The drawn text is measured rather than its box, since text can spill out of a box
            // that itself fits.
            var ink = Ink(text);
            Assert.True(Inside(ink, Box(b)), name + " caption spills its button");
            Assert.False(Overlap(ink, Box(b.Find("p/icon")!)), name + " caption over its icon");
            // A word is never cut across two lines.
            int words = text.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
            // Lines without width are not counted, so an empty line cannot pass for a broken word.
            int lines = text.GetLayout().Lines.Count(l => l.Width > 0);
            // A caption with spaces may use at most one line per word: two words on three lines
            // means that one was cut. Without spaces, a caption with Latin letters must stay on
            // one line, while one without them may wrap between characters.
            Assert.True(text.Value.Contains(' ') ? lines <= words : lines == 1 || !text.Value.Any(char.IsAsciiLetter), name + " breaks a word: " + lines + " lines");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Level_tags_keep_off_every_planet_and_the_selected_level_card_and_start(string lan)
    {
        var main = showLobby(lan, 0);
        // Indexes of the levels that have tags, most tags first; on a tie the lower index wins
        // because the sort is stable.
        var tagged = Enumerable.Range(0, main.m_allItems.Count)
            .Where(i => NebrixManager.Instance.GetAllShortInfo().TryGetValue(NebrixLogic.s_levelKey(i), out var s) && s.m_tags.Length > 0)
            .OrderByDescending(i => NebrixManager.Instance.GetAllShortInfo()[NebrixLogic.s_levelKey(i)].m_tags.Length)
            .ToList();
        // The level with the most tags, selected, and the levels beside it.
        int most = tagged[0];
        main.onClickQuick(most);
        // Lets the map finish moving to the selected level, as the boxes below are taken only
        // once.
        Host.Run(1.5f);
        Assert.Equal(most, main.m_nSelectedLevel);
        var map = Box(main.m_scrollRect!.SceneObject.RectTransform!);
        var selected = main.getLevelTr(most)!;
        var blockers = new List<(string, Rect)>
        {
            ("start", Box(selected.Find("2d/btnStart")!)),
            ("card", Box(selected.Find("2d/select")!)),
        };
        int checkedTags = 0;
        // The range is clamped to the list, so for level 0 it covers only 0 and 1. The planets are
        // collected in a loop of their own because a tag of one level may cover the planet of the
        // next, so they must all be known before the first tag is checked.
        for (int i = Math.Max(0, most - 1); i <= Math.Min(main.m_allItems.Count - 1, most + 1); i++)
        {
            var node = main.getLevelTr(i);
            // A level without a node at the moment has nothing to measure.
            if (node == null) continue;
            blockers.Add(("planet " + i, Box(node.Find("2d/btn")!)));
        }
        for (int i = Math.Max(0, most - 1); i <= Math.Min(main.m_allItems.Count - 1, most + 1); i++)
        {
            var node = main.getLevelTr(i);
            if (node == null) continue;
            foreach (var tag in node.Find("2d/tags")!.Children.Where(c => c.SceneObject.ActiveInHierarchy))
            {
                checkedTags++;
                var box = Box(tag);
                // Only the left and right edges are compared, with half a unit of tolerance.
                Assert.True(box.X >= map.X - 0.5f && box.XMax <= map.XMax + 0.5f, "a tag of level " + i + " leaves the map");
                Assert.True(Inside(Ink(TextNode(tag, "text")), box), "a tag's word spills its pill");
                foreach (var (what, r) in blockers)
                    Assert.False(Overlap(box, r), "a tag of level " + i + " covers the " + what);
            }
        }
        // Guards against an empty pass: at least the selected level's own tags must have been
        // active and measured.
        Assert.True(checkedTags >= NebrixManager.Instance.GetAllShortInfo()[NebrixLogic.s_levelKey(most)].m_tags.Length);
    }

    [Fact]
    public void The_arena_screen_is_opaque_and_lies_between_the_top_and_bottom_bars()
    {
        var main = showLobby("en", 5);
        ShowAndSettle<UITop>(UI.UITop);
        // The own player has id 77 and the ranked ones 1001 to 1008, so the own row is not one of
        // the eight.
        DataPlayerInfo.Instance.Set(new PlayerInfo { PID = 77, strNickname = "me" });
        DataNebrixAreanaInfo.Instance.Set(new NebrixAreanaInfo
        {
            id = 3,
            // The first has a nickname longer than its row.
            allRank = Enumerable.Range(1, 8).Select(i => new OneRank { playerInfo = new PlayerInfo { PID = 1000 + i, strNickname = i == 1 ? "StarfighterCommander_42x" : "p" + i }, nValue = 900 - i }).ToList(),
            selfRank = new OneRank { playerInfo = new PlayerInfo { PID = 77, strNickname = "me" }, nValue = 5 },
        });
        var arena = ShowAndSettle<UINebrixAreana>(UI.UINebrixAreana);
        var panel = arena.m_trArea!;
        var top = Box(Mgr_.GetUI(UI.UITop)!.Transform.Find("area")!);
        var bottom = Box(main.Transform.Find("area/btns")!);
        Assert.False(Overlap(Box(panel), top), "the arena panel runs under the top bar");
        Assert.False(Overlap(Box(panel), bottom), "the arena panel runs under the bottom bar");
        // Behind the panel a dimmer covers the lobby.
        var canvas = Box(Nebrix.Shell.APP.Instance!.m_trCanvas);
        // Takes the first active image among the screen's direct children as the dimmer. It has to
        // cover the whole canvas, be at least 60 percent opaque and come before the panel among
        // the siblings, so that it darkens the lobby and not the panel.
        var dim = arena.Transform.Children.Select(c => c.SceneObject.GetComponent<Image>()).FirstOrDefault(i => i != null && i.SceneObject.ActiveSelf);
        Assert.NotNull(dim);
        Assert.True(Inside(canvas, Box(dim!.Transform), 1f) && dim.Color.A >= 0.6f, "nothing dims the lobby behind the arena");
        Assert.True(dim.Transform.GetSiblingIndex() < panel.GetSiblingIndex());
        // The own row, scrolled to, shows inside the page and above the bottom bar.
        var scroll = arena.m_scrollRect_current!;
        // Zero is the bottom end of the list, where the own row lies; the frames after it let the
        // scroll take effect before measuring.
        scroll.VerticalNormalizedPosition = 0;
        Host.Frame(3);
        var self = scroll.Content!.Find("rank/rankSelf")!;
        Assert.True(self.SceneObject.ActiveInHierarchy);
        // Without a separate viewport, the scroll area itself is the visible page.
        var view = Box(scroll.Viewport ?? scroll.SceneObject.RectTransform!);
        Assert.True(Inside(Box(self), view, 1f), "the own rank row is cut by its page");
        Assert.False(Overlap(Box(self), bottom), "the own rank row lies under the bottom bar");
        // Every name stays in its own box, the long one shrunk or cut.
        foreach (var name in scroll.Content.SceneObject.GetComponentsInChildren<Text>().Where(t => t.SceneObject.Name == "name" && t.Value != ""))
            Assert.True(name.GetPreferredWidth() <= name.RectTransform!.Rect.Width + 0.01f && name.FontSize >= UIKit.FitFloorMin, "\"" + name.Value + "\" leaves its box");
    }
}
