/*
 * Drives the shared message box and the toast screen frame by frame on the headless host and
 * checks what shows, which callbacks run and when. For the box, Build configures the single
 * DlgCommonHelper, Open shows it and steps frames until its status is isNormal, and Press clicks
 * the button matching the parameters the dialog holds. The button callbacks only append their name
 * to _calls, so the joined list shows both which ran and in what order. The toast tests read the
 * screen through Showing, because a text can be gone while the screen object is still active.
 */
using Nebrix.Engine;

namespace Game.Tests.Screens;

public class MessageBoxToastTests : UIFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list starts empty every
    /// time.
    /// </summary>
    readonly List<string> _calls = new();

    DlgCommonHelper Box => DlgCommonHelper.Instance;
    DlgCommon? Dialog => Mgr.GetUI(UI.DlgCommon) as DlgCommon;

    /// <summary>
    /// Each chain starts with Reset because the helper is one shared instance: without it, a
    /// callback or flag set by an earlier build could carry over.
    /// </summary>
    DlgCommonHelper Build(string kind)
    {
        Action left = () => _calls.Add("left"), right = () => _calls.Add("right"), close = () => _calls.Add("close");
        return kind switch
        {
            "question" => Box.Reset().SetDesc("Sure?").SetBtnCount(2).SetLeftCallback(left).SetRightCallback(right),
            "questionClose" => Box.Reset().SetDesc("Sure?").SetBtnCount(2).SetLeftCallback(left).SetRightCallback(right).SetCloseCallback(close),
            "notice" => Box.Reset().SetBtnCount(1).SetDesc("Done.").SetLeftCallback(left),
            "answer" => Box.Reset().SetDesc("Pick one").SetBtnCount(2).SetLeftCallback(left).SetRightCallback(right).SetCloseCallback(close).SetCanNotBeClosed(),
            _ => throw new ArgumentException(kind),
        };
    }

    void Open(string kind)
    {
        Build(kind).Show();
        // Gives the show at most 60 frames, so a box that never settles fails at the assertion
        // below instead of hanging the run.
        for (int i = 0; i < 60 && Status(UI.DlgCommon) != UIInfo.Status.isNormal; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.DlgCommon));
    }

    /// <summary>
    /// The one-button and two-button layouts each have their own btnLeft, so the path depends on
    /// the button count the dialog holds: 1 leads to area/one, 2 to area/two.
    /// </summary>
    Transform ButtonOf(string press) => Dialog!.Transform.Find(press switch
    {
        "close" => "area/title/btnClose",
        "right" => "area/two/btnRight",
        _ => Dialog.m_param.m_btnCount == 1 ? "area/one/btnLeft" : "area/two/btnLeft",
    })!;

    void Press(string press) => Host.Click(ScreenPoint(ButtonOf(press)));

    static string Caption(Transform button) => button.Find("p/text")!.SceneObject.GetComponent<Text>()!.Value;

    public static TheoryData<string, string, string, string, bool> Presses => new()
    {
        // build, button, callbacks right after the press, callbacks once the hide has ended, box still up
        { "question", "right", "", "right", false },
        { "question", "left", "", "left", false },
        { "question", "close", "", "", false },
        { "questionClose", "close", "", "close", false },
        { "notice", "left", "", "left", false },
        { "answer", "left", "left", "left", true },
        { "answer", "right", "right", "right", true },
        { "answer", "close", "", "", true },
    };

    /// <summary>
    /// A closing box holds its callback back until the hide has ended: "question" with "right"
    /// gives "" and isHiding right after the press, then "right". With SetCanNotBeClosed the
    /// callback runs at the press and the box stays up, and its close button does nothing even
    /// though a close callback was set.
    /// </summary>
    [Theory, MemberData(nameof(Presses))]
    public void A_button_of_the_message_box_does_what_its_build_says(string kind, string press, string atOnce, string afterHide, bool stays)
    {
        Open(kind);
        Press(press);
        Assert.Equal(atOnce, string.Join(",", _calls));
        Assert.Equal(stays ? UIInfo.Status.isNormal : UIInfo.Status.isHiding, Status(UI.DlgCommon));
        Host.Run(0.4f);
        // The whole list is compared again, so a callback that ran at the press and once more
        // after the hide would show up as "left,left".
        Assert.Equal(afterHide, string.Join(",", _calls));
        Assert.Equal(stays, Mgr.IsVisible(UI.DlgCommon));
        Assert.Equal(stays, Dialog!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void One_button_reads_confirm_and_two_read_cancel_and_confirm()
    {
        Open("notice");
        var area = Dialog!.Transform.Find("area")!;
        Assert.Equal((true, false), (area.Find("one")!.SceneObject.ActiveSelf, area.Find("two")!.SceneObject.ActiveSelf));
        Assert.Equal(LanLogic.Instance.Get("ui_confirm"), Caption(area.Find("one/btnLeft")!));
        Assert.Equal("Done.", area.Find("desc")!.SceneObject.GetComponent<Text>()!.Value);

        // The notice is still up here, so the same dialog has to switch from the one-button to the
        // two-button layout.
        Open("question");
        Assert.Equal((false, true), (area.Find("one")!.SceneObject.ActiveSelf, area.Find("two")!.SceneObject.ActiveSelf));
        Assert.Equal(LanLogic.Instance.Get("ui_cancel"), Caption(area.Find("two/btnLeft")!));
        Assert.Equal(LanLogic.Instance.Get("ui_confirm"), Caption(area.Find("two/btnRight")!));
        // The box has been shown twice by now, so a show that added its own dlgbg child each time
        // would leave two.
        Assert.Single(Dialog.Transform.Children, c => c.SceneObject.Name == "dlgbg");
    }

    [Fact]
    public void A_new_box_replaces_the_shown_one_and_takes_the_parameters_of_the_latest_build()
    {
        Open("questionClose");
        // Built again while the box is up: the close callback of the earlier build is gone.
        Open("question");
        Press("close");
        // Close callbacks run when the hide ends, so the list only proves something after the hide
        // has had its time.
        Host.Run(0.4f);
        Assert.Empty(_calls);

        // Two builds before the box has loaded: it shows the second.
        Box.Reset().SetTitle("first").SetDesc("first").Show();
        Box.Reset().SetTitle("second").SetDesc("second").Show();
        Host.Run(0.5f);
        Assert.Equal("second", Dialog!.m_param.m_desc);
        Assert.Equal("second", Dialog.Transform.Find("area/title/text")!.SceneObject.GetComponent<TextHelper>()!.text);
    }

    [Fact]
    public void Right_button_setters_with_one_button_are_logged_and_stored()
    {
        using var log = Log.Capture();
        Box.Reset().SetBtnCount(1).SetRightText("x").SetRightCallback(() => { });
        // The count is already 1 when the two right-button setters run, and each logs one error,
        // hence 2. The error does not stop the value from being stored.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "btn count"));
        Assert.Equal("x", Box.m_param.m_rightText);
        Assert.NotNull(Box.m_param.m_cbRight);
    }

    [Fact]
    public void The_panel_grows_with_its_text()
    {
        Box.Reset().SetDesc("short").Show();
        Host.Run(0.5f);
        var area = (RectTransform)Dialog!.Transform.Find("area")!;
        float small = area.Size.Y;
        // Twenty repeats of a 20-character piece make 400 characters, enough to wrap over many
        // lines. The box is still up, so this also covers resizing a shown panel.
        Box.Reset().SetDesc(string.Concat(Enumerable.Repeat("a long line of text ", 20))).Show();
        Host.Frame(2);
        var desc = Dialog.Transform.Find("area/desc")!.SceneObject.GetComponent<TextHelper>()!;
        Assert.True(area.Size.Y > small + 100);
        Assert.Equal(desc.CalcPreferHeight(), ((RectTransform)desc.Transform).Size.Y, 1);
    }

    // ---------- toasts ----------

    DlgCommonTip? Tip => Mgr.GetUI(UI.DlgCommonTip) as DlgCommonTip;

    /// <summary>The toast text on screen, or null when none shows.</summary>
    string? Showing
    {
        get
        {
            var tip = Tip;
            // The status check is needed because the object stays active while the hide runs; a
            // toast on its way out counts as not showing.
            if (tip == null || !tip.SceneObject.ActiveInHierarchy || Status(UI.DlgCommonTip) == UIInfo.Status.isHiding) return null;
            var desc = tip.Transform.Find("area/desc")!;
            return desc.SceneObject.ActiveSelf ? desc.SceneObject.GetComponent<Text>()!.Value : null;
        }
    }

    /// <summary>Runs frames until the given seconds of real time have passed.</summary>
    void Real(float seconds) => Host.Run(seconds);

    [Fact]
    public void Toasts_queue_one_deep_and_the_newest_waiting_text_wins()
    {
        DlgCommonTip.ShowSelf("one");
        Host.Frame(3);
        float start = Time.RealTime;
        Assert.Equal("one", Showing);
        Tip!.Show("two");
        Tip.Show("three");
        Tip.Show("four");
        Assert.Equal(new[] { "four" }, Tip.m_allParams.Select(p => p.m_desc));
        // Each text lasts about 2 s: "one" still shows at 1.9 s, "four" has replaced it at 2.05 s,
        // still shows at 3.85 s and is gone at 4.15 s. The screen itself is down by 4.45 s.
        Real(1.9f);
        Assert.Equal("one", Showing);
        Real(0.15f);
        Assert.Equal("four", Showing);
        Real(1.8f);
        Assert.Equal("four", Showing);
        Real(0.3f);
        Assert.Null(Showing);
        Real(0.3f);
        Assert.False(Mgr.IsVisible(UI.DlgCommonTip));
        Assert.True(Time.RealTime - start > 4f);
    }

    [Fact]
    public void Two_toasts_before_the_first_step_show_only_the_second_and_a_queued_one_follows_without_a_gap()
    {
        DlgCommonTip.ShowSelf("first");
        DlgCommonTip.ShowSelf("second");
        Host.Frame(3);
        Assert.Equal("second", Showing);
        Tip!.Show("third");
        var seen = new List<string?>();
        // 240 frames are about 4 s at 60 frames a second, enough to see "second" end and "third"
        // begin.
        for (int i = 0; i < 240; i++)
        {
            Host.Frame();
            seen.Add(Showing);
        }
        // Every frame shows a text until the third has had its time: no frame between them shows none.
        int lastSecond = seen.LastIndexOf("second"), firstThird = seen.IndexOf("third");
        // Adjacent indexes mean no empty frame in between. If "third" never showed, its index
        // would be -1, which the left side cannot equal, so that fails too.
        Assert.Equal(lastSecond + 1, firstThird);
        Assert.DoesNotContain("first", seen);
    }

    [Fact]
    public void A_toast_given_while_its_screen_hides_is_shown_and_not_lost()
    {
        DlgCommonTip.ShowSelf("one");
        Host.Frame(3);
        for (int i = 0; i < 200 && Status(UI.DlgCommonTip) != UIInfo.Status.isHiding; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isHiding, Status(UI.DlgCommonTip));
        // Two more frames put the next request in the middle of the hide, not on the frame where
        // it starts.
        Host.Frame(2);

        // A caller that only needs the screen object gets it at once: it still counts as visible while it hides.
        Mgr.CallUI(UI.DlgCommonTip, ui => ((DlgCommonTip)ui).Show("two"));
        Real(0.5f);
        Assert.Equal("two", Showing);
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.DlgCommonTip));
        // 0.5 s and 1.6 s make 2.1 s, just past the 2 s of a text, so "two" got a normal turn.
        Real(1.6f);
        Assert.Null(Showing);
        Real(0.3f);
        Assert.False(Tip!.SceneObject.ActiveSelf);
    }
}
