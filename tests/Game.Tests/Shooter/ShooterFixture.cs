using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>
/// A fresh headless host with the game scene, the built-in tables, a local store in a temp folder and
/// fresh shooter singletons for each test.
/// </summary>
public abstract class ShooterFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string TempFolder = Path.Combine(Path.GetTempPath(), "nebrix-shooter-" + Guid.NewGuid().ToString("N"));

    protected ShooterFixture() : this(750, 1334) { }

    protected ShooterFixture(int screenWidth, int screenHeight)
    {
        Reset();
        Directory.CreateDirectory(TempFolder);
        AppPaths.OverrideWritableFolder(TempFolder);
        Host = new HeadlessHost(1, screenWidth, screenHeight);
        Consts.s_setting.m_screenSize = new Vector2(screenWidth, screenHeight);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(TempFolder, "prefs.json"));
        GameScene.Build();
        Host.Frame();
        // The tests play in the shooter sub-scene, as the jump to a level leaves it.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_nebrix;
        NebrixCoord.OnScreenChange();
    }

    static void Reset()
    {
        global::Nebrix.Shell.APP.ResetForTests();
        TimerManager.ResetForTests();
        Singleton<UserEventManager>.ResetForTests();
        Singleton<SceneObjectPool>.ResetForTests();
        Singleton<UIManager>.ResetForTests();
        Singleton<MsgManager>.ResetForTests();
        Singleton<SDKManager>.ResetForTests();
        Singleton<AssetManager>.ResetForTests();
        Singleton<NebrixManager>.ResetForTests();
        Singleton<TweenManager>.ResetForTests();
        Singleton<global::Net.Manager>.ResetForTests();
        EventManager.Instance = null;
        Singleton<NebrixLogic>.ResetForTests();
        GameConfig.Manager.ResetForTests();
        Singleton<SaveDataManager>.ResetForTests();
        Singleton<LanLogic>.ResetForTests();
        GameNebrix.ResetForTests();
        PlayerBehaviour.ResetForTests();
        PlayerCadanBehaviour.ResetForTests();
        BossBehaviour.ResetForTests();
        NebrixCoord.s_cameraOverride = null;
        NebrixCoord.s_rect_screen = default;
        NebrixCoord.s_rect_world = default;
        Consts.s_setting.m_screenSize = Vector2.Zero;
        BulletComponent.s_id = 0;
    }

    protected static NebrixManager Mgr => NebrixManager.Instance;

    /// <summary>The numbers the running countdown widgets show, oldest first.</summary>
    protected static int[] Countdowns() =>
        (global::Tools.Widget.GetRoot()?.SceneObject.GetComponentsInChildren<WidgetCountdown>(true) ?? new List<WidgetCountdown>())
            .Where(w => !w.IsDestroyed).Select(w => w.m_countDown).ToArray();
    protected static NebrixLogic Logic => NebrixLogic.Instance;

    /// <summary>Enters the room and lets its components start.</summary>
    protected GameNebrix EnterRoom()
    {
        Logic.EnterRoom();
        Host.Frame();
        return Logic.m_gameNebrix!;
    }

    /// <summary>A pattern of the two kinds, its records changed by edit, warmed up in the current room.</summary>
    protected static NebrixPattern Pattern(Emitter_type e, Bullet_type b, Action<NebrixPattern>? edit = null)
    {
        var p = NebrixPattern.s_createNebrix(e, b);
        p.m_name = "test";
        edit?.Invoke(p);
        return p;
    }

    /// <summary>
    /// Lets the hide animations of released bullets run to their "moveout" (a quarter second of frames with
    /// play paused, so nothing else moves).
    /// </summary>
    protected void LetHidesEnd()
    {
        var status = Logic.m_status;
        Logic.m_status = NebrixLogic.EStatus.levelPause;
        Host.Frame(15);
        Logic.m_status = status;
    }

    /// <summary>Starts the clock on the given patterns with the status playing.</summary>
    protected static void Play(params NebrixPattern[] patterns)
    {
        Mgr.AllNebrix = patterns.ToList();
        foreach (var p in patterns) p.m_bulletFactory.Warmup();
        Logic.m_status = NebrixLogic.EStatus.levelPlaying;
        Mgr.StartUpdate(true, 0);
    }

    public virtual void Dispose()
    {
        Reset();
        try { Directory.Delete(TempFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
