using System.Numerics;

namespace Nebrix.Shell;

/// <summary>
/// The root component on the persistent object "always": it resolves the scene's nodes and cameras, starts the
/// first managers and runs the per-frame, fixed-step, after-frame and once-a-second loops. It owns no game
/// logic; every step of its loops calls into a manager.
/// </summary>
public class APP : AppRoot
{
    public enum ScreenOrientation { Portrait, Landscape }

    /// <summary>The root component; null before it exists.</summary>
    public static APP? Instance
    {
        get => Current as APP;
        set => Current = value;
    }

    public static int s_targetFrameRate = 60;

    public Action? m_onUpdate, m_onLateUpdate, m_onFixUpdate;
    public string m_localVersion = "", m_serverVersion = "";
    public (int major, int minor, int patch)? m_localVersion_3, m_serverVersion_3;
    public bool m_isChangingOrientation;

    /// <summary>The language the start-up picked (kept for diagnostics).</summary>
    internal string m_pickedLan = "";

    Action? _fixedHook;

    // ---------- creation and start ----------

    protected override void Awake()
    {
        LayerLinks.Install();
        m_trAlways = node("always");
        m_trCanvas = node("always/Canvas");
        // Nothing laid out under the screen layer shows before the screen manager opens it.
        Tools.EngineExt.SetChildActive(m_trCanvas?.Find("ui"), false);
        m_uiCamera = camera("always/uicamera");
        m_gameCamera = camera("always/Main Camera");
        m_camera3d = camera("always/camera3d");
        m_trGame3D = node("always/game3d");
        m_trRoot_game = node("always/Canvas/game");
        m_trGame2D = node("always/game2d");
        Instance = this;
        // The game has one scene: the root object lives as long as the process.
        Time.TargetFrameRate = s_targetFrameRate;

        AddComponent<EventManager>();
        AddComponent<AudioManager>();
        AddComponent<HttpManager>();
        m_googleAD = AddComponent<GoogleAD>();

        m_subScene = -1;
        s_subScene = Consts.SubScene_login;

        _fixedHook = fixedStep;
        SceneObject.World.RootFixedHook = _fixedHook;
    }

    static Transform node(string path)
    {
        var o = SceneObject.Find(path);
        if (o == null) Log.Error("missing scene node " + path);
        return o?.Transform!;
    }

    static Camera camera(string path)
    {
        var c = SceneObject.Find(path)?.GetComponent<Camera>();
        if (c == null) Log.Error("missing camera " + path);
        return c!;
    }

    protected override void Start()
    {
        onScreenChanged();
        initSingleton();
        UIManager.Instance.ShowUI(UI.UILogin, null, null);
        m_trRoot_game?.SceneObject.SetActive(true);
        m_eventSystem = m_trAlways?.Find("EventSystem")?.SceneObject.GetComponent<EventSystem>();
        InvokeRepeating(RepeatTime, 0, 1);
    }

    void initSingleton()
    {
        _ = UIManager.Instance;
        _ = LanLogic.Instance;
        _ = GameConfig.Manager.Instance;
        _ = SDKManager.Instance;
        m_pickedLan = pickLanguage(SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lan, ""));
        LanLogic.Instance.SetLan(m_pickedLan);
        AssetManager.Instance.InitOnce();
    }

    /// <summary>The saved language, else "cn" when the phone says "zh" (any case), else "en".</summary>
    internal static string pickLanguage(string saved)
    {
        if (!string.IsNullOrEmpty(saved)) return saved;
        string phone = SDKManager.Instance.CallOSFunc(SDKManager.GetLanguage, "") ?? "";
        return phone.ToLowerInvariant() == "zh" ? "cn" : "en";
    }

    void onScreenChanged()
    {
        var size = m_trCanvas is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        var screen = new Vector2(Screen.Width, Screen.Height);
        Consts.s_setting.m_canvasSize = size;
        Consts.s_setting.m_screenSize = screen;
        Log.Info("canvas size " + size.Format() + ", screen size " + screen.Format());
    }

    // ---------- loops ----------

    protected override void Update()
    {
        step(static () => TweenManager.Instance.Update(), "tweens");
        step(static () => TimerManager.Instance.Update(), "timers");
        step(static () => Net.Manager.Instance.Update(), "network");
        if (m_onUpdate != null) step(m_onUpdate, "update hook");
        if (Input.BackDown)
            step(static () => UIManager.Instance.GetTopUI()?.OnBack(), "back key");
    }

    protected override void LateUpdate()
    {
        if (m_onLateUpdate != null) step(m_onLateUpdate, "late hook");
    }

    void fixedStep()
    {
        if (!IsActiveAndEnabled) return;
        if (m_onFixUpdate != null) step(m_onFixUpdate, "fixed hook");
        step(static () => NebrixManager.Instance.OnFixUpdate(), "pattern step");
    }

    /// <summary>Once a second: the request time-out check, then the screens' tick.</summary>
    public void RepeatTime()
    {
        step(static () => MsgManager.Instance.OnRepeatTime(), "request check");
        step(static () => UIManager.Instance.OnRepeatTime(), "screen tick");
    }

    // One failing step must not keep the rest of the loop from running.
    static void step(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Error(what + " failed " + e); }
    }

    static APP() => GameState.Register(ResetForTests);

    /// <summary>Forgets the root component so that a test's fresh scene does not find the last one; tests only.</summary>
    internal static void ResetForTests() => Instance = null;

    protected override void OnDestroy()
    {
        if (SceneObject.World.RootFixedHook == _fixedHook) SceneObject.World.RootFixedHook = null;
    }

    public static ScreenOrientation CurrentOrientation =>
        Screen.Width > Screen.Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    public void ChangeOrientation(ScreenOrientation target)
    {
        if (m_isChangingOrientation)
        {
            Log.Info("is changing return");
            return;
        }
        if (CurrentOrientation == target)
        {
            Log.Info("same orientation " + target);
            return;
        }
        m_isChangingOrientation = true;
        StartCoroutine(doChangeOrientation(target));
    }

    System.Collections.IEnumerator doChangeOrientation(ScreenOrientation target)
    {
        // The virtual screen turns by swapping its sides.
        Screen.SetSize(Screen.Height, Screen.Width);
        yield return null;
        while (CurrentOrientation != target) yield return null;
        yield return null;
        m_isChangingOrientation = false;
        onScreenChanged();
        var size = m_trCanvas is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        Log.Info("canvas size " + size.Format());
        Log.Info("screen w " + Screen.Width + " h: " + Screen.Height);
        Log.Info("Screen.orientation " + CurrentOrientation);
    }
}
