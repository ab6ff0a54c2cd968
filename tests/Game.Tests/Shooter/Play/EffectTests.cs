/*
 * Plays short effects through the EffectInfo builder and moves time with Host.Run, so pooling,
 * timers and throttling run as they do in the game. Each test chains s_create and its setters,
 * calls Play, then reads m_go, the managed table and the pool size. The constructor registers a
 * template with a known length, which the timing test relies on. The effects hang under a child of
 * the running game, so leaving the room takes them along.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>Pooled particle effects: instances per play, returned by their own timers, throttle groups.</summary>
public class EffectTests : PlayFixture
{
    const string TwoSeconds = "effects/test_two_seconds";

    /// <summary>
    /// Looked up again at each use through the current game object, so it needs a running game.
    /// </summary>
    static Transform parent => Logic.m_gameNebrix!.Transform.Find("effects")!;

    public EffectTests()
    {
        Templates.Register(EffectManager.PrefabFolder + TwoSeconds, p =>
        {
            var root = new SceneObject("two", p);
            new SceneObject("a", root.Transform).AddComponent<ParticleEmitter>().Duration = 0.5f;
            // This longer system sets the effect's length: of 0.5 s and 2 s the larger counts, so
            // m_len is 2 even though this emitter does not play on awake.
            var b = new SceneObject("b", root.Transform).AddComponent<ParticleEmitter>();
            b.Duration = 2;
            b.PlayOnAwake = false;
            return root;
        });
    }

    [Fact]
    public void Two_plays_take_two_instances_each_returned_by_its_own_timer_a_second_after_the_longest_system()
    {
        var a = EffectInfo.s_create(TwoSeconds).SetParent(parent).SetPos(1, 2, 0);
        a.Play();
        Host.Run(1);
        var b = EffectInfo.s_create(TwoSeconds).SetParent(parent).SetPos(-1, 0, 0);
        b.Play();
        Assert.Equal(2f, a.m_len);
        Assert.NotSame(a.m_go, b.m_go);
        Assert.Same(parent, a.m_go!.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), a.m_go.Transform.Position);
        Assert.True(a.m_go.GetComponentInChildren<ParticleEmitter>()!.IsPlaying);
        Assert.Equal(2, EffectManager.Instance.m_effectInfo_managed.Count);

        // Counted from the first play, the clock now reads 2.95 s. The first effect ends at 2 + 1
        // = 3 s, so it is still active here and gone at 3.05 s. The second began at 1 s, lasts
        // until 4 s and is checked at 4.05 s.
        Host.Run(1.95f);
        Assert.True(a.m_go.ActiveSelf);
        Host.Run(0.1f);
        Assert.False(a.m_go.ActiveSelf);
        Assert.True(b.m_go!.ActiveSelf);
        Assert.Null(EffectManager.Instance.getinfo(a.m_id));
        Host.Run(1);
        Assert.False(b.m_go.ActiveSelf);
        Assert.Empty(EffectManager.Instance.m_effectInfo_managed);
        // Both wait in the pool: the next play reuses one, no new load.
        int free = SceneObjectPool.Instance.GetPoolSize(TwoSeconds);
        EffectInfo.s_create(TwoSeconds).SetParent(parent).Play();
        Assert.Equal(free - 1, SceneObjectPool.Instance.GetPoolSize(TwoSeconds));
    }

    [Fact]
    public void A_group_drops_plays_closer_than_its_interval()
    {
        EffectInfo play() => EffectInfo.s_create(EffectTemplates.ExplosionRed).SetParent(parent).SetGroupKey("boom").SetGroupMinInterval_s(0.5f);
        var first = play();
        first.Play();
        Host.Run(0.3f);
        // At 0.3 s this falls inside the 0.5 s interval and is dropped. The third comes at 0.6 s,
        // only 0.3 s after the dropped one, so it passes only because the interval runs from the
        // last play that was let through.
        var second = play();
        second.Play();
        Host.Run(0.3f);
        var third = play();
        third.Play();
        Assert.NotNull(first.m_go);
        Assert.Null(second.m_go);
        Assert.Null(EffectManager.Instance.getinfo(second.m_id));
        Assert.NotNull(third.m_go);
        Assert.Equal(new[] { first.m_id, third.m_id }, EffectManager.Instance.m_effectInfo_managed.Keys.Order());
        Assert.Equal(0.6f, first.m_len, 3);
    }

    [Fact]
    public void Bad_plays_are_logged_and_leave_nothing()
    {
        using var log = Log.Capture();
        EffectInfo.s_create("effects/none").SetParent(parent).Play();
        EffectInfo.s_create(EffectTemplates.ExplosionCyan).SetParent(parent).SetManaged(false).Play();
        // An id with no effect behind it must be tolerated without an exception.
        EffectManager.Instance.Stop(12345);
        Assert.Empty(EffectManager.Instance.m_effectInfo_managed);
        Assert.True(log.Contains(LogLevel.Error, "no effect template effects/none"));
        Assert.True(log.Contains(LogLevel.Error, "unmanaged effect not supported"));
        // Ids only grow, dropped plays included.
        Assert.Equal(2, EffectInfo.s_nextid());
    }

    [Fact]
    public void An_effect_whose_parent_goes_first_leaves_with_it()
    {
        var e = EffectInfo.s_create(EffectTemplates.ExplosionYellow).SetParent(parent);
        e.Play();
        Logic.LeaveRoom();
        Host.Run(2);
        // The object died with its parent, before the manager could return it to the pool. Stop
        // must cope with that, and the record can still be found by its id afterwards.
        Assert.False(e.m_go.IsAlive());
        EffectManager.Instance.Stop(e.m_id);
        Assert.NotNull(EffectManager.Instance.getinfo(e.m_id));
    }
}
