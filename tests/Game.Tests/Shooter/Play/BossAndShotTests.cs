/*
 * Exercises the boss's ring of 80 segments, its death sequence and the player's straight and
 * homing shots in a running game. The fixture supplies Boss, Ship, Logic and Host; tests that need
 * play to run call PlayEmpty first and then advance time with Host. Ship.shoot puts pooled shots
 * under the playerShoot node, where the tests pick out the active ones. Damage lowers m_life, and
 * reaching 0 pauses the level, takes the "bossdie" input lock and ends in the bossDie action.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>The boss's life ring, hit flashes and death; the shots that wear it down.</summary>
public class BossAndShotTests : PlayFixture
{
    /// <summary>
    /// Each segment has the life sprite as its first child and the flash sprite as its second, so
    /// the order of the children matters.
    /// </summary>
    static SpriteRenderer life(int i) => Boss.m_allitem[i].GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
    static SpriteRenderer flash(int i) => Boss.m_allitem[i].GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!;
    static readonly Color s_lost = new(0.2f, 0.2f, 0.2f, 1);

    /// <summary>
    /// The lit count is 80 * left / max, without the fraction and at most 80: 1 of 32 gives 2.5 and
    /// lights 2, and 150 of 100 stays at 80.
    /// </summary>
    [Theory]
    [InlineData(32, 1, 2)]
    [InlineData(100, 50, 40)]
    [InlineData(100, 150, 80)]
    [InlineData(100, 0, 0)]
    [InlineData(80, 79, 79)]
    public void The_ring_colours_the_share_of_life_left(int max, int left, int lit)
    {
        Boss.m_maxLife = max;
        // Setting the life recolours the ring at once; no step is run before the colours are read.
        Boss.m_life = left;
        Assert.Equal(80, Boss.m_allitem.Count);
        Assert.Equal(lit, Enumerable.Range(0, 80).Count(i => life(i).Color != s_lost));
        // Together with the count above, this proves that the lit segments are the first ones in
        // the ring.
        Assert.All(Enumerable.Range(lit, 80 - lit), i => Assert.Equal(s_lost, life(i).Color));
        if (max == 100 && left == 50)
        {
            var c = life(0).Color;
            Assert.Equal(0.45f, c.R, 3);
            Assert.Equal(0.75f, c.G, 3);
        }
    }

    /// <summary>
    /// Segments are 4.5 degrees apart and start at 90 degrees, so segment i sits at 90 + 4.5 * i.
    /// For a hit at -90 that is segment 40, since 90 + 180 = 270, and it flashes with one neighbour
    /// on each side.
    /// </summary>
    [Theory]
    [InlineData(90f, new[] { 79, 0, 1 })]
    // Segment 60 sits at 0 degrees; 59 at 355.5 is not compared across the wrap.
    [InlineData(2f, new[] { 60, 61, 62 })]
    [InlineData(-90f, new[] { 39, 40, 41 })]
    public void A_hit_flashes_the_segments_facing_it(float angle, int[] lit)
    {
        float rad = angle * MathF.PI / 180;
        Boss.playEffect(Boss.Transform.Position + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0));
        Assert.Equal(lit.OrderBy(i => i), Enumerable.Range(0, 80).Where(i => flash(i).Alpha > 0.99f));
        Host.Run(1.1f);
        Assert.All(lit, i => Assert.Equal(0f, flash(i).Alpha, 3));
    }

    [Fact]
    public void The_ring_wave_moves_while_play_is_paused()
    {
        Logic.m_status = NebrixLogic.EStatus.levelPause;
        float a = Boss.m_allitem[0].LocalScale.X;
        Host.Run(0.2f);
        float b = Boss.m_allitem[0].LocalScale.X;
        Assert.NotEqual(a, b);
        // The scale swings by 0.4 around 0.8; the extra 0.001 allows for rounding.
        Assert.InRange(b, 0.8f - 0.401f, 0.8f + 0.401f);
    }

    [Fact]
    public void Shots_fired_under_the_boss_take_2_life_each_and_go_back_to_their_pool()
    {
        PlayEmpty();
        Boss.m_maxLife = Boss.m_life = 100;
        Ship.Transform.Position = Boss.Transform.Position - new Vector3(0, 2.5f, 0);
        Ship.shoot();
        int guard = 0;
        while (Boss.m_life == 100 && guard++ < 200) Host.Step();
        Assert.True(Boss.m_life < 100);
        // More than one shot may land in the same step, so the test asks for a multiple of 2 and
        // not for exactly 98.
        Assert.Equal(0, (100 - Boss.m_life) % 2);
        // A batch of 4 was cloned for the first shot; the one that hit is free again.
        Assert.Equal(4, SceneObjectPool.Instance.GetPoolSize("shoot0"));
        Assert.Contains(Enumerable.Range(0, 80), i => flash(i).Alpha > 0.5f);
    }

    [Fact]
    public void A_straight_shot_leaves_past_1_3_playfield_heights_not_at_the_top_edge()
    {
        PlayEmpty();
        // The ship stands near the left edge, so that the shot flies past the boss instead of
        // hitting it.
        Ship.Transform.Position = NebrixCoord.Nebrix2game(0.02f, 0.1f);
        Ship.shoot();
        // Passing false leaves out the inactive clones waiting in the pool, so exactly one shot is
        // found.
        var shot = Logic.m_gameNebrix!.Transform.Find("playerShoot")!.SceneObject.GetComponentsInChildren<PlayerNormalBullet>(false).Single();
        float limit = 1.3f * Field.Height;
        float lastY = shot.Transform.Position.Y;
        int guard = 0;
        while (shot.SceneObject.ActiveSelf && guard++ < 2000)
        {
            // The height is noted before each step, so after the loop it is the last one at which
            // the shot was still active.
            lastY = shot.Transform.Position.Y;
            Host.Step();
        }
        Assert.True(lastY > limit, $"{lastY} {limit}");
        // The shot may pass the limit by one step at most, which is 0.8 playfield widths a second
        // times 0.02 s.
        Assert.True(lastY - Field.Width * 0.8f * 0.02f <= limit + 1e-3f);
        Assert.True(lastY > Field.YMax);
    }

    // A homing shot handed out of its pool at a point, already flying.
    static PlayerTrackingBullet homing(Vector3 at, float flown)
    {
        Ship.shoot();
        var shot = Logic.m_gameNebrix!.Transform.Find("playerShoot")!.SceneObject.GetComponentsInChildren<PlayerTrackingBullet>(false).First();
        shot.Transform.Position = at;
        // Writing the flight time directly lets a test start at a chosen age without stepping the
        // shot there.
        shot.m_updateTime = flown;
        return shot;
    }

    [Fact]
    public void A_homing_shot_takes_the_nearest_target_and_keeps_it_while_active()
    {
        PlayEmpty();
        Ship.Transform.Position = NebrixCoord.Nebrix2game(0.5f, 0.1f);
        var targets = new List<Component>();
        // The source returns the list itself, so targets added or removed later are seen without
        // registering again.
        PlayerTrackingBullet.s_targetSources.Add(() => targets);
        var shot = homing(NebrixCoord.Nebrix2game(0.2f, 0.3f), 0.3f);
        shot.updateTransform();
        Assert.Same(Boss.SceneObject, shot.m_followObject);

        var far = new SceneObject("far").AddComponent<EmptyTarget>();
        far.Transform.Position = NebrixCoord.Nebrix2game(0.2f, 0.6f);
        var near = new SceneObject("near").AddComponent<EmptyTarget>();
        near.Transform.Position = NebrixCoord.Nebrix2game(0.2f, 0.4f);
        targets.AddRange(new Component[] { far, near });
        // getFollowObject only looks for the nearest target; the shot's current target stays as it
        // was.
        Assert.Same(near.SceneObject, shot.getFollowObject());
        // The boss stays its target while it is active.
        shot.updateTransform();
        Assert.Same(Boss.SceneObject, shot.m_followObject);

        // Clearing the flag makes the next update choose again, and now the nearer target beats
        // the boss.
        shot.m_hasFollow = false;
        shot.updateTransform();
        Assert.Same(near.SceneObject, shot.m_followObject);
        near.SceneObject.SetActive(false);
        targets.Remove(near);
        shot.updateTransform();
        Assert.Same(far.SceneObject, shot.m_followObject);
        // It turns toward the target a tenth of the way each step.
        var before = shot.Transform.Rotation;
        shot.updateTransform();
        Assert.NotEqual(before, shot.Transform.Rotation);
    }

    [Fact]
    public void A_homing_shot_off_screen_stays_for_its_first_1_3_seconds()
    {
        PlayEmpty();
        var shot = homing(new Vector3(-100, 0, 0), 0);
        shot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // 64 steps are 1.28 s, just under the limit of 1.3 s; two more make 1.32 s.
        Host.Step(64);
        Assert.True(shot.SceneObject.ActiveSelf);
        Host.Step(2);
        Assert.False(shot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_boss_dies_with_ten_explosions_under_the_input_lock_then_the_boss_death_action()
    {
        PlayEmpty();
        Boss.m_maxLife = Boss.m_life = 10;
        Boss.Hurt(4);
        Assert.Equal(6, Boss.m_life);
        // Damage beyond the remaining 6 stops at 0 and does not turn the life negative.
        Boss.Hurt(100);
        Assert.Equal(0, Boss.m_life);
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        Assert.True(Helper.IsUILocked("bossdie"));
        float start = Nebrix.Engine.Time.GameTime;
        int guard = 0;
        while (Logic.m_action != NebrixLogic.EAction.bossDie && guard++ < 500)
        {
            Host.Step();
            // The lock must hold during every step until the action appears, so no input gets
            // through between explosions.
            if (Logic.m_action != NebrixLogic.EAction.bossDie) Assert.True(Helper.IsUILocked("bossdie"));
        }
        Assert.InRange(Nebrix.Engine.Time.GameTime - start, 1.45f, 1.6f);
        Assert.Equal(10, Boss.m_explosions);
        Assert.False(Helper.IsUILocked("bossdie"));
        Assert.False(Mgr.IsUpdating);
        Assert.Equal(0f, Boss.Transform.LocalScale.X, 3);
        var effects = Logic.m_gameNebrix!.Transform.Find("effects")!;
        Assert.Equal(10, effects.ChildCount);
        Host.Run(2f);
        Assert.Empty(EffectManager.Instance.m_effectInfo_managed);
        // A second drop to 0 starts nothing more.
        Logic.m_status = NebrixLogic.EStatus.levelPlaying;
        Boss.m_life = 0;
        Host.Step(100);
        Assert.Equal(10, Boss.m_explosions);
    }

    [Fact]
    public void Leaving_the_room_during_the_death_releases_the_input_lock()
    {
        PlayEmpty();
        Boss.m_maxLife = Boss.m_life = 2;
        using var log = Log.Capture();
        Boss.Hurt(2);
        // Ten steps are 0.2 s, well inside the death of about 1.5 s, so the sequence is still
        // running when the room is left.
        Host.Step(10);
        Logic.LeaveRoom();
        Host.Step();
        Assert.False(Helper.IsUILocked("bossdie"));
        Assert.True(log.Contains(LogLevel.Warning, "boss death cut short"));
    }

    [Fact]
    public void In_an_editor_window_the_boss_takes_no_damage()
    {
        PlayEmpty();
        var setting = GameSetting.Instance!;
        // The setting is shared, so its old value is kept and restored even when an assertion
        // fails.
        var editor = setting.m_editorWindow;
        try
        {
            setting.m_editorWindow = EditWindow.levelWindow;
            Boss.m_maxLife = Boss.m_life = 10;
            Boss.Hurt(10);
            Assert.Equal(10, Boss.m_life);
        }
        finally { setting.m_editorWindow = editor; }
    }
}

/// <summary>A stand-in shootable emitter.</summary>
public class EmptyTarget : Behaviour { }
