using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>The game room entered with the in-level display open.</summary>
public abstract class PlayFixture : ShooterFixture
{
    protected readonly UINebrix Hud;

    protected PlayFixture()
    {
        var display = ResourceManager.Instance.LoadPrefab("ui/UINebrix", null, true)!;
        display.SetActive(true);
        Hud = display.GetComponent<UINebrix>()!;
        Hud.Init(UI.UINebrix);
        EnterRoom();
        NebrixCoord.OnScreenChange();
    }

    /// <summary>What a counter of the in-level display shows ("heart", "score", "cadan").</summary>
    protected string HudText(string counter) => Hud.m_area!.Find(counter + "/text")!.SceneObject.GetComponent<TextHelper>()!.text;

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
}
