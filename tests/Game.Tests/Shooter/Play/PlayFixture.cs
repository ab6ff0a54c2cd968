using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>The game room entered with the in-level display open, and the play parts' own statics fresh.</summary>
public abstract class PlayFixture : ShooterFixture
{
    protected readonly UINebrix Hud;

    protected PlayFixture()
    {
        ResetPlay();
        Hud = new SceneObject("UINebrix").AddComponent<UINebrix>();
        Hud.Init(UI.UINebrix);
        EnterRoom();
        NebrixCoord.OnScreenChange();
    }

    static void ResetPlay()
    {
        Singleton<EffectManager>.ResetForTests();
        EffectInfo.ResetForTests();
        ItemBehaviour.ResetForTests();
        PlayerTrackingBullet.s_targetSources.Clear();
        global::Tools.Time.ResetForTests();
    }

    protected static PlayerBehaviour Ship => PlayerBehaviour.Instance!;
    protected static BossBehaviour Boss => BossBehaviour.Instance!;
    protected static ItemBehaviour Items => ItemBehaviour.Instance!;
    protected static Rect Field => NebrixCoord.GetWorldRect();

    /// <summary>Play runs on an empty level: the clock steps, no emitter fires.</summary>
    protected void PlayEmpty()
    {
        Ship.OnLevelBegin();
        Play();
        Host.Step();
    }

    /// <summary>The ship at a normalized playfield point, open to hits.</summary>
    protected static void PlaceShip(float x, float y)
    {
        Ship.Transform.Position = NebrixCoord.Nebrix2game(x, y);
        Ship.m_isInvincible = false;
    }

    protected static Vector2 ScreenOf(Vector3 world)
    {
        var p = NebrixCoord.getGameCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetPlay();
    }
}
