using Nebrix.Engine;
using static Game.Tests.ScreenProbe;

namespace Game.Tests.CardTable;

/// <summary>
/// The table as a seated player sees it under the top bar, with the shipped texts and font in each language: the
/// in-room bar can be pressed, and no two texts of a hand in progress are drawn over each other.
/// </summary>
public sealed class TableLayoutTests : TableFixture
{
    public TableLayoutTests()
    {
        FontLibrary.Reset();
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.m_config = null;
    }

    public override void Dispose()
    {
        FontLibrary.Reset();
        base.Dispose();
    }

    public static TheoryData<string> Languages => new() { "cn", "tc", "en" };

    void seatAHandInProgress(string lan)
    {
        LanLogic.Instance.m_lan = lan;
        GameConfig.Manager.Instance.texas_room["room1"] = new GameConfig.texas_room { key = "room1", id = 1, blind = 100 };
        Logic.EnterRoom(1);
        UIManager.Instance.ShowUI(UI.UIPlay, null, null);
        UIManager.Instance.ShowUI(UI.UITop, null, null);
        for (int i = 0; i < 90; i++) Host.Frame();
        Feed(Enter((Self, 0), (21, 1), (22, 2), (23, 3), (24, 4)));
        // The own seat posts the big blind and holds a pair: its action label and its hand label both show.
        Feed(Begin(4, 0));
        Feed(Deal("preFlop", (Self, "AH AS"), (21, "2C 3D"), (22, "2C 3D"), (23, "2C 3D"), (24, "2C 3D")));
        Feed(Bet(23, 200, "raise", 2100));
        Feed(Turn(Self, 200, 1));
        for (int i = 0; i < 30; i++) Host.Frame();
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_in_room_bar_and_the_stake_line_lie_below_the_top_bar(string lan)
    {
        seatAHandInProgress(lan);
        var bar = UIManager.Instance.GetUI(UI.UIPlay)!.Transform;
        var top = UIManager.Instance.GetUI(UI.UITop)!.Transform.Find("area")!;
        foreach (var path in new[] { "btnClose", "area/btnHelp" })
            Assert.True(Reaches(bar.Find(path)!), path + " is not reached by a press; it takes " + PressTarget(bar.Find(path)!)?.Name);

        var area = Table.m_trArea!;
        Assert.True(Active(area, "jiazhu"));
        foreach (var path in new[] { "dizhu/name", "dizhu/text", "jiazhu/name" })
        {
            var ink = Ink(TextNode(area, path));
            Assert.False(Overlap(ink, Box(top)), path + " lies under the top bar");
            foreach (var button in new[] { "btnClose", "area/btnHelp" })
                Assert.False(Overlap(ink, Box(bar.Find(button)!)), path + " under " + button);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_two_texts_of_the_table_are_drawn_over_each_other(string lan)
    {
        seatAHandInProgress(lan);
        var area = Table.m_trArea!;
        Assert.True(Active(Holder(0), "txt/OnePair"));
        Assert.True(Active(Seat(0), "bg/top/status/bigBlind"));
        // The turn panel's captions are checked with its buttons; here the table itself.
        var cmd = area.Find("cmd")!;
        var texts = area.SceneObject.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.Value.Length > 0 && !t.Transform.IsChildOf(cmd))
            .ToList();
        Assert.True(texts.Count > 20, "texts shown: " + texts.Count);
        var cards = area.SceneObject.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject.ActiveInHierarchy && (i.SceneObject.Name == "front" || i.SceneObject.Name == "back"))
            .ToList();
        for (int a = 0; a < texts.Count; a++)
        {
            var ia = Ink(texts[a]);
            for (int b = a + 1; b < texts.Count; b++)
                Assert.False(Overlap(ia, Ink(texts[b])), "\"" + texts[a].Value + "\" over \"" + texts[b].Value + "\" (" + PathOf(texts[a].Transform) + ", " + PathOf(texts[b].Transform) + ")");
            foreach (var card in cards)
                Assert.False(Overlap(ia, Box(card.Transform)), "\"" + texts[a].Value + "\" over a card of " + PathOf(card.Transform));
        }
    }
}
