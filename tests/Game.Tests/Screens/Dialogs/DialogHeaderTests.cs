using msg;
using Nebrix.Engine;
using static Game.Tests.ScreenProbe;

namespace Game.Tests.Screens.Dialogs;

/// <summary>
/// The header bars of the level's dialogs and the feedback form are never empty: the result and the form name
/// themselves in the player's language (the title fits its bar with the real font); the death dialog, whose
/// title text stays hidden, shows its picture there instead.
/// </summary>
public sealed class DialogHeaderTests : DialogFixture
{
    readonly GameNebrix m_room;

    public DialogHeaderTests()
    {
        FontLibrary.Reset();
        m_room = new SceneObject("game_nebrix").AddComponent<GameNebrix>();
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = 3 });
        NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPause;
    }

    public override void Dispose()
    {
        FontLibrary.Reset();
        base.Dispose();
    }

    public static TheoryData<string, UI, string> Titled => new()
    {
        { "cn", UI.DlgNebrixResult, "ui_youWin" }, { "tc", UI.DlgNebrixResult, "ui_youWin" }, { "en", UI.DlgNebrixResult, "ui_youWin" },
        { "cn", UI.UIFeedback, "ui_feedback" }, { "tc", UI.UIFeedback, "ui_feedback" }, { "en", UI.UIFeedback, "ui_feedback" },
    };

    [Theory]
    [MemberData(nameof(Titled))]
    public void The_header_names_the_dialog_and_the_name_fits_its_bar(string lan, UI key, string title)
    {
        LanLogic.Instance.m_lan = lan;
        var ui = Show<UIBase>(key);
        var bar = ui.Transform.Find("area/title")!;
        var text = TextNode(bar, "text");
        Assert.True(text.SceneObject.ActiveInHierarchy);
        Assert.Equal(Lan(title), text.Value);
        Assert.DoesNotContain("!!", text.Value);
        Assert.True(Inside(Ink(text), Box(bar)), "the title spills its bar");
        // The form's close button lies on its own bar, not over the title.
        if (key == UI.UIFeedback)
        {
            var close = ui.Transform.Find("btnClose")!;
            Assert.True(Inside(Box(close), Box(bar), 1f), "the close button is off the bar");
            Assert.False(Overlap(Box(close), Ink(text)));
            Assert.True(Reaches(close));
        }
    }

    [Fact]
    public void The_death_dialog_shows_the_lost_heart_in_its_header_and_keeps_the_title_text_hidden()
    {
        var ui = Show<DlgNebrixPlayerDie>(UI.DlgNebrixPlayerDie);
        var bar = ui.Transform.Find("area/title")!;
        Assert.False(bar.Find("text")!.SceneObject.ActiveInHierarchy);
        Assert.False(bar.Find("btnClose")!.SceneObject.ActiveInHierarchy);
        var icon = bar.Find("icon")!.SceneObject.GetComponent<Image>()!;
        Assert.True(icon.SceneObject.ActiveInHierarchy);
        Assert.Equal("icon_heart_broken", icon.Sprite?.Name);
        Assert.True(Inside(Box(icon.Transform), Box(bar)));
    }
}
