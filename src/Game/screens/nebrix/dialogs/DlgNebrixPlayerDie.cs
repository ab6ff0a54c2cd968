using msg;

namespace Nebrix.Screens;

/// <summary>
/// The dialog the level flow opens when the ship has lost its last heart: revive for coins (normal mode only),
/// continue after a rewarded video, or leave the level. A revive clears the playfield, gives the ship back and
/// restarts the level's patterns 15 frames after the dialog has gone.
/// </summary>
public partial class DlgNebrixPlayerDie : UIBase
{
    /// <summary>Frames between the end of the hide and the revive.</summary>
    public const int RebornFrames = 15;

    public Transform? m_trArea;

    /// <summary>Opens a web address; this build has no system handler for it, so it is logged (tests replace it).</summary>
    internal static Action<string> s_openURL = url => WidgetTellPlayerMark.s_openURL(url);

    protected override void Awake() => m_trArea = Transform.FindChecked("area");

    protected override void Start()
    {
        if (m_trArea == null) return;
        var lan = LanLogic.Instance;
        bool arena = NebrixLogic.Instance.m_mode == NebrixLogic.mode.areana;
        var normal = m_trArea.FindChecked("normal");
        var areana = m_trArea.FindChecked("areana");
        normal?.SceneObject.SetActive(!arena);
        areana?.SceneObject.SetActive(arena);
        if (arena)
        {
            bindButton(areana, "btnExit", lan.Get("ui_exit"), onClickExit);
        }
        else
        {
            bindButton(normal, "btnExit", lan.Get("ui_exit"), onClickExit);
            var coin = bindButton(normal, "btnCoin", lan.Get("ui_nebrix_usecoin"), onClickUseCoin);
            var price = coin?.FindComponent<TextHelper>("coin/text");
            if (price != null) price.text = Tools.Format.FormatNumber1(getNeedCoin());
        }
        bindButton(m_trArea, "btnContinue", lan.Get("ui_continue"), onClickContinue);
        // The dialog can only be left through its buttons.
        m_trArea.Find("title/btnClose")?.SceneObject.SetActive(false);
        m_trArea.Find("title/text")?.SceneObject.SetActive(false);
        AudioManager.Instance?.PlaySound(AudioName.game_lose, 100);
    }

    static Transform? bindButton(Transform? parent, string path, string caption, Action act)
    {
        var button = parent?.FindChecked(path);
        if (button == null) return null;
        Helper.SetButtonText(button, caption);
        var helper = button.SceneObject.GetComponent<ButtonHelper>();
        if (helper == null) Log.Error("no ButtonHelper " + Tools.EngineExt.GetPath(button));
        else helper.SetListener(act);
        return button;
    }

    /// <summary>Coins of a revive: five full idle-coin trees at the player's next level.</summary>
    public static int getNeedCoin() => 5 * NebrixLogic.s_getAllCoin();

    // The player's coins as the server last told them.
    static int coins() => DataFortune.Instance.Get().nCoin;

    internal void onClickUseCoin()
    {
        AudioManager.Instance?.PlaySound(AudioName.ui_clickBtn, 100);
        int need = getNeedCoin();
        if (coins() < need)
        {
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_only_not_enough_coin"));
            return;
        }
        MsgManager.Instance.SendNebrixUseCoinReborn(new NebrixUseCoinReborn { coin = need }, reply =>
        {
            if (reply?.head != null && reply.head.IDErr == 0) reborn();
        });
    }

    internal void onClickExit()
    {
        DlgCommonHelper.Instance.Reset().SetBtnCount(2).SetDesc(LanLogic.Instance.Get("tips_quite_play"))
            .SetRightCallback(() => UIManager.Instance.HideUI(UI.DlgNebrixPlayerDie, () => NebrixLogic.Instance.m_action = NebrixLogic.EAction.exit))
            .Show();
    }

    internal void onClickContinue()
    {
        if ((GameSetting.Instance?.m_platForm ?? GameSetting.Platform.googlePlay) == GameSetting.Platform.itch)
        {
            DlgCommon.ShowSelf("", LanLogic.Instance.Get("tips_ad_redirect_googleplay"), () => s_openURL(Consts.s_getGooglePlayURL()));
            return;
        }
        var audio = AudioManager.Instance;
        int kept = audio?.GetBGM_volume() ?? 100;
        // Only the playing music goes quiet: the saved volume must survive a video that never ends.
        muteMusic(audio);
        bool restored = false;
        Action restore = () =>
        {
            if (restored) return;
            restored = true;
            audio?.SetBGM_volume(kept);
        };
        bool arena = NebrixLogic.Instance.m_mode == NebrixLogic.mode.areana;
        MsgManager.Instance.AddStatistic(arena ? "adAreana" : "adNebrix", null);
        SDKManager.Instance.ShowAD(() =>
        {
            restore();
            reborn();
            var room = GameNebrix.Instance;
            if (room.IsAlive()) room!.m_adCount += 1;
        }, restore);
        // Without a loaded video the plug-in runs neither callback: hear its "not loaded" answer too.
        var sdk = SDKManager.Instance;
        string notLoaded = SDKManager.ADMOB_NOTLOADED.ToLowerInvariant();
        if (sdk.m_allHandleOSFuncs.TryGetValue(notLoaded, out var inner))
            sdk.SetOSFunc(SDKManager.ADMOB_NOTLOADED, p =>
            {
                restore();
                inner(p);
            });
    }

    static void muteMusic(AudioManager? audio)
    {
        if (audio?.bgmPlayer != null) audio.bgmPlayer.volume = 0;
    }

    /// <summary>Hides the dialog; 15 frames after the hide the playfield is cleared, the ship reborn and the patterns restarted.</summary>
    internal void reborn()
    {
        UIManager.Instance.HideUI(UI.DlgNebrixPlayerDie, () =>
        {
            var hud = UIManager.Instance.GetUI(UI.UINebrix);
            TimerManager.Instance.AddFrameTimer(RebornFrames, () =>
            {
                var logic = NebrixLogic.Instance;
                logic.CleanAll(false);
                logic.m_action = NebrixLogic.EAction.levelContinue;
                NebrixManager.Instance.StartUpdate(true, 0);
                return 0;
            }, hud.IsAlive() ? hud!.SceneObject : null);
        });
    }
}
