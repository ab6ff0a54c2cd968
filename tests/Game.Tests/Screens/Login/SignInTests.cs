/*
 * Checks which way of signing in the login screen picks from the build's platform, the device, the
 * remembered platform and the fake-account setting. A test sets these through place(), which also
 * builds the screen, and calls prepareLoginWithAccount, which shows a panel or signs in at once;
 * the click handlers then stand for button presses. The outcome is read from PlayerLogic's bind id
 * and platform and from the stored last platform. Answers of the plug-in come on a later frame, so
 * frames must run before they are checked.
 */
using Nebrix.Engine;

namespace Game.Tests.Screens.Login;

/// <summary>
/// The sign-in variants on a login screen placed by hand (its start-up jobs never get to the network: the
/// tests end within the first job's 30 frames).
/// </summary>
public sealed class SignInTests : UIFixture
{
    public SignInTests()
    {
        GameSetting.Instance = new GameSetting { m_release = false, m_serverType = GameSetting.ServerType.local, m_APP = GameSetting.APP.r1 };
    }

    /// <summary>
    /// The settings are written before the screen is built, so it finds them from its first moment.
    /// A null stored leaves the save store alone, so a platform remembered earlier in the same test
    /// stays in force.
    /// </summary>
    UILogin place(GameSetting.Platform platform, bool android, bool fake = false, string? stored = null)
    {
        GameSetting.Instance!.m_platForm = platform;
        GameSetting.Instance.m_bFakeAccount = fake;
        Options = Options with { IsAndroid = () => android, IsIPhone = () => false };
        if (stored != null) SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.lastLogin_platform, stored);
        var o = UILogin.BuildTemplate(App.m_trCanvas.Find("ui")!);
        o.SetActive(true);
        return o.GetComponent<UILogin>()!;
    }

    static bool active(UILogin l, string path) => l.Transform.Find(path)!.SceneObject.ActiveSelf;

    static string caption(UILogin l, string path) => l.Transform.Find(path + "/p/text")!.SceneObject.GetComponent<TextHelper>()!.text;

    /// <summary>
    /// Runs three frames first, because a toast asked for just now is not up yet; this also lets a
    /// pending plug-in answer arrive. With no toast the result is an empty string.
    /// </summary>
    string lastToast()
    {
        Host.Frame(3);
        return (Mgr.GetUI(UI.DlgCommonTip) as DlgCommonTip)?.m_curParm?.m_desc ?? "";
    }

    [Fact]
    public void A_google_play_build_with_no_stored_platform_shows_its_panel_and_hides_the_bar()
    {
        var l = place(GameSetting.Platform.googlePlay, android: true);
        Assert.False(active(l, "googlePlay"));
        l.prepareLoginWithAccount();
        Assert.True(active(l, "googlePlay"));
        Assert.False(active(l, "ios"));
        Assert.False(active(l, "Slider"));
        Assert.False(active(l, "debugText"));
        Assert.Equal(LanLogic.Instance.Get("ui_googlePlay_account"), caption(l, "googlePlay/gplay/btnBlue"));
        Assert.Equal(LanLogic.Instance.Get("ui_guestAccount"), caption(l, "googlePlay/visitor/btnYellow"));
        // Showing the panel signs nobody in; the bind id stays empty until a button is pressed.
        Assert.Equal("", PlayerLogic.Instance.m_bindID);
    }

    [Fact]
    public void An_ios_build_off_android_shows_the_game_center_panel_unless_game_center_is_remembered()
    {
        // A remembered guest login does not skip the panel here. Only the second screen, with
        // gameCenter stored, signs in without a press, and the fake account gives it its id at
        // once.
        var l = place(GameSetting.Platform.ios, android: false, fake: true, stored: "guest");
        l.prepareLoginWithAccount();
        Assert.True(active(l, "ios"));
        Assert.Equal(LanLogic.Instance.Get("ui_gameCenterAccount"), caption(l, "ios/ios/btnBlue"));

        var again = place(GameSetting.Platform.ios, android: false, fake: true, stored: "gameCenter");
        again.prepareLoginWithAccount();
        Assert.False(active(again, "ios"));
        Assert.Equal((UILogin.FakeAccountID, LoginPlatform.gameCenter), (PlayerLogic.Instance.m_bindID, PlayerLogic.Instance.m_loginPlatform));
        Assert.Equal("gameCenter", SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lastLogin_platform, ""));
    }

    [Fact]
    public void A_game_center_sign_in_keeps_its_flag_so_later_presses_only_say_it_is_loading()
    {
        var l = place(GameSetting.Platform.ios, android: false, fake: true);
        l.prepareLoginWithAccount();
        l.onClickGamecenterAccount();
        Assert.True(l.m_isLogin_gameCenter);
        // The flag left by the first sign-in turns this press away: the toast says loading, and
        // the bind id is still the fake account's, not a guest's.
        l.onClickGuestAccount_ios();
        Assert.Equal(LanLogic.Instance.Get("tips_isLoading"), lastToast());
        Assert.Equal(UILogin.FakeAccountID, PlayerLogic.Instance.m_bindID);
    }

    [Fact]
    public void A_failed_google_play_sign_in_clears_its_flag_and_tells_so()
    {
        // A release build's desktop plug-in has no stand-in account: it answers with a cancel.
        GameSetting.Instance!.m_release = true;
        var l = place(GameSetting.Platform.googlePlay, android: true, fake: false);
        l.prepareLoginWithAccount();
        l.onClickGooglePlayAccount();
        // The flag goes up with the press and comes down only with the answer, so both states are
        // checked, one on each side of the frames.
        Assert.True(l.m_isLogin_googlePlay);
        // The plug-in's answer comes on a later frame.
        Host.Frame(3);
        Assert.Equal(LanLogic.Instance.Get("tips_googlePlay_failed"), lastToast());
        Assert.False(l.m_isLogin_googlePlay);
        // A failed sign-in must not be remembered, or the next start would try the same platform
        // by itself.
        Assert.False(SaveDataManager.Instance.HasKey(SaveDataManager.Type.lastLogin_platform));
    }

    [Theory]
    [InlineData(GameSetting.Platform.googlePlay, LoginPlatform.googlePlay)]
    [InlineData(GameSetting.Platform.ios, LoginPlatform.gameCenter)]
    public void A_service_sign_in_goes_through_the_plug_in_which_sets_the_bind_id(GameSetting.Platform platform, LoginPlatform expected)
    {
        var l = place(platform, android: platform == GameSetting.Platform.googlePlay);
        l.prepareLoginWithAccount();
        if (platform == GameSetting.Platform.googlePlay) l.onClickGooglePlayAccount();
        else l.onClickGamecenterAccount();
        // This looks for a whole entry: the command name and a comma with nothing after it.
        Assert.Contains(SDKManager.GMS_login + ",", SDKManager.Instance.m_called);
        // The answer comes on a later frame.
        Assert.Equal("", PlayerLogic.Instance.m_bindID);
        Host.Frame(3);
        var desktop = new DesktopPlugin();
        // The expected id is built from a second plug-in object, so AccountId has to give the same
        // value for each instance. Unlike a guest id it has no guest mark, and the r1 at its end
        // is the app set in the constructor.
        Assert.Equal(desktop.AccountId() + platform + "_r1", PlayerLogic.Instance.m_bindID);
        Assert.Equal(expected, PlayerLogic.Instance.m_loginPlatform);
        Assert.Equal(expected.ToString(), SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lastLogin_platform, ""));
        Assert.False(l.m_isLogin_googlePlay);
    }

    [Fact]
    public void The_settings_fake_account_signs_in_without_asking_the_plug_in()
    {
        var l = place(GameSetting.Platform.googlePlay, android: true, fake: true);
        l.prepareLoginWithAccount();
        l.onClickGooglePlayAccount();
        Assert.Equal(UILogin.FakeAccountID, PlayerLogic.Instance.m_bindID);
        // Compared by prefix, so a login call with any parameter would be caught.
        Assert.DoesNotContain(SDKManager.Instance.m_called, c => c.StartsWith(SDKManager.GMS_login, StringComparison.Ordinal));
    }

    [Fact]
    public void The_google_play_panel_hides_the_sphere_and_the_game_center_panel_keeps_it()
    {
        var sphere = UILogin.findSphere()!;
        var gp = place(GameSetting.Platform.googlePlay, android: true);
        // Made by the screen: the ball goes off.
        Assert.False(sphere.SceneObject.ActiveSelf);
        // Switched on again by hand, so that the next check tests prepareLoginWithAccount and not
        // what building the screen already did.
        sphere.SceneObject.SetActive(true);
        gp.prepareLoginWithAccount();
        Assert.False(sphere.SceneObject.ActiveSelf);

        var ios = place(GameSetting.Platform.ios, android: false);
        sphere.SceneObject.SetActive(true);
        ios.prepareLoginWithAccount();
        Assert.True(active(ios, "ios"));
        Assert.True(sphere.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_sphere_and_the_3d_camera_are_on_while_the_login_shows_and_go_off_with_it_or_with_no_network()
    {
        var sphere = UILogin.findSphere()!;
        var cam = App.m_camera3d.SceneObject;
        Assert.False(sphere.SceneObject.ActiveSelf);
        // ShowAndSettle gets the screen through the template registry, which place() goes around,
        // so the real template must be registered here and removed in the finally block.
        LoginScreenOff.On();
        try
        {
            ShowAndSettle(UI.UILogin);
            Assert.True(sphere.SceneObject.ActiveSelf);
            Assert.True(cam.ActiveSelf);
            // Formed at its first showing.
            Assert.Equal(251, sphere.Transform.ChildCount);
            // Once the showing has settled, every piece must be back at its own initial position.
            Assert.All(sphere.AllInitPos, a => Assert.Equal(a.m_initPos, a.m_tr.LocalPosition));
            var login = (UILogin)Mgr.GetUI(UI.UILogin)!;
            login.showNoNet();
            Assert.False(sphere.SceneObject.ActiveSelf);

            // showNoNet has already turned the sphere off; unless it is on again, the check after
            // hiding would pass without hiding having done anything.
            sphere.SceneObject.SetActive(true);
            Mgr.HideUI(UI.UILogin, null);
            Host.Run(1f);
            Assert.False(sphere.SceneObject.ActiveSelf);
            Assert.False(cam.ActiveSelf);
        }
        finally { LoginScreenOff.Off(); }
    }

    [Fact]
    public void A_failed_automatic_sign_in_with_the_remembered_platform_offers_the_panel()
    {
        GameSetting.Instance!.m_release = true;
        var l = place(GameSetting.Platform.googlePlay, android: true, fake: false, stored: "googlePlay");
        l.prepareLoginWithAccount();
        // The remembered platform started the sign-in without a press, and these frames bring its
        // refusal, after which the panel takes the place of the bar.
        Host.Frame(3);
        Assert.Equal(LanLogic.Instance.Get("tips_googlePlay_failed"), lastToast());
        Assert.True(active(l, "googlePlay"));
        Assert.False(active(l, "Slider"));
        // The guest button works here because the failure cleared the sign-in flag; with the flag
        // still up the press would only bring the loading toast.
        l.onClickGuestAccount_googlePlay();
        Assert.NotEqual("", PlayerLogic.Instance.m_bindID);
        Assert.Equal(LoginPlatform.guest, PlayerLogic.Instance.m_loginPlatform);
    }

    /// <summary>
    /// The ios row has android set to true: the same build off Android gets the Game Center panel,
    /// so the build's platform alone does not decide.
    /// </summary>
    [Theory]
    [InlineData(GameSetting.Platform.itch, true)]
    [InlineData(GameSetting.Platform.ios, true)]
    [InlineData(GameSetting.Platform.taptap, false)]
    public void Other_builds_sign_in_as_a_guest_at_once(GameSetting.Platform platform, bool android)
    {
        var l = place(platform, android);
        l.prepareLoginWithAccount();
        Assert.False(active(l, "ios"));
        Assert.False(active(l, "googlePlay"));
        Assert.EndsWith("_g_" + platform + "_r1", PlayerLogic.Instance.m_bindID);
        Assert.Equal("guest", SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lastLogin_platform, ""));
    }
}
