using Nebrix.Engine;

namespace Game.Tests.Screens;

public class SpinnerCurtainTests : UIFixture
{
    UILoading Spinner => (UILoading)Mgr.GetUI(UI.UILoading)!;

    /// <summary>Adds a wait key the way the message layer does.</summary>
    void Wait(string key) => Mgr.CallUI(UI.UILoading, ui => ((UILoading)ui).ShowByKey(key));

    /// <summary>Ends a wait the way the message layer does: only when the spinner is visible.</summary>
    void Answer(string key)
    {
        if (Mgr.IsVisible(UI.UILoading)) Spinner.HideByKey(key);
    }

    // Each step: seconds to run first, then "+key", "-key" or "force"; then whether the graphic shows.
    public static TheoryData<string, string> Waits => new()
    {
        // Added and removed within the second: never shows.
        { "0:+a 0.5:-a 1.5:", "- - -" },
        // Two keys, one removed: still shows after the second; removing the other hides it.
        { "0:+a 0:+b 0.5:-a 0.6: 0.2:-b", "- - - + -" },
        // The same key twice and removed once: the set is empty.
        { "0:+a 0:+a 0.3:-a 1:", "- - - -" },
        // Emptied, and a new key: a new delay of a whole second.
        { "0:+a 1.1: 0:-a 0:+b 0.9: 0.2:", "- + - - - +" },
        // Keys added while it shows change nothing; forced empty, it hides.
        { "0:+a 1.1:+b 0:force 1.5:", "- + - -" },
    };

    [Theory, MemberData(nameof(Waits))]
    public void The_graphic_shows_a_second_after_the_keys_were_last_empty_and_hides_when_they_empty(string steps, string shows)
    {
        var expected = shows.Split(' ').Select(s => s == "+").ToArray();
        var seen = new List<bool>();
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            float wait = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            if (wait > 0) Host.Run(wait);
            string op = parts[1];
            if (op.StartsWith('+')) Wait(op[1..]);
            else if (op.StartsWith('-')) Answer(op[1..]);
            else if (op == "force") Spinner.ForceHide();
            seen.Add(Spinner.IsSpinning);
        }
        Assert.Equal(expected, seen);
        if (!expected[^1]) Assert.False(Spinner.IsSpinning);
    }

    [Fact]
    public void The_first_wait_shows_the_spinner_at_once_so_its_answer_leaves_no_key_behind()
    {
        Assert.Null(Mgr.GetUI(UI.UILoading));
        Wait("msg_login");
        Assert.True(Mgr.IsVisible(UI.UILoading));
        Assert.Equal(new[] { "msg_login" }, Spinner.m_allShowed.Keys);
        Answer("msg_login");
        Host.Run(2f);
        Assert.Empty(Spinner.m_allShowed);
        Assert.False(Spinner.IsSpinning);

        // The screen itself came up in the next frame, on the top layer, and stays.
        Assert.True(Spinner.SceneObject.ActiveSelf);
        Assert.Same(App.m_trCanvas.Find("top"), Spinner.Transform.Parent);
        Wait("msg_a");
        Host.Run(1.1f);
        Assert.True(Spinner.IsSpinning);
        Assert.True(Spinner.Transform.Find("area")!.SceneObject.GetComponent<Animator>()!.IsPlaying());
    }

    [Fact]
    public void The_delay_of_a_destroyed_spinner_is_dropped()
    {
        Wait("k");
        var spinner = Spinner;
        int timer = spinner.m_tmid;
        SceneObject.Destroy(spinner.SceneObject);
        Host.Run(1.1f);
        Assert.False(TimerManager.IsLive(timer));
    }

    [Fact]
    public void The_curtain_records_its_show_hides_its_text_and_turns_the_3d_view_on_while_up()
    {
        var sphere = App.m_trGame3D.SceneObject.GetComponentInChildren<global::Nebrix.Gui.PointMesh_sphere>(true)!;
        Assert.False(sphere.SceneObject.ActiveSelf);
        Host.Run(0.5f);
        Mgr.ShowUI(UI.UISwitchScene, null, null);
        var curtain = (UISwitchScene)Mgr.GetUI(UI.UISwitchScene)!;
        Host.Frame();
        Assert.Equal(Time.GameTime, curtain.m_timeOnShow, 3);
        Assert.False(curtain.Transform.Find("area/Text")!.SceneObject.ActiveSelf);
        Assert.True(App.m_camera3d.SceneObject.ActiveSelf);
        Assert.True(sphere.SceneObject.ActiveSelf);
        Assert.DoesNotContain(curtain.Transform.Children, c => c.SceneObject.Name == "dlgbg");

        Mgr.HideUI(UI.UISwitchScene, null);
        Host.Run(0.5f);
        Assert.False(App.m_camera3d.SceneObject.ActiveSelf);
        Assert.False(sphere.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(3f, 0.1f)]
    [InlineData(1.95f, 0.1f)]
    public void The_curtain_stays_up_two_seconds_and_its_callback_runs_when_the_hide_starts(float after, float hidesIn)
    {
        Mgr.ShowUI(UI.UISwitchScene, null, null);
        Host.Frame(2);
        var curtain = (UISwitchScene)Mgr.GetUI(UI.UISwitchScene)!;
        Host.Run(after - 2 / 60f);
        UIInfo.Status? atCallback = null;
        float calledAt = -1;
        curtain.CheckAndHide(() => { atCallback = Status(UI.UISwitchScene); calledAt = Time.GameTime; });
        float asked = Time.GameTime;
        Host.Run(hidesIn - 0.05f);
        Assert.Null(atCallback);
        Host.Run(0.1f);
        Assert.Equal(UIInfo.Status.isHiding, atCallback);
        Assert.Equal(hidesIn, calledAt - asked, 1);
        Host.Run(0.5f);
        Assert.False(Mgr.IsVisible(UI.UISwitchScene));
        Assert.False(curtain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Checking_a_curtain_already_down_still_runs_the_callback()
    {
        Mgr.ShowUI(UI.UISwitchScene, null, null);
        Host.Frame(2);
        var curtain = (UISwitchScene)Mgr.GetUI(UI.UISwitchScene)!;
        Mgr.HideUI(UI.UISwitchScene, null);
        Host.Run(0.5f);
        bool ran = false;
        curtain.CheckAndHide(() => ran = true);
        Host.Run(2f);
        Assert.True(ran);
    }
}

