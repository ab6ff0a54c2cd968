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
        Singleton<PlayerLogic>.ResetForTests();
        GameSetting.Instance = new GameSetting { m_release = false, m_serverType = GameSetting.ServerType.local, m_APP = GameSetting.APP.r1 };
    }

    public override void Dispose()
    {
        UILogin.s_isAndroid = OperatingSystem.IsAndroid;
        UILogin.s_isIPhone = OperatingSystem.IsIOS;
        GameSetting.Reset();
        Singleton<PlayerLogic>.ResetForTests();
        base.Dispose();
    }

    UILogin place(GameSetting.Platform platform, bool android, bool fake = false, string? stored = null)
    {
        GameSetting.Instance!.m_platForm = platform;
        GameSetting.Instance.m_bFakeAccount = fake;
        UILogin.s_isAndroid = () => android;
        UILogin.s_isIPhone = () => false;
        if (stored != null) SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.lastLogin_platform, stored);
        var o = UILogin.BuildTemplate(App.m_trCanvas.Find("ui")!);
        o.SetActive(true);
        return o.GetComponent<UILogin>()!;
    }

    static bool active(UILogin l, string path) => l.Transform.Find(path)!.SceneObject.ActiveSelf;

    static string caption(UILogin l, string path) => l.Transform.Find(path + "/p/text")!.SceneObject.GetComponent<TextHelper>()!.text;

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
        Assert.Equal("", PlayerLogic.Instance.m_bindID);
    }

    [Fact]
    public void An_ios_build_off_android_shows_the_game_center_panel_unless_game_center_is_remembered()
    {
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
        l.onClickGuestAccount_ios();
        Assert.Equal(LanLogic.Instance.Get("tips_isLoading"), lastToast());
        Assert.Equal(UILogin.FakeAccountID, PlayerLogic.Instance.m_bindID);
    }

    [Fact]
    public void A_failed_google_play_sign_in_clears_its_flag_and_tells_so()
    {
        var l = place(GameSetting.Platform.googlePlay, android: true, fake: false);
        l.prepareLoginWithAccount();
        l.onClickGooglePlayAccount();
        Assert.False(l.m_isLogin_googlePlay);
        Assert.Equal(LanLogic.Instance.Get("tips_googlePlay_failed"), lastToast());
        Assert.False(SaveDataManager.Instance.HasKey(SaveDataManager.Type.lastLogin_platform));
    }

    [Fact]
    public void A_failed_automatic_sign_in_with_the_remembered_platform_offers_the_panel()
    {
        var l = place(GameSetting.Platform.googlePlay, android: true, fake: false, stored: "googlePlay");
        l.prepareLoginWithAccount();
        Assert.Equal(LanLogic.Instance.Get("tips_googlePlay_failed"), lastToast());
        Assert.True(active(l, "googlePlay"));
        Assert.False(active(l, "Slider"));
        l.onClickGuestAccount_googlePlay();
        Assert.NotEqual("", PlayerLogic.Instance.m_bindID);
        Assert.Equal(LoginPlatform.guest, PlayerLogic.Instance.m_loginPlatform);
    }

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
