/*
 * Checks the game's root component and the scene around it: structure, start-up, language choice,
 * back key, fixed steps and orientation. BuildScene creates the objects, but the root starts only
 * in the next Host.Frame, so tests look at the built state before that call and at the running
 * state after it. Results are read from the root's fields and from the counters and call records
 * of the singleton managers. The fixture supplies a fresh state and host for each test.
 */
using Nebrix.Engine;

namespace Game.Tests.App;

public class AppTests : AppFixture
{
    /// <summary>
    /// Counts back presses. Inside this class its name hides the engine's Screen, which is why the
    /// start-up test writes that one out in full.
    /// </summary>
    sealed class Screen : UIBase
    {
        public int Backs;
        public override void OnBack() => Backs++;
    }

    [Fact]
    public void The_scene_holds_the_nodes_and_cameras_the_root_resolves()
    {
        var app = BuildScene();
        var canvas = SceneObject.Find("always/Canvas")!;
        Assert.NotNull(canvas.RectTransform);
        // The order is compared as well as the names, because later siblings lie on top.
        Assert.Equal(new[] { "game", "bg", "ui", "top", "widget" },
            canvas.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(global::Nebrix.Shell.APP.Instance, app);
        Assert.Same(canvas.Transform, app.m_trCanvas);
        Assert.Equal("always/Canvas/game", app.m_trRoot_game.SceneObject.GetPath());
        Assert.Equal("always/game2d", app.m_trGame2D.SceneObject.GetPath());
        Assert.Equal("always/game3d", app.m_trGame3D.SceneObject.GetPath());
        Assert.True(app.m_uiCamera.Orthographic);
        Assert.Equal(5f, app.m_uiCamera.OrthographicSize);
        Assert.True(app.m_gameCamera.Orthographic);
        Assert.False(app.m_camera3d.Orthographic);
        // The 3D camera's object starts inactive, so only code that turns it on gets a 3D view.
        Assert.False(app.m_camera3d.SceneObject.ActiveSelf);
        // The playfield is 6 world units across the design screen.
        var left = app.m_gameCamera.ScreenToWorldPoint(new System.Numerics.Vector3(0, 0, 10));
        var right = app.m_gameCamera.ScreenToWorldPoint(new System.Numerics.Vector3(750, 0, 10));
        // The screen's left and right edges, 0 and 750, must map to x = -3 and x = 3: the
        // difference gives the width and the mean checks the centring.
        Assert.Equal(6f, right.X - left.X, 3);
        Assert.Equal(0f, (right.X + left.X) / 2, 3);
        // The canvas spans the UI camera's view: 10 world units for 1334 canvas units.
        Assert.Equal(10f / 1334f, canvas.Transform.LossyScale.Y, 5);
        Assert.NotNull(canvas.GetComponent<Canvas>());
        Assert.NotNull(app.GetComponent<EventManager>());
        Assert.NotNull(app.GetComponent<AudioManager>());
        Assert.NotNull(app.GetComponent<HttpManager>());
        Assert.Same(app.m_googleAD, app.GetComponent<GoogleAD>());
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Null(app.m_roomInfo);
    }

    [Fact]
    public void The_lattice_ball_under_the_3d_root_starts_off_and_only_the_3d_camera_draws_it()
    {
        var app = BuildScene();
        var renderer = new RecordingRenderer();
        Host.Renderer = renderer;
        // The true argument includes inactive objects; without it the ball, which starts off,
        // would not be found.
        var ball = app.m_trGame3D.SceneObject.GetComponentInChildren<global::Nebrix.Gui.PointMesh_sphere>(true)!;
        Assert.False(ball.SceneObject.ActiveSelf);
        ball.SceneObject.SetActive(true);
        Host.Frame();
        // The points are counted after a frame with the ball active. The same 251 is then the
        // number of draw commands expected from the 3D camera.
        Assert.Equal(251, ball.Transform.ChildCount);
        // Counts commands whose source is a direct child of the ball, so other things drawn in the
        // frame do not disturb the result. It reads the last recorded frame, so a frame must run
        // after a change.
        int drawn() => renderer.Last.Commands.Count(c => c.Source != null && c.Source.Transform.Parent == ball.Transform);
        // The 2D game camera is on and looks at the same world: it must leave the ball alone.
        Assert.Equal(0, drawn());
        app.m_camera3d.SceneObject.SetActive(true);
        Host.Frame();
        Assert.Equal(251, drawn());
    }

    [Fact]
    public void Start_up_shows_login_activates_the_game_node_and_ticks_at_once()
    {
        var app = BuildScene();
        // The record already holds 1 before the first frame, and the same check after it shows
        // that starting adds no second entry.
        Assert.Equal(new[] { 1 }, global::Nebrix.Shell.APP.Get_subSceneRecord());
        // Switched off by hand, so that finding it active later proves that start-up turned it on.
        app.m_trRoot_game.SceneObject.SetActive(false);
        Assert.False(UIManagerMade());

        Host.Frame();

        Assert.Equal(new[] { 1 }, global::Nebrix.Shell.APP.Get_subSceneRecord());
        Assert.True(app.m_trRoot_game.SceneObject.ActiveSelf);
        Assert.Equal(1, AssetManager.Instance.m_initCount);
        Assert.Equal(new System.Numerics.Vector2(750, 1334), Consts.s_setting.m_canvasSize);
        Assert.Equal(new System.Numerics.Vector2(Nebrix.Engine.Screen.Width, Nebrix.Engine.Screen.Height), Consts.s_setting.m_screenSize);
        Assert.True(UIManagerMade());
        Assert.Equal(UIInfo.Status.isShowing, UIManager.Instance.GetUIInfo(UI.UILogin)!.m_status);
        // The first tick comes right after start; the next a second later.
        Assert.Equal(1, MsgManager.Instance.m_repeatCount);
        // 0.9 seconds stays short of the one-second interval; another 0.2 makes 1.1 and passes it
        // once.
        Host.Run(0.9f);
        Assert.Equal(1, MsgManager.Instance.m_repeatCount);
        Host.Run(0.2f);
        Assert.Equal(2, MsgManager.Instance.m_repeatCount);
    }

    /// <summary>
    /// Asks whether the manager exists without touching Instance, which could create the very
    /// object the test expects to be missing.
    /// </summary>
    static bool UIManagerMade() => Singleton<UIManager>.HasInstance;

    [Fact]
    public void Screens_laid_out_under_the_ui_layer_are_hidden_on_creation()
    {
        // The scene is built by hand here so that a screen sits under "ui" before the root is added.
        var app = BuildScene();
        var ui = app.m_trCanvas.Find("ui")!;
        var laidOut = new SceneObject("UILogin", ui, rect: true);
        // The frame after Destroy lets the old root go before a new one is added to the same
        // object.
        SceneObject.Destroy(app);
        Host.Frame();
        var again = app.SceneObject.AddComponent<global::Nebrix.Shell.APP>();
        // No frame runs between adding the root and this check, so the screen has to be hidden
        // while the component is being added.
        Assert.False(laidOut.ActiveSelf);
        Assert.Same(again, global::Nebrix.Shell.APP.Instance);
    }

    [Fact]
    public void The_sub_scene_record_grows_only_on_a_change()
    {
        BuildScene();
        Host.Frame();
        // The record already ends in 1, so this write adds nothing, and neither does the second 2
        // in a row. The last 2 is recorded again because 6 came between: only the latest entry is
        // compared, not the whole history.
        global::Nebrix.Shell.APP.s_subScene = 1;
        global::Nebrix.Shell.APP.s_subScene = 2;
        global::Nebrix.Shell.APP.s_subScene = 2;
        global::Nebrix.Shell.APP.s_subScene = 6;
        global::Nebrix.Shell.APP.s_subScene = 2;
        Assert.Equal(new[] { 1, 2, 6, 2 }, global::Nebrix.Shell.APP.Get_subSceneRecord());
        Assert.Equal(2, global::Nebrix.Shell.APP.s_subScene);
    }

    /// <summary>
    /// The phone's answer is compared whole but without regard to case: "ZH" gives cn, while
    /// "zh-TW" and "zh_CN" fall to en, as does an empty answer. With a saved language the phone is
    /// not asked at all.
    /// </summary>
    [Theory]
    [InlineData("", "zh", "cn", true)]
    [InlineData("", "ZH", "cn", true)]
    [InlineData("", "zh-TW", "en", true)]
    [InlineData("", "zh_CN", "en", true)]
    [InlineData("", "en", "en", true)]
    [InlineData("", "", "en", true)]
    [InlineData("tc", "zh", "tc", false)]
    [InlineData("en", "ZH", "en", false)]
    [InlineData("cn", "en", "cn", false)]
    public void The_saved_language_wins_else_the_phone_decides(string saved, string phone, string expected, bool asked)
    {
        // An empty value in the table means nothing is stored, rather than an empty string being
        // saved.
        if (saved != "") SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.lan, saved);
        // The answer must be in place before the first frame, when the language is chosen.
        SDKManager.Instance.m_answers[SDKManager.GetLanguage] = phone;
        BuildScene();
        Host.Frame();
        Assert.Equal(expected, LanLogic.Instance.GetLan());
        Assert.Equal(asked, SDKManager.Instance.m_called.Contains("GetLanguage,"));
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_active_screen_only()
    {
        var app = BuildScene();
        Host.Frame();
        Host.Back(); Host.Frame();                          // no screen: nothing happens

        var ui = app.m_trCanvas.Find("ui")!;
        var lower = new SceneObject("lower", ui, rect: true).AddComponent<Screen>();
        var upper = new SceneObject("upper", ui, rect: true).AddComponent<Screen>();
        // This screen is the last sibling and would be topmost, but being inactive it must be
        // passed over in favour of upper.
        var hidden = new SceneObject("hidden", ui, rect: true).AddComponent<Screen>();
        hidden.SceneObject.SetActive(false);
        Host.Back(); Host.Frame();
        // A second frame without a press shows that one press is delivered once and not repeated.
        Host.Frame();
        Assert.Equal((0, 1, 0), (lower.Backs, upper.Backs, hidden.Backs));
    }

    [Fact]
    public void Each_fixed_step_runs_the_hook_then_the_pattern_step()
    {
        var app = BuildScene();
        var order = new List<string>();
        Host.Frame();
        // The first frame may already have run fixed steps, so counts are taken relative to this
        // value.
        int before = NebrixManager.Instance.m_fixCount;
        // The hook notes the counter as it stands when called. Seeing 0 and then 1 proves it runs
        // before the pattern step that raises the counter.
        app.m_onFixUpdate = () => order.Add("hook " + (NebrixManager.Instance.m_fixCount - before));
        app.m_onUpdate = () => order.Add("update");
        app.m_onLateUpdate = () => order.Add("late");
        Host.Frame(1, 0.04f);                               // two fixed steps
        // Both fixed steps come before the frame's single update, and the late update comes last.
        Assert.Equal(new[] { "hook 0", "hook 1", "update", "late" }, order);
        Assert.Equal(before + 2, NebrixManager.Instance.m_fixCount);
    }

    [Fact]
    public void Plug_in_callbacks_are_handed_on_unchanged_and_the_input_switch_toggles_the_dispatcher()
    {
        var app = BuildScene();
        Host.Frame();
        // The message must arrive whole, with its separators, so splitting it is left to the
        // receiver.
        app.HandleOSFunc("admob_video_end|x|y");
        Assert.Equal(new[] { "admob_video_end|x|y" }, SDKManager.Instance.m_handled);
        Assert.Same(SceneObject.Find("always/EventSystem")!.GetComponent<EventSystem>(), app.m_eventSystem);
        app.SetEvent(false);
        // Only the component is disabled; the root keeps its reference, so the same dispatcher can
        // be switched on again.
        Assert.False(app.m_eventSystem!.Enabled);
        app.SetEvent(true);
        Assert.True(app.m_eventSystem.IsActiveAndEnabled);
    }

    [Fact]
    public void An_orientation_change_to_the_current_one_or_during_one_only_logs()
    {
        var app = BuildScene();
        Host.Frame();
        using var log = Log.Capture();
        // The game starts in portrait, so this request changes nothing and must not raise the
        // changing flag.
        app.ChangeOrientation(global::Nebrix.Shell.APP.ScreenOrientation.Portrait);
        Assert.True(log.Contains("same orientation Portrait"));
        Assert.False(app.m_isChangingOrientation);

        app.ChangeOrientation(global::Nebrix.Shell.APP.ScreenOrientation.Landscape);
        // No frame has run since the landscape request, so that change is still in progress and
        // this one is dropped, not queued: the orientation ends as Landscape.
        app.ChangeOrientation(global::Nebrix.Shell.APP.ScreenOrientation.Portrait);
        Assert.True(log.Contains("is changing return"));
        // The change completes over frames, and the flag is clear again after three.
        Host.Frame(3);
        Assert.False(app.m_isChangingOrientation);
        Assert.Equal(global::Nebrix.Shell.APP.ScreenOrientation.Landscape, global::Nebrix.Shell.APP.CurrentOrientation);
        Assert.True(log.Contains("Screen.orientation Landscape"));
    }
}
