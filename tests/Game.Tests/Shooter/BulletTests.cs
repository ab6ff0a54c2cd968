/*
 * Tests one bullet's step and the pool that supplies it, without running the pattern clock. Most
 * tests build a warmed-up pattern with single, take a bullet with fire and call OnFixUpdate by
 * hand; its result is true when the bullet has to be released. The pool tests use Alloc and Delloc
 * directly and advance host frames, because a released bullet with a hide animation stays busy
 * until that animation ends.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>The standard bullet step, the speed factor and the pattern's pool.</summary>
public class BulletTests : ShooterFixture
{
    public BulletTests() => EnterRoom();

    /// <summary>
    /// The edit runs after the speed is set, so it can replace the speed curve as well as other
    /// bullet data. Warmup has to come before any fire, since Alloc gives null on a pool that was
    /// not filled.
    /// </summary>
    NebrixPattern single(float speed, Action<BulletData>? edit = null)
    {
        var p = Pattern(Emitter_type.point_single, Bullet_type.single, q =>
        {
            q.m_bulletData!.m_speed = new FloatAnim(speed);
            edit?.Invoke(q.m_bulletData);
        });
        Mgr.AllNebrix = new List<NebrixPattern> { p };
        p.m_bulletFactory.Warmup();
        return p;
    }

    /// <summary>
    /// Skips the emitter: the bullet comes straight from the pool and Init gives it its pattern,
    /// position and angle in degrees.
    /// </summary>
    static BulletComponent fire(NebrixPattern p, Vector3 at, float angle)
    {
        var b = p.m_bulletFactory.Alloc()!;
        b.Init(p, at, angle);
        return b;
    }

    /// <summary>
    /// A step is speed x speed x 6: 0.1 gives 0.01 x 6 = 0.06 and 0.2 gives 0.04 x 6 = 0.24. The
    /// row with mode 1 has a further factor of 1.3, so 0.06 becomes 0.078. The angle counts from
    /// +X, with 90 pointing up.
    /// </summary>
    public static TheoryData<float, float, int, float, float> Steps => new()
    {
        // speed, angle, mode, dx per step, dy per step (playfield 6 world units wide)
        { 0.1f, 0, 0, 0.06f, 0 },
        { 0.2f, 90, 0, 0, 0.24f },
        { 0.1f, 180, 0, -0.06f, 0 },
        { 0.1f, 270, 1, 0, -0.06f * 1.3f },
        { 0, 45, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Standard_step_moves_speed_squared_times_the_playfield_width(float speed, float angle, int mode, float dx, float dy)
    {
        // The expected steps are worked out for a width of 6, so a different playfield has to fail
        // here first and not as a puzzling offset below.
        Assert.Equal(6f, NebrixCoord.GetWorldLen1(), 3);
        Logic.m_mode = (NebrixLogic.mode)mode;
        var p = single(speed);
        var start = new Vector3(0.5f, -1, 0);
        var b = fire(p, start, angle);
        for (int k = 1; k <= 5; k++)
        {
            Assert.False(b.OnFixUpdate());
            var pos = b.Transform.Position;
            Assert.Equal(start.X + k * dx, pos.X, 4);
            Assert.Equal(start.Y + k * dy, pos.Y, 4);
            Assert.Equal(angle, b.Transform.EulerAngles.Z, 3);
        }
        // Life time grows by the fixed step of 0.02 s per update, giving 0.1 after five.
        Assert.Equal(5 * 0.02f, b.m_lifeTime, 4);
    }

    [Fact]
    public void Speed_curve_is_read_over_the_life_and_then_at_its_end()
    {
        // The 0 passed as speed is only a placeholder; the edit puts a curve from 0.1 to 0.2 in
        // its place, read over a life of 0.1 s, which is five steps.
        var p = single(0, d =>
        {
            d.m_totalUpdateTime = 0.1f;
            d.m_speed = new FloatAnim { m_curve = AnimCurve.Linear(0, 0.1f, 1, 0.2f) };
        });
        var b = fire(p, Vector3.Zero, 0);
        var xs = new List<float>();
        for (int k = 0; k < 8; k++)
        {
            float before = b.Transform.Position.X;
            b.OnFixUpdate();
            xs.Add(b.Transform.Position.X - before);
        }
        // life 0.02 .. 0.08 reads the curve at 0.2 .. 0.8; from 0.1 on at its end.
        for (int k = 0; k < 4; k++)
        {
            // For k = 0 the life is 0.02 of 0.1, so the speed is 0.1 + 0.1 x 0.2 = 0.12 and the
            // step 0.0144 x 6 = 0.0864.
            float v = 0.1f + 0.1f * (k + 1) * 0.02f / 0.1f;
            Assert.Equal(v * v * 6, xs[k], 4);
        }
        // Without m_dieAtEndTime the bullet flies on past its life at the final speed, 0.04 x 6 =
        // 0.24 a step.
        for (int k = 4; k < 8; k++) Assert.Equal(0.2f * 0.2f * 6, xs[k], 4);
    }

    [Fact]
    public void Die_at_end_time_releases_without_moving_and_zero_life_reads_the_end()
    {
        // A life of 0.06 s is three steps of 0.02: two move the bullet, the third reports the
        // release and leaves the position alone.
        var p = single(0.1f, d => { d.m_totalUpdateTime = 0.06f; d.m_dieAtEndTime = true; });
        var b = fire(p, Vector3.Zero, 0);
        Assert.False(b.OnFixUpdate());
        Assert.False(b.OnFixUpdate());
        float x = b.Transform.Position.X;
        Assert.True(b.OnFixUpdate());
        Assert.Equal(x, b.Transform.Position.X);

        // A zero life has no fraction to compute; it counts as finished, so the curve is read at
        // its end, 0.1, and the first step is 0.06.
        var q = single(0, d => { d.m_totalUpdateTime = 0; d.m_speed = new FloatAnim { m_curve = AnimCurve.Linear(0, 0, 1, 0.1f) }; });
        var c = fire(q, Vector3.Zero, 0);
        Assert.False(c.OnFixUpdate());
        Assert.Equal(0.06f, c.Transform.Position.X, 4);
        Assert.Equal(1, c.GetTimeNormalized());
    }

    [Fact]
    public void A_bullet_is_released_once_more_than_100_pixels_off_screen()
    {
        var p = single(0.1f);
        var cam = APP.Instance!.m_gameCamera;
        float edge = cam.ScreenToWorldPoint(new Vector3(Screen.Width + 100, 0, 0)).X;
        // Starting 0.1 inside the limit with steps of 0.06, the bullet is still 0.04 inside after
        // the first step and 0.02 beyond it after the second.
        var b = fire(p, new Vector3(edge - 0.1f, 0, 0), 0);
        Assert.False(b.OnFixUpdate());
        Assert.True(b.OnFixUpdate());
    }

    [Fact]
    public void Self_rotation_turns_the_pictures_not_the_direction()
    {
        // Three degrees per step, so two updates turn the picture by 6 while m_ang_deg stays at
        // 90.
        var p = single(0.1f, d => d.m_selfRotate = 3);
        var b = fire(p, Vector3.Zero, 90);
        var pic = b.Transform.GetChild(0);
        float z0 = pic.LocalEulerAngles.Z;
        Assert.Equal(90, z0, 3);
        b.OnFixUpdate();
        b.OnFixUpdate();
        Assert.Equal(z0 + 6, pic.LocalEulerAngles.Z, 3);
        Assert.Equal(90, b.m_ang_deg);
        Assert.Equal(BulletName.round1_red, pic.SceneObject.GetComponent<BulletPicture>()!.m_picName);
    }

    [Fact]
    public void Bullets_are_named_after_the_kinds_and_a_serial()
    {
        var p = single(0.1f);
        // The serial rises with each bullet fired. The first is read from the object's name and
        // the second from m_id, so both have to carry the same form of text.
        Assert.Equal("point_single_single_1", fire(p, Vector3.Zero, 0).SceneObject.Name);
        Assert.Equal("point_single_single_2", fire(p, Vector3.Zero, 0).m_id);
    }

    /// <summary>
    /// The size depends on the emitter kind, and the second Warmup has to leave the count as it is.
    /// </summary>
    [Theory]
    [InlineData(Emitter_type.point_single, 51)]
    [InlineData(Emitter_type.point_multi, 201)]
    public void Warm_up_fills_the_pool_once(Emitter_type emitter, int count)
    {
        var p = Pattern(emitter, Bullet_type.single);
        p.m_bulletFactory.Warmup();
        p.m_bulletFactory.Warmup();
        Assert.Equal(count, p.m_bulletFactory.m_allBullets.Count);
        Assert.All(p.m_bulletFactory.m_allBullets, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.All(p.m_bulletFactory.m_allBullets, b => Assert.Equal("single", b.Transform.Parent!.SceneObject.Name));
    }

    [Fact]
    public void Pool_hands_out_the_first_free_object_and_grows_by_one_when_busy()
    {
        var p = single(0.1f);
        var f = p.m_bulletFactory;
        // Taking all 51 empties the warmed pool, and the equality also fixes the order: objects
        // come out in list order.
        var all = Enumerable.Range(0, 51).Select(_ => f.Alloc()!).ToList();
        Assert.Equal(f.m_allBullets, all);
        var extra = f.Alloc()!;
        Assert.Equal(52, f.m_allBullets.Count);
        Assert.Same(extra, f.m_allBullets[51]);
        // Released as 30 and then 7, but handed out as 7 and then 30: the lowest free index wins,
        // not the order of release.
        f.Delloc(all[30]);
        f.Delloc(all[7]);
        // Both objects still play their hide and would count as busy; without this wait Alloc
        // would grow the pool instead.
        LetHidesEnd();
        Assert.Same(all[7], f.Alloc());
        Assert.Same(all[30], f.Alloc());
        Assert.NotNull(f.Alloc());
        Assert.Equal(53, f.m_allBullets.Count);
    }

    static Animator animOf(BulletComponent b) => b.Transform.GetChild(0).SceneObject.GetComponent<Animator>()!;

    [Fact]
    public void A_released_bullet_fades_out_harmless_and_is_free_only_at_its_moveout()
    {
        var p = single(0.1f);
        var f = p.m_bulletFactory;
        var b = fire(p, Vector3.Zero, 0);
        var pic = b.Transform.GetChild(0);
        var sprite = pic.SceneObject.GetComponent<SpriteRenderer>()!;
        var collider = pic.SceneObject.GetComponent<CapsuleCollider2D>()!;
        Assert.Equal(BulletComponent.AnimShow, animOf(b).GetCurrentAnimatorStateInfo(0).Name);
        // The show animation starts from a small picture; 15 frames are enough to bring it to full
        // size.
        Assert.True(pic.LocalScale.X < 0.5f);
        Host.Frame(15);
        Assert.Equal(1, pic.LocalScale.X, 3);

        f.Delloc(b);
        Assert.Equal(BulletComponent.AnimHide, animOf(b).GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(collider.Enabled);
        // Halfway through its hide the bullet must not be reused, although it stands first in the
        // list.
        Assert.NotSame(b, f.Alloc());
        Host.Frame(15);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(0, sprite.Alpha, 3);

        // Handed out again, the show brings the faded picture back whole and hitting.
        var again = fire(p, Vector3.Zero, 0);
        // Index 0 is free again, and the search from the front finds it before the untouched
        // objects behind it.
        Assert.Same(b, again);
        Assert.True(collider.Enabled);
        Host.Frame(15);
        Assert.Equal(1, sprite.Alpha, 3);
        Assert.Equal(1, pic.LocalScale.X, 3);
    }

    [Fact]
    public void A_copy_grown_from_a_busy_pool_plays_its_own_pictures()
    {
        var p = single(0.1f);
        var f = p.m_bulletFactory;
        var first = fire(p, Vector3.Zero, 0);
        // Starts at 1 because first already holds one of the 51 places; after the loop none is
        // free.
        for (int i = 1; i < 51; i++) fire(p, Vector3.Zero, 0);
        Host.Frame(15);
        // The first object, copied when the pool grows, is in the middle of its hide.
        f.Delloc(first);
        // The hiding object is not free yet, so this call has to add a 52nd.
        var grown = fire(p, Vector3.One, 0);
        Assert.Equal(52, f.m_allBullets.Count);
        Assert.Same(grown, f.m_allBullets[51]);
        // A small scale shows that the copy begins its own show rather than taking over the state
        // of the object it was copied from.
        Assert.True(grown.Transform.GetChild(0).LocalScale.X < 0.5f);
        Host.Frame(15);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, grown.Transform.GetChild(0).LocalScale.X, 3);
    }

    [Fact]
    public void A_bullet_without_animation_helpers_is_free_at_once()
    {
        // With no AnimatorHelper there is no hide to wait for, so Delloc itself deactivates the
        // object and no frame has to pass.
        var p = Pattern(Emitter_type.tunnel, Bullet_type.tunnel);
        p.m_bulletFactory.Warmup();
        var b = p.m_bulletFactory.Alloc()!;
        Assert.Empty(b.SceneObject.GetComponentsInChildren<AnimatorHelper>(true));
        p.m_bulletFactory.Delloc(b);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Alloc_before_warm_up_logs_and_gives_nothing()
    {
        // Uses Pattern directly because single would already warm the pool up.
        var p = Pattern(Emitter_type.point_single, Bullet_type.single);
        using var log = Log.Capture();
        Assert.Null(p.m_bulletFactory.Alloc());
        Assert.True(log.Contains(LogLevel.Error, "call warm up first"));
    }

    [Fact]
    public void Validation_of_the_picture()
    {
        using var log = Log.Capture();
        Assert.False(new BulletSingleData { m_picName = BulletName.none }.CheckValid("p"));
        Assert.True(log.Contains("[p] name:none"));
    }
}
