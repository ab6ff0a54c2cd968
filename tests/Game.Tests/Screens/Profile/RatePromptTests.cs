/*
 * Follows the rate prompt from the rule that decides when it is due, through the pop-up's two
 * buttons, to the address check before a store page is opened. The constructor puts the game into
 * a state where only the win count is missing, and swaps the URL opener for a list so that no
 * browser starts. Tests then set the wins, show the widget and press its buttons through their
 * listeners.
 */
using Game.Tests.Net.Msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Profile;

/// <summary>The rate prompt from its conditions to the pop-up and the store page (no server).</summary>
public sealed class RatePromptTests : MsgFixture
{
    const string Page = "https://store.example/app/r1";
    readonly List<string> _opened = new();
    /// <summary>
    /// Both hooks are static and outlive the test, so their values are taken before the constructor
    /// body replaces the opener, and put back in Dispose.
    /// </summary>
    readonly Action<string> _savedOpener = WidgetTellPlayerMark.s_openURL;
    readonly Action<Action> _savedShow = TellPlayerMark.s_showWidget;
    int _confirms;

    public RatePromptTests()
    {
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.m_config = null;
        LanLogic.Instance.m_lan = "en";
        GameSetting.Instance!.m_storePages.m_googlePlay_r1 = Page;
        GameSetting.Instance.m_storePages.m_itch_r1 = "https://itch.example/r1";
        WidgetTellPlayerMark.s_openURL = _opened.Add;
        DataNebrixInfo.Instance.Get().nNextLevel = 5;
        // Ties the save data's time to the fixture's clock, so that AdvanceClock can move the
        // prompt to another day.
        SaveDataManager.Instance.m_now = () => Now;
    }

    public override void Dispose()
    {
        WidgetTellPlayerMark.s_openURL = _savedOpener;
        TellPlayerMark.s_showWidget = _savedShow;
        base.Dispose();
    }

    /// <summary>
    /// Looks the pop-up up anew on each read and gives null when it is not under the canvas, so it
    /// also serves as the check that the pop-up has closed.
    /// </summary>
    static WidgetTellPlayerMark? Widget => APP.Instance!.m_trCanvas.Find("widget/WidgetTellPlayerMark")?.SceneObject.GetComponent<WidgetTellPlayerMark>();

    static void Press(string path) => Widget!.Transform.Find(path)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The first row meets the three conditions and each other row breaks just one: level 4 instead
    /// of 5, 2 wins instead of 3, or the itch build, where even 9 wins do not help.
    /// </summary>
    public static TheoryData<GameSetting.Platform, int, int, bool> Conditions => new()
    {
        // build, next level, wins in this run (threshold 3), due
        { GameSetting.Platform.googlePlay, 5, 3, true },
        { GameSetting.Platform.googlePlay, 4, 3, false },
        { GameSetting.Platform.googlePlay, 5, 2, false },
        { GameSetting.Platform.itch, 5, 9, false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void The_prompt_is_due_after_enough_wins_from_level_5_in_store_builds(GameSetting.Platform platform, int next, int wins, bool due)
    {
        GameSetting.Instance!.m_platForm = platform;
        DataNebrixInfo.Instance.Get().nNextLevel = next;
        TellPlayerMark.Instance.m_winSeq = wins;
        Assert.Equal(due, TellPlayerMark.Instance.IsOk_tellPlayerMark());
    }

    [Fact]
    public void Confirm_opens_the_store_page_runs_the_confirm_action_and_closes()
    {
        TellPlayerMark.Instance.m_winSeq = 3;
        Assert.True(TellPlayerMark.Instance.IsOk_tellPlayerMark());
        global::Tools.Widget.ShowWidgetTellPlayerMark(() => _confirms++);
        var widget = Widget;
        Assert.NotNull(widget);
        Assert.Equal(LanLogic.Instance.Get("tips_tell_player_mark_r1"), widget!.Transform.Find("p/text")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Cancel", widget.Transform.Find("p/btnPurple/p/text")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Confirm", widget.Transform.Find("p/btnYellow/p/text")!.SceneObject.GetComponent<Text>()!.Value);

        Press("p/btnYellow");
        Assert.Equal(new[] { Page }, _opened);
        Assert.Equal(1, _confirms);
        // The opener and the confirm action have run by the time the press returns; the widget's
        // removal is checked only after a frame.
        Host.Frame();
        Assert.Null(Widget);
    }

    [Fact]
    public void Cancel_closes_without_the_store_and_the_prompt_waits_for_another_day()
    {
        TellPlayerMark.Instance.m_winSeq = 3;
        TellPlayerMark.Instance.DoTellPlayerMark();
        Assert.NotNull(Widget);
        Press("p/btnPurple");
        Host.Frame();
        Assert.Null(Widget);
        Assert.Empty(_opened);
        // The prompt has been shown today, which blocks it. The wins are not set again, so passing
        // 24 hours alone makes it due once more.
        Assert.False(TellPlayerMark.Instance.IsOk_tellPlayerMark());
        AdvanceClock(24 * 3600);
        Assert.True(TellPlayerMark.Instance.IsOk_tellPlayerMark());
    }

    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://store.example/app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_system(string url, bool opens) =>
        Assert.Equal(opens, WidgetTellPlayerMark.WebAddress(url) != null);
}
