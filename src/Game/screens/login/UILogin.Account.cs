/*
 * Decides how the player is identified after the start-up jobs, signs in and enters the game.
 * prepareLoginWithAccount chooses Game Center, Google Play or a guest id; the two platform paths
 * either sign in at once, when that platform was used last, or show a panel with a platform button
 * and a guest button. Every successful path sets PlayerLogic's m_bindID and ends in enterGame,
 * which sends the login request and hands the reply to enterGame2 through m_loginS2C. The
 * m_isLogin flags are raised when a platform sign-in starts and lowered when it fails, and they
 * block a second sign-in meanwhile.
 */
namespace Nebrix.Screens;

public partial class UILogin
{
    /// <summary>Device id of the fake account the desktop signs in with when the settings ask for one.</summary>
    public const string FakeAccountID = "dummyacc3";

    /// <summary>
    /// A hook in the options overrides the operating system check, so another system can be made to
    /// act as a phone.
    /// </summary>
    static bool isIPhone() => GameOptions.Current.IsIPhone?.Invoke() ?? OperatingSystem.IsIOS();
    static bool isAndroid() => GameOptions.Current.IsAndroid?.Invoke() ?? OperatingSystem.IsAndroid();

    /// <summary>
    /// Without a GameSetting the build counts as ios, so a desktop run then takes the Game Center
    /// path.
    /// </summary>
    static GameSetting.Platform buildPlatform => GameSetting.Instance?.m_platForm ?? GameSetting.Platform.ios;

    static string lastPlatform => SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lastLogin_platform, "");

    /// <summary>Picks how the account is identified once the start-up jobs are done.</summary>
    public void prepareLoginWithAccount()
    {
        // This text is only for the log; the choice below calls the checks again.
        string running = isIPhone() ? "IPhonePlayer" : isAndroid() ? "Android" : Environment.OSVersion.Platform.ToString();
        Log.Info("prepareLoginWithAccount Application.platform:" + running + ",GameSetting.Instance.m_platForm:" + buildPlatform);
        // The device is asked before the build setting. An iPhone takes the iOS path whatever the
        // setting says, a desktop follows the setting, and an Android device with the setting at
        // ios matches none of the three conditions and goes in as a guest.
        if (isIPhone()) initIOS();
        else if (!isAndroid() && buildPlatform == GameSetting.Platform.ios) initIOS();
        else if (buildPlatform == GameSetting.Platform.googlePlay) initGooglePlay();
        else
        {
            PlayerLogic.Instance.m_bindID = PlayerLogic.Instance.GetGuestID();
            enterGame();
        }
    }

    public void initIOS()
    {
        // enterGame saved the enum member's name, so renaming the member would stop old saves from
        // matching and bring the panel back.
        if (lastPlatform == nameof(LoginPlatform.gameCenter))
        {
            onClickGamecenterAccount();
            return;
        }
        showPanel("ios", "ios/btnBlue", "ui_gameCenterAccount", onClickGamecenterAccount, onClickGuestAccount_ios);
    }

    public void initGooglePlay()
    {
        if (lastPlatform == nameof(LoginPlatform.googlePlay))
        {
            onClickGooglePlayAccount();
            return;
        }
        showGooglePlayPanel();
    }

    // Unlike the Game Center panel, this one hides the ball behind it.
    void showGooglePlayPanel()
    {
        setSphere(false);
        showPanel("googlePlay", "gplay/btnBlue", "ui_googlePlay_account", onClickGooglePlayAccount, onClickGuestAccount_googlePlay);
    }

    /// <summary>
    /// The blue argument is a path relative to the panel, while the guest button sits at the same
    /// path in both panels. The template leaves the captions blank, so they are filled here from
    /// the language table on each call.
    /// </summary>
    void showPanel(string name, string blue, string blueCaption, Action onBlue, Action onGuest)
    {
        // The start-up bar and its text overlap the panel's lower part, so they go before it
        // appears.
        Transform.Find("Slider")?.SceneObject.SetActive(false);
        Transform.Find("debugText")?.SceneObject.SetActive(false);
        var panel = Transform.Find(name);
        if (panel == null)
        {
            Log.Error("UILogin no panel " + name);
            return;
        }
        panel.SceneObject.SetActive(true);
        var lan = LanLogic.Instance;
        var btnBlue = panel.Find(blue);
        var btnGuest = panel.Find("visitor/btnYellow");
        Helper.SetButtonText(btnBlue, lan.Get(blueCaption));
        Helper.SetButtonText(btnGuest, lan.Get("ui_guestAccount"));
        var info = panel.Find("visitor/info")?.SceneObject.GetComponent<TextHelper>();
        if (info != null) info.text = lan.Get("tips_guestAccount");
        btnBlue?.SceneObject.GetComponent<ButtonHelper>()?.SetListener(onBlue);
        btnGuest?.SceneObject.GetComponent<ButtonHelper>()?.SetListener(onGuest);
    }

    static void toast(string key) => DlgCommonTip.ShowSelf(LanLogic.Instance.Get(key));

    public void onClickGooglePlayAccount()
    {
        if (m_isLogin_googlePlay)
        {
            toast("tips_isLoading");
            return;
        }
        // Raised before the call because a fake account reports success inside serviceSignIn;
        // raised afterwards, it would undo the reset in onGooglePlayLogin_ok.
        m_isLogin_googlePlay = true;
        serviceSignIn(onGooglePlayLogin_ok, onGooglePlayLogin_failed);
    }

    public void onClickGamecenterAccount()
    {
        if (m_isLogin_gameCenter)
        {
            toast("tips_isLoading");
            return;
        }
        m_isLogin_gameCenter = true;
        serviceSignIn(onIOSLogin_ok, onIOSLogin_failed);
    }

    /// <summary>
    /// The settings' fake account signs in at once without asking any service; otherwise the plug-in bridge
    /// signs in, setting the bind id before it reports success.
    /// </summary>
    static void serviceSignIn(Action<string> ok, Action failed)
    {
        if (GameSetting.Instance?.m_bFakeAccount ?? false)
        {
            ok(FakeAccountID);
            return;
        }
        // The lambda reads m_bindID when success arrives, not when the request is made, so it
        // passes on the id the bridge has just set.
        SDKManager.Instance.SocialLogin(() => ok(PlayerLogic.Instance.m_bindID), failed);
    }

    public void onGooglePlayLogin_ok(string id)
    {
        m_isLogin_googlePlay = false;
        // The id and the platform have to be in place before enterGame, which saves
        // m_loginPlatform for the next start.
        PlayerLogic.Instance.m_bindID = id;
        PlayerLogic.Instance.m_loginPlatform = LoginPlatform.googlePlay;
        enterGame();
    }

    public void onIOSLogin_ok(string id)
    {
        PlayerLogic.Instance.m_bindID = id;
        PlayerLogic.Instance.m_loginPlatform = LoginPlatform.gameCenter;
        enterGame();
    }

    public void onGooglePlayLogin_failed()
    {
        // Lowered first, so that the button works again for another try.
        m_isLogin_googlePlay = false;
        toast("tips_googlePlay_failed");
        // A failed automatic sign-in with the remembered platform would leave the screen without a button.
        if (!panelShown("googlePlay")) showGooglePlayPanel();
    }

    public void onIOSLogin_failed()
    {
        m_isLogin_gameCenter = false;
        toast("tips_gameCenter_failed");
        if (!panelShown("ios"))
            showPanel("ios", "ios/btnBlue", "ui_gameCenterAccount", onClickGamecenterAccount, onClickGuestAccount_ios);
    }

    /// <summary>
    /// A panel that does not exist counts as not shown.
    /// </summary>
    bool panelShown(string name) => Transform.Find(name)?.SceneObject.ActiveSelf ?? false;

    public void onClickGuestAccount_googlePlay() => guest(m_isLogin_googlePlay);

    public void onClickGuestAccount_ios() => guest(m_isLogin_gameCenter);

    /// <summary>
    /// The guest waits while a platform sign-in is running, because that sign-in's callback would
    /// replace m_bindID and enter the game a second time. The id is set here without touching
    /// m_loginPlatform, so enterGame saves the value it already holds.
    /// </summary>
    void guest(bool busy)
    {
        if (busy)
        {
            toast("tips_isLoading");
            return;
        }
        PlayerLogic.Instance.m_bindID = PlayerLogic.Instance.GetGuestID();
        enterGame();
    }

    /// <summary>Remembers the platform and sends the login request (in an editor mode: straight to the shooter).</summary>
    public void enterGame()
    {
        // The editor modes leave before anything is saved or sent.
        if (editorMode)
        {
            Helper.JumpToNebrix(0, NebrixLogic.mode.normal, null);
            return;
        }
        SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.lastLogin_platform, PlayerLogic.Instance.m_loginPlatform.ToString());
        MsgManager.Instance.Login(reply =>
        {
            // A missing reply, or one without a login part, becomes an empty LoginS2C, so
            // enterGame2 has an object to read.
            m_loginS2C = reply?.allMsg?.loginS2C ?? new msg.LoginS2C();
            enterGame2();
        });
    }

    /// <summary>To the lobby, or back to the card table the player still sits at.</summary>
    public void enterGame2()
    {
        var r = m_loginS2C ?? new msg.LoginS2C();
        // No re-entry leads to the lobby, re-entry with ROOM_TEXAS leads to that table, and
        // re-entry with another room is logged without a jump.
        if (!r.needReEnter) Helper.JumpToMain(null);
        else if (r.reEnterRoom == Consts.ROOM_TEXAS)
        {
            // This branch does not pass through JumpToMain, so it shows the top bar itself before
            // the jump.
            UIManager.Instance.ShowUI(UI.UITop, null, null);
            Helper.JumpToTexas(r.reEnterRoomId, null);
        }
        else Log.Error("enterGame2 " + System.Text.Json.JsonSerializer.Serialize(r));
    }
}
