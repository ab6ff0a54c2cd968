/*
 * Feeds play with records and parts that are broken and checks that each is refused, capped or
 * shown empty, with a log entry where one is due. Shots start sound and get one bad field from the
 * shot helper, are played for one fixed update and then emitted again. The other tests break the
 * boss's maximum life, an effect's parent, or a group's room or template. Shared managers are
 * reset around the group test, since what they keep would carry over into others.
 */
using Game.Tests.Shooter.Play;
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>Broken records and missing parts in play: shots, the boss's ring, effects and bullet groups.</summary>
public sealed class GuardTests : PlayFixture
{
    /// <summary>A small shot of the kind, with one field then set to the value; the bullets stand still near the emitter.</summary>
    static NebrixPattern shot(Emitter_type kind, string field, float value)
    {
        // Sound values are set first and the named field is overwritten last, so the error can
        // only come from that field. A name that the kind does not know changes nothing and gives
        // a sound shot, so check the spelling when adding a case.
        var p = Pattern(kind, Bullet_type.single, q =>
        {
            q.m_bulletData!.m_speed = new FloatAnim(0);
            switch (q.m_emitterData)
            {
                case EmitterLaserData l:
                    l.m_count = new FloatAnim(2);
                    // Such a tiny distance keeps even a row at the maximum count close to the
                    // emitter.
                    l.m_dist = new FloatAnim(0.0001f);
                    if (field == "count") l.m_count = new FloatAnim(value);
                    break;
                case EmitterAreaRectData r:
                    (r.m_rectWidth, r.m_rectHeight) = (new FloatAnim(0.5f), new FloatAnim(0.2f));
                    (r.m_cell_width, r.m_cell_height) = (new FloatAnim(0.1f), new FloatAnim(0.1f));
                    if (field == "width") r.m_rectWidth = new FloatAnim(value);
                    if (field == "height") r.m_rectHeight = new FloatAnim(value);
                    if (field == "cell") (r.m_cell_width, r.m_cell_height) = (new FloatAnim(value), new FloatAnim(value));
                    break;
                case EmitterAreaCircleData c:
                    (c.m_radius, c.m_cellRadius, c.m_count) = (new FloatAnim(0.5f), new FloatAnim(0.1f), new FloatAnim(8));
                    if (field == "radius") c.m_radius = new FloatAnim(value);
                    if (field == "spacing") c.m_cellRadius = new FloatAnim(value);
                    if (field == "count") c.m_count = new FloatAnim(value);
                    break;
            }
        });
        return p;
    }

    /// <summary>
    /// The capped cases ask for far more than the limit: cells of 0.0001 in an area of 0.5 by 0.2
    /// make 5000 by 2000, ten million bullets, and a ring spacing of 0.0001 in a radius of 0.5
    /// makes 5000 rings. A width of NaN is refused because no comparison with NaN is true. A laser
    /// makes two bullets per count less one, so its cap is 2 * MaxCount - 1.
    /// </summary>
    public static TheoryData<Emitter_type, string, float, int, string> BrokenShots => new()
    {
        // kind, field changed, its value, bullets of the shot, the one error logged; the largest floats overflow
        // to infinity once scaled to world units
        { Emitter_type.laser, "count", 1e9f, 2 * EmitterLaserComponent.MaxCount - 1, "laser count" },
        { Emitter_type.area_rect, "width", float.MaxValue, 0, "area_rect cell size not above 0" },
        { Emitter_type.area_rect, "width", float.NaN, 0, "area_rect cell size not above 0" },
        { Emitter_type.area_rect, "height", float.MaxValue, 0, "area_rect cell size not above 0" },
        { Emitter_type.area_rect, "cell", 0.0001f, EmitterAreaRectComponent.MaxBullets, "area_rect shot cut at" },
        { Emitter_type.area_circle, "radius", float.MaxValue, 0, "area_circle ring spacing not above 0" },
        { Emitter_type.area_circle, "spacing", 0, 0, "area_circle ring spacing not above 0" },
        { Emitter_type.area_circle, "spacing", -0.1f, 0, "area_circle ring spacing not above 0" },
        { Emitter_type.area_circle, "spacing", 0.0001f, EmitterAreaCircleComponent.MaxBullets, "area_circle shot cut at" },
        { Emitter_type.area_circle, "count", 1e9f, EmitterAreaCircleComponent.MaxBullets, "area_circle shot cut at" },
    };

    [Theory]
    [MemberData(nameof(BrokenShots))]
    public void A_broken_shot_is_refused_or_capped_and_logged_once(Emitter_type kind, string field, float value, int bullets, string error)
    {
        // Opened before the pattern is played, so an error logged while it is set up would count
        // too.
        using var log = Log.Capture();
        var p = shot(kind, field, value);
        Play(p);
        Mgr.OnFixUpdate();
        // A refused shot still counts as emitted, even when it has produced no bullets.
        Assert.Equal(1, p.m_emitterComponent!.EmitCount);
        Assert.Equal(bullets, p.GetBullets().Count);
        // Every later shot is as broken; the log says so only once.
        p.m_emitterComponent.EmitCore();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// The colour of a ring segment whose share of the life is lost.
    /// </summary>
    static readonly Color s_lost = new(0.2f, 0.2f, 0.2f, 1);

    [Theory]
    [InlineData(0, 5)]
    [InlineData(0, int.MaxValue)]
    [InlineData(-10, 5)]
    public void A_ring_with_no_real_maximum_life_shows_empty(int max, int life)
    {
        // Starts from a full ring with no lost segment, so the grey checked later must come from
        // the broken maximum.
        Boss.m_maxLife = 100;
        Boss.m_life = 100;
        Assert.All(Boss.m_allitem, s => Assert.NotEqual(s_lost, s.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color));
        Boss.m_maxLife = max;
        Boss.m_life = life;
        // Assert.All passes on an empty list, so the number of segments is checked first.
        Assert.Equal(BossBehaviour.EDGE_COUNT, Boss.m_allitem.Count);
        Assert.All(Boss.m_allitem, s => Assert.Equal(s_lost, s.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_without_a_live_parent_is_logged_and_still_goes_back_to_its_pool(bool destroyedParent)
    {
        Transform? parent = null;
        if (destroyedParent)
        {
            var gone = new SceneObject("gone");
            SceneObject.Destroy(gone);
            // The destruction takes effect with the frame. After it the parent is a reference that
            // is not null but no longer alive, which a plain null check would miss.
            Host.Frame();
            parent = gone.Transform;
        }
        using var log = Log.Capture();
        var e = EffectInfo.s_create(EffectTemplates.ExplosionRed).SetParent(parent).SetPos(1, 2, 0);
        e.Play();
        Assert.True(log.Contains(LogLevel.Warning, "effect without parent " + EffectTemplates.ExplosionRed));
        Assert.True(e.m_go.IsAlive() && e.m_go!.ActiveSelf);
        // Without a parent the position given to SetPos is the world position.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), e.m_go.Transform.Position);
        Assert.NotNull(EffectManager.Instance.getinfo(e.m_id));
        // 0.6 s of particles and the second after them.
        Host.Run(1.7f);
        // The object is switched off rather than destroyed, and the manager no longer tracks the
        // effect, so nothing leaks when the parent is missing.
        Assert.False(e.m_go.ActiveSelf);
        Assert.Empty(EffectManager.Instance.m_effectInfo_managed);
    }

    [Theory]
    [InlineData("guard_ring", false, "CreateGroupByName no room guard_ring")]
    [InlineData("none_such", true, "CreateGroupByName no template none_such")]
    public void A_group_without_a_room_or_a_template_is_logged_and_not_kept(string name, bool inRoom, string error)
    {
        // The template exists in both cases, so the guard_ring case can fail only for want of a
        // room.
        Templates.Register("prefab/widget/group_guard_ring", p => new SceneObject("ring", p));
        // A group kept from an earlier test would make the empty check below fail.
        Singleton<GroupManager>.ResetForTests();
        try
        {
            if (!inRoom)
            {
                Logic.LeaveRoom();
                // The frame lets the room's objects really go before the group is asked for.
                Host.Frame();
            }
            using var log = Log.Capture();
            Assert.Null(GroupManager.Instance.CreateGroupByName(name));
            Assert.True(log.Contains(LogLevel.Error, error));
            // A failed group must leave no entry, or a later request could find a group without an
            // object.
            Assert.Empty(GroupManager.Instance.m_allGroupObjects);
        }
        finally { Singleton<GroupManager>.ResetForTests(); }
    }
}
