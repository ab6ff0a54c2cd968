/*
 * Checks the life_single and life_multi saucers through their hit points, either by calling
 * OnTriggerEnter2D directly with a pooled shot or by letting the physics find the overlap. Two
 * clocks matter: Mgr.OnFixUpdate advances the pattern, its window and its cycles, while Host.Run
 * lets game time pass for the shoot-down and for the quiet time after enabling. The saucers
 * register in static collections that outlive a test, so these are cleared before and after each
 * one.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Kinds;

/// <summary>A ship's shot of a set damage.</summary>
public class FakeShot : PlayerBullet
{
    /// <summary>
    /// Settable for each shot, so that one pool can serve tests with different damage.
    /// </summary>
    public int Hurt = 10;
    public override int GetHurtNum() => Hurt;
}

/// <summary>The shootable saucers: hit points, shoot-down, return at a new cycle and their shots.</summary>
public class LifeEmitterTests : ShooterFixture
{
    public LifeEmitterTests()
    {
        // Cleared before the room is entered, so saucers left by another test class are not
        // counted as present.
        EmitterLifeSingleComponent.s_allEmitterLifeSingle.Clear();
        EmitterLifeMultiComponent.s_allEmitterLifeMulti.Clear();
        EnterRoom();
    }

    public override void Dispose()
    {
        EmitterLifeSingleComponent.s_allEmitterLifeSingle.Clear();
        EmitterLifeMultiComponent.s_allEmitterLifeMulti.Clear();
        base.Dispose();
    }

    /// <summary>A shot from a pool of its own, as the ship fires them: a hit sends it back there.</summary>
    static Collider2D shot(int hurt)
    {
        const string key = "fakeShot";
        // The pool is built on first use and found by its key afterwards; the template needs both
        // the shot component and a trigger collider, as the saucer is handed the collider.
        if (!SceneObjectPool.Instance.HasKey(key))
        {
            var template = new SceneObject(key);
            template.AddComponent<FakeShot>();
            template.AddComponent<CircleCollider2D>().IsTrigger = true;
            SceneObjectPool.Instance.NewPool(key, template, null, 1);
        }
        var o = SceneObjectPool.Instance.Alloc(key)!;
        o.Name = key;
        // Set at each call, because a reused object still carries the damage of its last use.
        o.GetComponent<FakeShot>()!.Hurt = hurt;
        return o.GetComponent<CircleCollider2D>()!;
    }

    /// <summary>
    /// The size stays at 0.7 for low hit points and at 1 from 800 upward; 550 lies between them at
    /// 0.8.
    /// </summary>
    [Theory]
    [InlineData(100, 0.7f)]
    [InlineData(350, 0.7f)]
    [InlineData(550, 0.8f)]
    [InlineData(800, 1f)]
    [InlineData(1000, 1f)]
    public void Saucer_size_follows_its_hit_points(int life, float scale)
    {
        Assert.Equal(scale, EmitterLifeShared.ScaleOf(life), 4);
    }

    [Fact]
    public void Shoot_down_hides_the_saucer_with_the_bullets_of_its_cycle_and_it_returns_next_cycle()
    {
        // Bullets at speed 0 do not fly out of the field, so a drop in their number comes from the
        // shoot-down.
        var p = Pattern(Emitter_type.life_multi, Bullet_type.single, q => q.m_bulletData!.m_speed = new FloatAnim(0));
        Play(p);
        var ec = (EmitterLifeMultiComponent)p.m_emitterComponent!;
        Assert.Equal(200, ec.m_life);
        Assert.Contains(ec, EmitterLifeMultiComponent.s_getAllEmiiter().Keys);
        // The homing shots see it.
        Assert.Contains(PlayerTrackingBullet.s_targetSources, s => s().Contains(ec));
        // Cycle 0 shots, then into cycle 1 at 10 s.
        while (Mgr.UpdateTime < 10.5f) Mgr.OnFixUpdate();
        Assert.Equal(1, ec.GetEmitterAnim_cnt());
        // Each bullet remembers the emitter cycle that made it, and the shoot-down picks by that
        // number. Both cycles must have bullets here, or the later checks would prove nothing.
        int old = p.GetBullets().Count(b => b.m_create_emitterAnimCnt == 0);
        int current = p.GetBullets().Count(b => b.m_create_emitterAnimCnt == 1);
        Assert.True(old > 0 && current > 0);
        using var log = Log.Capture();
        var c = shot(150);
        ec.OnTriggerEnter2D(c);
        Assert.Equal(50, ec.m_life);
        // The shot that hit goes back to its pool.
        Assert.False(c.SceneObject.ActiveSelf);
        // 75 is more than the 50 left, and the hit points stop at 0 instead of going below.
        ec.OnTriggerEnter2D(shot(75));
        Assert.Equal(0, ec.m_life);
        // Hits are ignored once at 0: that shot flies on.
        var late = shot(10);
        ec.OnTriggerEnter2D(late);
        Assert.True(late.SceneObject.ActiveSelf);
        // Reaching 0 does not hide the saucer at once; the shoot-down takes game time, which the
        // run of 0.6 s below provides.
        Assert.True(ec.SceneObject.ActiveSelf);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Host.Run(0.6f);
        Assert.True(ec.isKilledByPlayer());
        Assert.DoesNotContain(ec, EmitterLifeMultiComponent.s_getAllEmiiter().Keys);
        // Only the bullets of cycle 0 are left; those of cycle 1, in which it was shot down, are
        // gone.
        Assert.Equal(old, p.GetBullets().Count);
        Assert.All(p.GetBullets(), b => Assert.Equal(0, b.m_create_emitterAnimCnt));
        // Stepped while down: no shots, the path goes on; back at 20 s with full hit points and its size.
        int shots = ec.EmitCount;
        while (Mgr.UpdateTime < 19.9f) Mgr.OnFixUpdate();
        // Cycles last 10 s, so 19.9 s is still in cycle 1 and 20.1 s is in cycle 2, where the
        // saucer returns.
        Assert.True(ec.isKilledByPlayer());
        Assert.Equal(old, p.GetBullets().Count);
        while (Mgr.UpdateTime < 20.1f) Mgr.OnFixUpdate();
        Assert.False(ec.isKilledByPlayer());
        Assert.Equal(200, ec.m_life);
        Assert.Equal(0.7f, ec.Transform.LocalScale.X, 3);
        Assert.True(ec.EmitCount > shots);
    }

    [Fact]
    public void Saucer_is_hidden_until_its_window_opens()
    {
        var p = Pattern(Emitter_type.life_multi, Bullet_type.single, q => q.m_emitterData!.m_startTime_s = 1);
        Play(p);
        var ec = (EmitterLifeMultiComponent)p.m_emitterComponent!;
        // 45 steps reach 0.9 s, just short of the window's start at 1 s; the 10 after them reach
        // 1.1 s.
        for (int i = 0; i < 45; i++) Mgr.OnFixUpdate();
        Assert.False(ec.m_trUFO!.SceneObject.ActiveSelf);
        for (int i = 0; i < 10; i++) Mgr.OnFixUpdate();
        Assert.True(ec.m_trUFO!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hit_by_something_that_is_not_a_shot_changes_nothing()
    {
        var p = Pattern(Emitter_type.life_single, Bullet_type.single);
        Play(p);
        var ec = (EmitterLifeSingleComponent)p.m_emitterComponent!;
        // It has a collider but no shot component, so there is no damage to take.
        var o = new SceneObject("rock");
        ec.OnTriggerEnter2D(o.AddComponent<CircleCollider2D>());
        Assert.Equal(100, ec.m_life);
    }

    /// <summary>
    /// The angle is the direction of the move in degrees, so straight down is -90. Null stands for
    /// no shot: without a move there is no direction.
    /// </summary>
    public static TheoryData<string, Vector3, float?> Moves => new()
    {
        { "right", new Vector3(0.1f, 0, 0), 0f },
        { "down", new Vector3(0, -0.1f, 0), -90f },
        { "still", Vector3.Zero, null },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Single_saucer_fires_along_its_last_move(string name, Vector3 move, float? angle)
    {
        var p = Pattern(Emitter_type.life_single, Bullet_type.single, q => q.m_emitterData!.m_animType = EmitterAnimType.none);
        Play(p);
        var ec = (EmitterLifeSingleComponent)p.m_emitterComponent!;
        // Quiet for 0.3 s of game time after it was enabled.
        Assert.Empty(ec.DoEmit_life_single());
        Host.Run(0.35f);
        // The move is the difference between the saved and the current position. Saving it after
        // the wait leaves the shift below as the only move.
        ec.m_posSaved = ec.Transform.Position;
        ec.Transform.Position += move;
        var list = ec.DoEmit_life_single();
        if (angle == null) Assert.Empty(list);
        else Assert.Equal(angle.Value, Assert.Single(list).m_ang_deg, 3);
    }

    [Fact]
    public void Saucers_do_not_make_the_boss_shoot()
    {
        var boss = BossBehaviour.Instance!;
        var p = Pattern(Emitter_type.life_multi, Bullet_type.single);
        Play(p);
        int before = boss.m_shootCount;
        for (int i = 0; i < 200; i++) Mgr.OnFixUpdate();
        // Shows that the saucer did fire during these 4 s; otherwise an unchanged boss count would
        // mean nothing.
        Assert.True(p.m_emitterComponent!.EmitCount >= 3);
        Assert.Equal(before, boss.m_shootCount);
    }

    [Theory]
    [InlineData(Emitter_type.life_single)]
    [InlineData(Emitter_type.life_multi)]
    public void Saucer_record_needs_a_path(Emitter_type kind)
    {
        var d = NebrixKinds.GetEmitter(kind)!.NewRecord(Bullet_type.single);
        // The record must pass first, so that the refusal below can only come from the missing
        // path.
        Assert.True(d.CheckValidCore("s"));
        d.m_animType = EmitterAnimType.none;
        using var log = Log.Capture();
        Assert.False(d.CheckValidCore("s"));
        Assert.True(log.Contains(LogLevel.Error, "[s] animType can not be none"));
    }

    [Fact]
    public void Reused_saucer_shot_down_before_comes_back_whole()
    {
        var p = Pattern(Emitter_type.life_single, Bullet_type.single);
        Play(p);
        var ec = (EmitterLifeSingleComponent)p.m_emitterComponent!;
        ec.setLife(0);
        Host.Run(0.6f);
        Assert.True(ec.isKilledByPlayer());
        p.CleanCache_emitter();
        var q = Pattern(Emitter_type.life_single, Bullet_type.single);
        Play(q);
        // Proves that the pool gave back the same component; with a new one the checks below would
        // pass without testing the reset.
        Assert.Same(ec, q.m_emitterComponent);
        Assert.False(ec.isKilledByPlayer());
        Assert.Equal(100, ec.m_life);
        Assert.Equal(0.7f, ec.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_shot_overlapping_the_saucer_hits_it_through_the_physics()
    {
        // Without a path the saucer stays where it is, so the shot placed on it still overlaps
        // when the physics runs.
        var p = Pattern(Emitter_type.life_multi, Bullet_type.single, q => q.m_emitterData!.m_animType = EmitterAnimType.none);
        Play(p);
        var ec = (EmitterLifeMultiComponent)p.m_emitterComponent!;
        var c = shot(30);
        c.Transform.Position = ec.Transform.Position;
        Host.Step(2);
        // 200 - 30: the shot counts once although two steps are run, since the hit sends it back
        // to its pool.
        Assert.Equal(170, ec.m_life);
        Assert.False(c.SceneObject.ActiveSelf);
    }
}
