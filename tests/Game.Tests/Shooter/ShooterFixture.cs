using System.Numerics;
using Nebrix.Engine;
using Nebrix.Tests;

namespace Game.Tests.Shooter;

/// <summary>
/// A fresh game state and headless host with the game scene, the built-in tables and a local store in a temp
/// folder for each test.
/// </summary>
public abstract class ShooterFixture : GameFixture
{
    protected readonly HeadlessHost Host;

    protected ShooterFixture() : this(750, 1334) { }

    protected ShooterFixture(int screenWidth, int screenHeight)
    {
        Host = new HeadlessHost(1, screenWidth, screenHeight);
        Consts.s_setting.m_screenSize = new Vector2(screenWidth, screenHeight);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        GameScene.Build();
        Host.Frame();
        // The tests play in the shooter sub-scene, as the jump to a level leaves it.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_nebrix;
        NebrixCoord.OnScreenChange();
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
}
