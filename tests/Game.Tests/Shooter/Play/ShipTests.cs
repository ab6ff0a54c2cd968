/*
 * Checks the ship by feeding input or direct calls into a headless game and reading back the
 * public state of the ship, the room logic and the in-level display. Tests that need a running
 * clock call PlayEmpty first, which begins a level without patterns. The press and drag helpers
 * step a frame after their input, so the ship has taken it up before a test looks. Ship, logic and
 * settings are reached through singletons: the fixture enters the room for each test, while
 * changed settings are put back by the test that changed them.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>The ship: steering inside the playfield, volleys on the pattern clock, hits, pickups credited and the history.</summary>
public class ShipTests : PlayFixture
{
    void press(Vector2 p) { Host.Press(p); Host.Step(); }
    void drag(Vector2 p) { Host.Drag(p); Host.Step(); }

    [Theory]
    // pixels dragged from the press point; whether the drag reaches past an edge
    [InlineData(60f, 40f)]
    [InlineData(-5000f, 0f)]
    [InlineData(5000f, 5000f)]
    [InlineData(0f, -5000f)]
    public void Steering_follows_the_drag_relative_to_the_press_and_stays_in_the_playfield(float dx, float dy)
    {
        PlayEmpty();
        PlaceShip(0.5f, 0.3f);
        var start = Ship.Transform.Position;
        // The press lands 80 pixels away from the ship, so a ship that jumped to the finger
        // instead of keeping its distance would fail.
        var down = ScreenOf(start) + new Vector2(0, -80);
        press(down);
        drag(down + new Vector2(dx, dy));
        var cam = NebrixCoord.getGameCamera()!;
        // The wanted shift is the difference of two screen points turned into world points, so the
        // camera's own position cancels out. It is added to the start and then clamped on each
        // axis; z stays as it was.
        var delta = cam.ScreenToWorldPoint(new Vector3(down + new Vector2(dx, dy), 0)) - cam.ScreenToWorldPoint(new Vector3(down, 0));
        var want = new Vector3(Math.Clamp(start.X + delta.X, Field.XMin, Field.XMax), Math.Clamp(start.Y + delta.Y, Field.YMin, Field.YMax), start.Z);
        Assert.True(Vector3.Distance(want, Ship.Transform.Position) < 1e-3f, $"{want} {Ship.Transform.Position}");

        // Dragging back to the press point brings it back where it was, relative to the same press.
        drag(down + new Vector2(1, 0));
        // The return works even after a drag of 5000 pixels was cut off at an edge, because the
        // target is measured from the press point. Adding up clamped steps would leave the ship
        // off its start.
        drag(down);
        Assert.True(Vector3.Distance(start, Ship.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_drag_while_paused_does_not_move_the_ship_but_the_press_is_kept()
    {
        // PlaceShip is used without PlayEmpty: the pause is set before the press, so both press
        // and drag arrive while paused. The position must match exactly, yet the press point and
        // the shooting flag are recorded.
        PlaceShip(0.5f, 0.3f);
        var start = Ship.Transform.Position;
        Logic.m_status = NebrixLogic.EStatus.levelPause;
        var down = ScreenOf(start);
        press(down);
        drag(down + new Vector2(100, 100));
        Assert.Equal(start, Ship.Transform.Position);
        Assert.True(Ship.m_isShooting);
        Assert.Equal(down, Ship.m_downScreenPos);
    }

    [Fact]
    public void Volleys_start_with_the_first_press_speed_up_for_32_and_stop_at_level_begin()
    {
        // Thirty frames without a press must give no volley, although they hold three multiples of
        // ten.
        PlayEmpty();
        Host.Step(30);
        Assert.Equal(0, Ship.m_volleys);

        press(ScreenOf(Ship.Transform.Position));
        Host.Release(ScreenOf(Ship.Transform.Position));
        // Counting starts from the frame after this one. If it were 32, the 100 steps would cover
        // frames 33 to 132, and the multiples 40 to 130 would make ten volleys.
        int frame0 = Mgr.UpdateFrame;
        Host.Step(100);
        // Every 10th clock frame, on after the finger is lifted.
        int expected = Enumerable.Range(frame0 + 1, Mgr.UpdateFrame - frame0).Count(f => f % 10 == 0);
        Assert.Equal(expected, Ship.m_volleys);
        Assert.All(shots(), s => Assert.StartsWith("shoot", s.SceneObject.Name));

        // A speed-up: 32 volleys on every 5th frame with the speeded-up look, the last one too.
        Ship.OnAbsorbEnd(ItemBehaviour.ItemType.speedup);
        // The count is reset here so that it covers the speed-up alone. The loop below stops one
        // frame short of a multiple of 5 and passes none on its way, so it uses up no fast volley.
        Ship.m_volleys = 0;
        while (Mgr.UpdateFrame % 5 != 4) Host.Step();
        // From a frame with remainder 4, these 160 steps hit exactly 32 multiples of 5, which
        // brings the countdown from 32 to 0.
        Host.Step(5 * 32);
        Assert.Equal(32, Ship.m_volleys);
        Assert.Equal(0, Ship.m_speedupCountdown);
        var last = newestShot();
        Assert.True(last.Transform.GetChild(0).GetChild(1).SceneObject.ActiveSelf);
        Assert.False(last.Transform.GetChild(0).GetChild(0).SceneObject.ActiveSelf);
        Ship.m_volleys = 0;
        // Any 20 consecutive frames hold two multiples of 10, so two volleys prove the normal rate
        // is back; the fast rate would give four.
        Host.Step(20);
        Assert.Equal(2, Ship.m_volleys);
        Assert.True(newestShot().Transform.GetChild(0).GetChild(0).SceneObject.ActiveSelf);

        Ship.OnLevelBegin();
        Ship.m_volleys = 0;
        Host.Step(30);
        Assert.Equal(0, Ship.m_volleys);
    }

    static List<PlayerBullet> shots() =>
        Logic.m_gameNebrix!.Transform.Find("playerShoot")!.SceneObject.GetComponentsInChildren<PlayerBullet>(false).ToList();

    // The shot handed out last: the free lists hand out from their ends, so take the one nearest the muzzle.
    static SceneObject newestShot()
    {
        // A volley holds shots of several names, so the search keeps to "shoot0" and compares like
        // with like. Shots fly away from the muzzle, which makes the nearest one the youngest.
        // First throws if no such shot is out.
        var muzzle = Ship.Transform.Find("p/shoot")!.GetChild(0).Position;
        return shots().Where(s => s.SceneObject.Name == "shoot0").OrderBy(s => Vector3.Distance(s.Transform.Position, muzzle)).First().SceneObject;
    }

    [Fact]
    public void Three_hits_from_the_start_cost_two_hearts_then_find_none()
    {
        PlayEmpty();
        Assert.Equal(2, Ship.m_heart);
        var actions = new List<NebrixLogic.EAction>();
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Status and shield are put back before each hit, because a hit while not playing or
            // behind the shield can be ignored and the next round would then count nothing.
            Logic.m_status = NebrixLogic.EStatus.levelPlaying;
            Ship.m_isInvincible = false;
            Ship.OnHit();
            actions.Add(Logic.m_action);
            shown.Add(HudText("heart"));
        }
        Assert.Equal(new[] { NebrixLogic.EAction.playerDieHaveHeart, NebrixLogic.EAction.playerDieHaveHeart, NebrixLogic.EAction.playerDieNoHeart }, actions);
        // The third hit finds no heart: the count stays at 0 instead of going to -1, while the
        // death count still rises to 3.
        Assert.Equal(0, Ship.m_heart);
        Assert.Equal(3, Ship.m_dieCount);
        Assert.Equal(new[] { "1", "0", "0" }, shown);
    }

    public static TheoryData<string> IgnoredHits => new() { "shield", "paused", "god", "editor" };

    [Theory]
    [MemberData(nameof(IgnoredHits))]
    public void A_hit_is_ignored_behind_the_shield_while_paused_in_god_mode_and_in_an_editor_window(string why)
    {
        PlayEmpty();
        // Just one guard is on per case; in the other three the shield is switched off, so it
        // cannot hide a guard that fails.
        Ship.m_isInvincible = why == "shield";
        if (why == "paused") Logic.m_status = NebrixLogic.EStatus.levelPause;
        var setting = GameSetting.Instance!;
        var (god, editor) = (setting.m_godMode, setting.m_editorWindow);
        try
        {
            setting.m_godMode = why == "god";
            setting.m_editorWindow = why == "editor" ? EditWindow.levelWindow : EditWindow.none;
            var action = Logic.m_action;
            Ship.OnHit();
            Assert.Equal(2, Ship.m_heart);
            Assert.Equal(0, Ship.m_dieCount);
            Assert.Equal(action, Logic.m_action);
        }
        finally
        {
            // Restored in a finally block, so a failed assertion does not leave god mode or an
            // editor window set in the shared settings.
            setting.m_godMode = god;
            setting.m_editorWindow = editor;
        }
    }

    [Fact]
    public void Pickups_credited_to_the_ship()
    {
        PlayEmpty();
        Ship.OnAbsorbEnd(ItemBehaviour.ItemType.score);
        Ship.OnAbsorbEnd(ItemBehaviour.ItemType.score);
        Ship.OnAbsorbEnd(ItemBehaviour.ItemType.heart);
        Ship.OnAbsorbEnd(ItemBehaviour.ItemType.speedup);
        Ship.m_speedupCountdown = 5;
        Ship.OnAbsorbEnd(ItemBehaviour.ItemType.speedup);
        // A type value of 7 must pass without an exception and without changing the score, hearts
        // or countdown checked below.
        Ship.OnAbsorbEnd((ItemBehaviour.ItemType)7);
        Assert.Equal(2, Ship.m_score);
        Assert.Equal(3, Ship.m_heart);
        // A second speed-up starts the count again, it does not add to it.
        Assert.Equal(32, Ship.m_speedupCountdown);
        Assert.Equal("2", HudText("score"));
        Assert.Equal("3", HudText("heart"));
        Assert.Equal(2, Mgr.GetScoreCount());
    }

    [Fact]
    public void Position_history_answers_the_oldest_until_full_and_keeps_100()
    {
        PlayEmpty();
        Ship.OnLevelBegin();
        var now = Ship.Transform.Position;
        // The level begin has emptied the history, and an empty history answers with the present
        // position.
        Assert.Equal(now, Ship.GetRecordWorldPosition(5));
        var first = NebrixCoord.Nebrix2game(0.1f, 0.1f);
        Ship.Transform.Position = first;
        Host.Step();
        for (int i = 0; i < 2; i++) { Ship.Transform.Position += Vector3.UnitX * 0.01f; Host.Step(); }
        // With three entries, index 5 is out of reach, so the oldest entry is given.
        Assert.Equal(first, Ship.GetRecordWorldPosition(5));
        // Of these 200 positions the last 100 remain, i = 100 to 199. Asking for 5 gives i = 104,
        // the fifth oldest.
        for (int i = 0; i < 200; i++) { Ship.Transform.Position = new Vector3(i * 0.001f, 0, 0); Host.Step(); }
        Assert.Equal(100, Ship.m_recordWorldPosition.Count);
        // Entry 5 of 100: 95 steps before the newest.
        Assert.Equal(new Vector3(104 * 0.001f, 0, 0), Ship.GetRecordWorldPosition(5));
    }

    [Fact]
    public void Birth_shields_the_ship_until_the_fade_ends()
    {
        PlayEmpty();
        Ship.PlayBorn(null);
        var shield = Ship.Transform.Find("p/shield")!;
        Assert.True(Ship.m_isInvincible);
        Assert.True(shield.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(NebrixCoord.Nebrix2game(0.5f, 0.1f), Ship.Transform.Position) < 1e-4f);
        // This moment lies inside the fade: the shield has begun to grow but still protects. By
        // 0.6 s after SHIED_TIME the fade is over, and scale and color are back at their defaults
        // for the next birth.
        Host.Run(PlayerBehaviour.SHIED_TIME + 0.3f);
        Assert.True(Ship.m_isInvincible);
        Assert.True(shield.LocalScale.X > 1);
        Host.Run(0.3f);
        Assert.False(Ship.m_isInvincible);
        Assert.False(shield.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, shield.LocalScale);
        Assert.Equal(Color.White, shield.SceneObject.GetComponent<SpriteRenderer>()!.Color);

        // A birth during a running fade starts a whole new shield.
        Ship.PlayBorn(null);
        Host.Run(PlayerBehaviour.SHIED_TIME + 0.25f);
        Ship.PlayBorn(null);
        // The first fade would have ended by now, 0.75 s after its start. If it were still
        // running, it would switch off the new shield.
        Host.Run(0.5f);
        Assert.True(Ship.m_isInvincible);
        Assert.True(shield.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, shield.LocalScale);
    }
}
