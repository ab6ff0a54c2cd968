using Nebrix.Engine;

namespace Game.Tests.Shooter.Kinds;

/// <summary>The built-in levels use every built kind and play through without a logged fault.</summary>
public class LevelContentTests : ShooterFixture
{
    public LevelContentTests()
    {
        EmitterLifeSingleComponent.s_allEmitterLifeSingle.Clear();
        EmitterLifeMultiComponent.s_allEmitterLifeMulti.Clear();
        EnterRoom();
    }

    /// <summary>Every level of the level table, also one its summary would leave out.</summary>
    static IEnumerable<int> levels() => GameConfig.Manager.Instance.nebrix_levels.Keys.Select(k => int.Parse(k["level_".Length..])).Order();

    [Fact]
    public void Every_built_kind_appears_in_a_level_summary()
    {
        var used = Mgr.GetAllShortInfo().Values.SelectMany(i => i.m_allNebrix).ToList();
        foreach (var k in NebrixKinds.AllEmitters) Assert.Contains(used, o => o.m_emitter_type == k.Type);
        foreach (var k in NebrixKinds.AllBullets) Assert.Contains(used, o => o.m_bullet_type == k.Type);
    }

    [Fact]
    public void Every_level_plays_two_and_a_half_minutes_without_a_logged_fault()
    {
        Assert.Equal(20, levels().Count());
        foreach (int level in levels())
        {
            using var log = Log.Capture();
            var list = Mgr.Deserialize(level)!;
            Assert.All(list, p => Assert.True(p.CheckValid(), p.GetDesc()));
            Play(list.ToArray());
            for (int i = 0; i < 7500; i++) Mgr.OnFixUpdate();
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            foreach (var p in list)
            {
                Assert.True(p.m_emitterComponent!.EmitCount > 0, p.GetDesc());
                // Every live bullet stays somewhere near the playfield; finished ones were released.
                Assert.All(p.GetBullets(), b => Assert.True(b.SceneObject.ActiveSelf, p.GetDesc()));
            }
            foreach (var p in list)
            {
                p.CleanCache_bullet();
                p.CleanCache_emitter();
            }
        }
    }
}
