using msg;
using Nebrix.Engine;
using static Game.Tests.ScreenProbe;

namespace Game.Tests.Screens.Lobby;

/// <summary>
/// The lobby with the shipped texts and font in each language: the feature buttons' captions are readable and
/// stay on their buttons, and the level tags keep off the planets and the start button.
/// </summary>
public sealed class LobbyLayoutTests : LobbyFixture
{
    /// <summary>Smallest caption size a player can still read on the 750-unit-wide canvas.</summary>
    const int ReadableSize = 11;

    public LobbyLayoutTests()
    {
        FontLibrary.Reset();
        LanLogic.Instance.m_config = null;
    }

    public override void Dispose()
    {
        FontLibrary.Reset();
        base.Dispose();
    }

    public static TheoryData<string> Languages => new() { "cn", "tc", "en" };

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
            var ink = Ink(text);
            Assert.True(Inside(ink, Box(b)), name + " caption spills its button");
            Assert.False(Overlap(ink, Box(b.Find("p/icon")!)), name + " caption over its icon");
            // A word is never cut across two lines.
            int words = text.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
            int lines = text.GetLayout().Lines.Count(l => l.Width > 0);
            Assert.True(text.Value.Contains(' ') ? lines <= words : lines == 1 || !text.Value.Any(char.IsAsciiLetter), name + " breaks a word: " + lines + " lines");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Level_tags_keep_off_every_planet_and_the_selected_level_card_and_start(string lan)
    {
        var main = showLobby(lan, 0);
        var tagged = Enumerable.Range(0, main.m_allItems.Count)
            .Where(i => NebrixManager.Instance.GetAllShortInfo().TryGetValue(NebrixLogic.s_levelKey(i), out var s) && s.m_tags.Length > 0)
            .OrderByDescending(i => NebrixManager.Instance.GetAllShortInfo()[NebrixLogic.s_levelKey(i)].m_tags.Length)
            .ToList();
        // The level with the most tags, selected, and the levels beside it.
        int most = tagged[0];
        main.onClickQuick(most);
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
        for (int i = Math.Max(0, most - 1); i <= Math.Min(main.m_allItems.Count - 1, most + 1); i++)
        {
            var node = main.getLevelTr(i);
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
                Assert.True(box.X >= map.X - 0.5f && box.XMax <= map.XMax + 0.5f, "a tag of level " + i + " leaves the map");
                Assert.True(Inside(Ink(TextNode(tag, "text")), box), "a tag's word spills its pill");
                foreach (var (what, r) in blockers)
                    Assert.False(Overlap(box, r), "a tag of level " + i + " covers the " + what);
            }
        }
        Assert.True(checkedTags >= NebrixManager.Instance.GetAllShortInfo()[NebrixLogic.s_levelKey(most)].m_tags.Length);
    }
}
