/*
 * Steps single bullets of the special kinds by hand and compares position, angle, scale and
 * release with worked values. pattern prepares a record whose emitter stays silent and fills its
 * pool; fire takes one bullet from that pool and initialises it, and the test then calls
 * OnFixUpdate itself. One call is 0.02 s of life, and a return value of true means that the bullet
 * is to be released. Tests of layouts and widths look at the pool objects directly, since these
 * are built before anything is fired.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Kinds;

/// <summary>The steps of the follow, firework, group, ring and laser bullet kinds.</summary>
public class BulletKindTests : ShooterFixture
{
    public BulletKindTests() => EnterRoom();

    /// <summary>A warmed-up pattern of the bullet kind whose emitter stays quiet during the test.</summary>
    NebrixPattern pattern(Bullet_type kind, Action<BulletData>? edit = null, Emitter_type emitter = Emitter_type.point_multi)
    {
        var p = Pattern(emitter, kind, q =>
        {
            // 170 s is longer than any of these tests runs, so the emitter takes no bullets from
            // the pool. The caller's edit comes afterwards and may override it.
            q.m_emitterData!.m_startTime_s = 170;
            edit?.Invoke(q.m_bulletData!);
        });
        Play(p);
        return p;
    }

    static T fire<T>(NebrixPattern p, Vector3 at, float angle) where T : BulletComponent
    {
        // The bullet is not handed to AddBullets, so it moves only when the test steps it. The
        // cast at the end fails if the record made another kind.
        var b = p.m_bulletFactory.Alloc()!;
        b.Init(p, at, angle);
        return (T)b;
    }

    /// <summary>
    /// Step n judges the life before it, (n - 1) * 0.02 s. For 0.51 to 0.59 that is 0.52 in step 27
    /// up to 0.58 in step 30. With equal limits the bullet aims once, in step 52 at 1.02 s,
    /// although that is past the maximum. With a maximum below the minimum it aims from step 47 on
    /// without an end.
    /// </summary>
    public static TheoryData<float, float, int[]> FollowWindows => new()
    {
        // min, max, steps (1-based) in which the bullet aims, over the first 60 steps
        // (window edges off the step grid, so that rounding of the summed life does not matter)
        { 0.51f, 0.59f, new[] { 27, 28, 29, 30 } },
        { 1.01f, 1.01f, new[] { 52 } },
        { 0.91f, 0.2f, Enumerable.Range(47, 14).ToArray() },
    };

    [Theory]
    [MemberData(nameof(FollowWindows))]
    public void Follow_aims_at_the_ship_in_its_window(float min, float max, int[] aimSteps)
    {
        var p = pattern(Bullet_type.follow, d =>
        {
            var f = (BulletFollowData)d;
            f.m_followTime_min = min;
            f.m_followTime_max = max;
            // A standing bullet stays at the origin, so the direction to the ship is simply the
            // ship's own angle on its circle.
            f.m_speed = new FloatAnim(0);
        });
        var ship = PlayerBehaviour.Instance!;
        var b = fire<BulletFollowComponent>(p, Vector3.Zero, 0);
        var aimed = new List<int>();
        for (int step = 1; step <= 60; step++)
        {
            // The ship moves around the bullet: every aim gives a new angle.
            float a = step * 5 * MathF.PI / 180;
            ship.Transform.Position = new Vector3(2 * MathF.Cos(a), 2 * MathF.Sin(a), 0);
            float before = b.m_ang_deg;
            b.OnFixUpdate();
            // The angle changes only by aiming, and the ship has moved since the last step, so a
            // changed angle marks an aiming step.
            if (b.m_ang_deg != before)
            {
                aimed.Add(step);
                // Sine and cosine of the difference compare the directions whatever full turns lie
                // between them: in step 60 the ship is at 300 degrees, which may be stored as -60.
                Assert.Equal(0, MathF.Sin((b.m_ang_deg - step * 5f) * MathF.PI / 180), 3);
                Assert.Equal(1, MathF.Cos((b.m_ang_deg - step * 5f) * MathF.PI / 180), 3);
            }
        }
        Assert.Equal(aimSteps, aimed);
    }

    [Fact]
    public void Follow_flies_toward_the_ship_in_the_step_it_aims()
    {
        // With a minimum of -1 the life of 0 is already inside the window, so the bullet aims in
        // its very first step.
        var p = pattern(Bullet_type.follow, d => { ((BulletFollowData)d).m_followTime_min = -1; d.m_speed = new FloatAnim(0.1f); });
        PlayerBehaviour.Instance!.Transform.Position = new Vector3(0, -3, 0);
        var b = fire<BulletFollowComponent>(p, Vector3.Zero, 0);
        b.OnFixUpdate();
        Assert.Equal(-90f, b.m_ang_deg, 3);
        Assert.Equal(0, b.Transform.Position.X, 4);
        // A speed of 0.1 gives 0.06 world units a step. The whole way is downward, so the new
        // angle is used in the same step; with the old angle of 0 the bullet would have moved
        // along X.
        Assert.Equal(-0.06f, b.Transform.Position.Y, 4);
    }

    [Fact]
    public void Firework_slows_to_a_stop_and_ends_with_its_life()
    {
        // With a total time of 1 s the life in seconds is also the share of the life that has
        // passed, which the speed formula below relies on.
        var p = pattern(Bullet_type.firework, d => d.m_totalUpdateTime = 1);
        var b = fire<BulletFireworkComponent>(p, Vector3.Zero, 0);
        float lastX = 0;
        int steps = 0;
        // The step that releases the bullet is not counted, so steps ends one below the number of
        // calls.
        while (!b.OnFixUpdate())
        {
            steps++;
            float x = b.Transform.Position.X;
            float tn = b.m_lifeTime;
            // The speed enters once, without the playfield width: 0.1 world units a step at the start.
            Assert.Equal(0.1f * (1 - MathF.Sqrt(tn)), x - lastX, 4);
            // At 0.5 s the factor is 1 - sqrt(0.5) = 0.293.
            if (steps == 25) Assert.Equal(0.1f * 0.293f, b.m_speed, 3);
            lastX = x;
            Assert.True(steps < 100);
        }
        // Released in the step whose life reaches 1 s, without m_dieAtEndTime.
        Assert.InRange(steps, 48, 50);
        Assert.False(p.m_bulletData!.m_dieAtEndTime);
    }

    [Theory]
    [InlineData(400, false)]
    [InlineData(501, true)]
    public void Group_is_released_only_500_pixels_off_screen(float pixelsBelow, bool released)
    {
        // With speed 0 the bullet stays where it is put, so only its distance from the screen
        // decides about the release.
        var p = pattern(Bullet_type.group, d => d.m_speed = new FloatAnim(0), Emitter_type.point_single);
        Assert.Equal(11, p.m_bulletFactory.m_allBullets.Count);
        var cam = APP.Instance!.m_gameCamera;
        // A negative screen height lies below the lower edge. Only X and Y are used, because the Z
        // of the result belongs to the camera and not to the playfield.
        var at = cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, -pixelsBelow, 0));
        var b = fire<BulletGroupComponent>(p, new Vector3(at.X, at.Y, 0), 270);
        Assert.Equal(released, b.OnFixUpdate());
    }

    [Fact]
    public void Group_formation_is_copied_into_every_pool_object()
    {
        // Uses the default multi point emitter, hence a pool of 51 and not the 11 of the single
        // point one above.
        var p = pattern(Bullet_type.group, d => ((BulletGroupData)d).m_groupType = BulletGroupType.line1);
        Assert.Equal(51, p.m_bulletFactory.m_allBullets.Count);
        int layer = World.Current.NameToLayer(Consts.s_layer_2dEnemyBullet);
        foreach (var b in p.m_bulletFactory.m_allBullets.Take(3))
        {
            var f = b.Transform.Find("group_line1");
            Assert.NotNull(f);
            Assert.Equal(90, f!.LocalEulerAngles.Z, 3);
            var colliders = f.SceneObject.GetComponentsInChildren<CapsuleCollider2D>(true);
            Assert.Equal(5, colliders.Count);
            // Each collider needs the bullet layer itself; on another layer its contacts with the
            // ship would follow different rules.
            Assert.All(colliders, c => Assert.Equal(layer, c.SceneObject.Layer));
            Assert.Equal(5, b.m_pictures.Length);
        }
    }

    [Fact]
    public void Group_record_without_a_formation_fails_its_check()
    {
        using var log = Log.Capture();
        // The text passed to CheckValid appears in brackets before the message, which tells the
        // reader of the log which record is wrong.
        Assert.False(new BulletGroupData { m_groupType = BulletGroupType.none }.CheckValid("g"));
        Assert.True(log.Contains(LogLevel.Error, "[g] m_groupType none"));
    }

    // ---------- rings ----------

    public static TheoryData<Bullet_type, int, int, int, int[]?> RingShapes => new()
    {
        // kind, corners, per edge, bullets, marker indices (null: not checked)
        { Bullet_type.radiation, 6, 10, 60, null },
        { Bullet_type.tunnel, 6, 10, 60, null },
        { Bullet_type.radiation, 2, 9, 9, new[] { 0, 3, 6 } },
        { Bullet_type.radiation, 0, 0, 0, new int[0] },
        { Bullet_type.radiation, 4, 1, 4, new[] { 0, 1, 2, 3 } },
        { Bullet_type.tunnel, 3, 3, 9, null },
    };

    /// <summary>
    /// With three or more corners the ring has corners * per edge bullets: 6 corners and 10 per
    /// edge make 60. With 2 corners the second number is the whole count, and every third bullet is
    /// a marker: 0, 3 and 6 of 9. One bullet per edge leaves only the corners, all of them markers.
    /// Zero of both gives an empty ring that must still load.
    /// </summary>
    [Theory]
    [MemberData(nameof(RingShapes))]
    public void Ring_layouts(Bullet_type kind, int corners, int perEdge, int bullets, int[]? markers)
    {
        var p = pattern(kind, d =>
        {
            if (d is BulletRadiationData r) { r.m_edgeCount = corners; r.m_bulletCount = perEdge; }
            if (d is BulletTunnelData t) { t.m_edgeCount = corners; t.m_bulletCount = perEdge; }
        });
        Assert.Equal(31, p.m_bulletFactory.m_allBullets.Count);
        var first = p.m_bulletFactory.m_allBullets[0];
        var all = first is BulletRadiationComponent rc ? rc.m_allBullets : ((BulletTunnelComponent)first).m_allBullets;
        var check = first is BulletRadiationComponent rc2 ? rc2.m_checkBullets : ((BulletTunnelComponent)first).m_checkBullets;
        Assert.Equal(bullets, all.Count);
        // A marker on each corner, and a second one on each edge as soon as it holds at least 2
        // bullets: 12 for 6 corners with 10 per edge.
        if (corners > 2) Assert.Equal(corners * (perEdge >= 2 ? 2 : 1), check.Count);
        if (markers != null) Assert.Equal(markers.Select(i => all[i]), check);
        Assert.All(all, o => Assert.Equal(1f, o.Transform.LocalPosition.Length(), 3f - 2));
        if (corners == 6 && perEdge == 10)
        {
            // Edge bullets at tenths of the edge from corner 0 to corner 1.
            var c0 = all[0].Transform.LocalPosition;
            // The corners come first in the list, so index 1 is the next corner and not the next
            // bullet along the edge.
            var c1 = all[1].Transform.LocalPosition;
            var b3 = all.First(o => o.Name == "b_0_3").Transform.LocalPosition;
            Assert.True(Vector3.Distance(Vector3.Lerp(c0, c1, 0.3f), b3) < 1e-4f);
            // The bullet halfway along the edge is the edge's second marker.
            Assert.Contains(all.First(o => o.Name == "b_0_5"), check);
        }
        // Every pool copy has the same ring.
        var copy = p.m_bulletFactory.m_allBullets[5];
        var copyCheck = copy is BulletRadiationComponent cr ? cr.m_checkBullets : ((BulletTunnelComponent)copy).m_checkBullets;
        Assert.Equal(check.Count, copyCheck.Count);
        // The markers of a copy must be its own children. References to the ring it was copied
        // from would release it by another bullet's position.
        Assert.All(copyCheck, o => Assert.Equal(copy.Transform, o.Transform.Parent));
    }

    /// <summary>
    /// The scale is 1 + speed * time here: at speed -3 it is 0.94 after 0.02 s and -2 after 1 s.
    /// The radius is not held at 0; below it the ring grows again, turned inside out.
    /// </summary>
    public static TheoryData<float, float[]> RadiationGrowth => new()
    {
        // radius speed, expected scale of the start shape after 1, 2 and 50 steps
        { 1, new[] { 1.02f, 1.04f, 2f } },
        { -1, new[] { 0.98f, 0.96f, 0f } },
        { -3, new[] { 0.94f, 0.88f, -2f } },
    };

    [Theory]
    [MemberData(nameof(RadiationGrowth))]
    public void Radiation_scales_its_start_shape_by_the_radius(float speed, float[] scales)
    {
        var p = pattern(Bullet_type.radiation, d => ((BulletRadiationData)d).m_speedOfRadius = new CurveData(speed));
        var b = fire<BulletRadiationComponent>(p, Vector3.Zero, 30);
        var key0 = b.m_allBullets.First(o => o.Name == "key_0");
        // Compares with the saved start position, because the current one is rewritten in each
        // step and would carry rounding errors along.
        var start = (Vector3)ComponentHelper.GetSavedObject(key0, "localPosition")!;
        int[] at = { 1, 2, 50 };
        int done = 0;
        for (int k = 0; k < 3; k++)
        {
            // The step counts are totals from the firing, so each round runs only the steps still
            // missing.
            while (done < at[k]) { b.OnFixUpdate(); done++; }
            Assert.True(Vector3.Distance(start * scales[k], key0.Transform.LocalPosition) < 1e-3f, k + ": " + key0.Transform.LocalPosition);
        }
        // The ring keeps the turn Init gave it.
        Assert.Equal(30, b.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Tunnel_grows_by_scale_never_below_half_and_turns()
    {
        var p = pattern(Bullet_type.tunnel, d =>
        {
            var t = (BulletTunnelData)d;
            t.m_speedOfRadius = new FloatAnim(-1);
            t.m_speedOfAng = new FloatAnim(90);
        });
        var b = fire<BulletTunnelComponent>(p, Vector3.Zero, 270);
        for (int i = 0; i < 10; i++) b.OnFixUpdate();
        // 1 - 10 * 0.02 = 0.8.
        Assert.Equal(0.8f, b.Transform.LocalScale.X, 3);
        // The bullets are scaled by the inverse, 1.25, so that they keep their size while the ring
        // around them shrinks.
        Assert.Equal(1 / 0.8f, b.m_allBullets[3].Transform.LocalScale.X, 3);
        // After 50 steps the scale would be 0 without its lower limit of 0.5, and the inverse for
        // the bullets could not be formed.
        for (int i = 0; i < 40; i++) b.OnFixUpdate();
        // A second at 90 degrees a second: a quarter turn from the emit direction.
        Assert.Equal(0.5f, b.Transform.LocalScale.X, 3);
        Assert.Equal(2f, b.m_allBullets[0].Transform.LocalScale.X, 3);
        Assert.Equal(1f, MathF.Cos(b.Transform.EulerAngles.Z * MathF.PI / 180), 3);
    }

    [Theory]
    [InlineData(Bullet_type.radiation)]
    [InlineData(Bullet_type.tunnel)]
    public void Ring_is_released_when_every_marker_is_300_pixels_off_screen(Bullet_type kind)
    {
        var p = pattern(kind, d =>
        {
            // A high growth speed drives the markers off the screen within the 500 steps; the
            // tunnel's turning is stopped so that growth alone moves them.
            if (d is BulletRadiationData r) r.m_speedOfRadius = new CurveData(20);
            if (d is BulletTunnelData t) { t.m_speedOfRadius = new FloatAnim(20); t.m_speedOfAng = new FloatAnim(0); }
        });
        var b = p.m_bulletFactory.Alloc()!;
        b.Init(p, Vector3.Zero, 0);
        var check = b is BulletRadiationComponent rc ? rc.m_checkBullets : ((BulletTunnelComponent)b).m_checkBullets;
        int steps = 0;
        while (!b.OnFixUpdate()) { steps++; Assert.True(steps < 500); }
        Assert.All(check, m => Assert.True(NebrixCoord.IsOutside_game2d(m.Transform.Position, 300)));
        // Rules out a ring that is released right after firing, which the check of the markers
        // alone would not.
        Assert.True(steps > 5);
    }

    [Fact]
    public void Ring_without_markers_stays_until_clean_up()
    {
        // One corner and no bullets leave no marker. A test for all markers being outside is true
        // of an empty set, so the ring must not be released on that ground, even after 4 s of fast
        // growth.
        var p = pattern(Bullet_type.radiation, d => { var r = (BulletRadiationData)d; r.m_edgeCount = 1; r.m_bulletCount = 0; r.m_speedOfRadius = new CurveData(50); });
        var b = fire<BulletRadiationComponent>(p, Vector3.Zero, 0);
        for (int i = 0; i < 200; i++) Assert.False(b.OnFixUpdate());
    }

    [Theory]
    [InlineData(Bullet_type.radiation)]
    [InlineData(Bullet_type.tunnel)]
    public void Ring_with_start_radius_0_logs_and_ends_at_once(Bullet_type kind)
    {
        // Opened before the pattern is made, because the error is logged while the pool is built
        // and not when the bullet is fired.
        using var log = Log.Capture();
        var p = pattern(kind, d =>
        {
            if (d is BulletRadiationData r) r.m_startRadius = 0;
            if (d is BulletTunnelData t) t.m_startRadius = 0;
        });
        Assert.True(log.Contains(LogLevel.Error, "start radius must not be 0"));
        var b = p.m_bulletFactory.Alloc()!;
        b.Init(p, Vector3.Zero, 0);
        Assert.True(b.OnFixUpdate());
        // A scale relative to a radius of 0 would be 0 / 0, which is NaN and would spread to the
        // positions of all children.
        Assert.All(b.SceneObject.GetComponentsInChildren<Transform>(true), t => Assert.False(float.IsNaN(t.Position.X)));
    }

    // ---------- laser ----------

    [Fact]
    public void Laser_turns_from_its_emit_direction_and_ends_after_its_life()
    {
        // Uses the record's defaults: no movement, a turn of 10 degrees a second and a life of 6
        // s.
        var p = pattern(Bullet_type.laser);
        var b = fire<BulletLaserComponent>(p, new Vector3(0.5f, 1, 0), 270);
        Assert.False(b.GetCollider()!.Enabled);
        int steps = 0;
        while (!b.OnFixUpdate())
        {
            steps++;
            Assert.Equal(new Vector3(0.5f, 1, 0), b.Transform.Position);
            // 50 steps are 1 s, so 270 degrees become 280. Repeat brings the angle into one turn
            // before the comparison.
            if (steps == 50) Assert.Equal(280, NebrixMath.Repeat(b.Transform.EulerAngles.Z, 360), 2);
            // The laser is harmless for its first half second: the collider is off when it is
            // fired and comes on in step 25.
            Assert.Equal(steps >= 25, b.GetCollider()!.Enabled);
            Assert.True(steps < 1000);
        }
        // Released in the first step whose life exceeds 6 s.
        Assert.InRange(b.m_lifeTime, 6f, 6.021f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Laser_with_a_life_of_1_or_less_has_no_time_limit(float life)
    {
        var p = pattern(Bullet_type.laser, d => ((BulletLaserData)d).m_life = life);
        var b = fire<BulletLaserComponent>(p, Vector3.Zero, 0);
        // 400 steps are 8 s, more than the default life of 6 s, so a fallback to that default
        // would fail here too.
        for (int i = 0; i < 400; i++) Assert.False(b.OnFixUpdate());
    }

    [Fact]
    public void Laser_travels_along_its_move_angle_while_it_turns()
    {
        var p = pattern(Bullet_type.laser, d => { d.m_speed = new FloatAnim(0.1f); ((BulletLaserData)d).m_moveAng = new FloatAnim(90); });
        var b = fire<BulletLaserComponent>(p, Vector3.Zero, 0);
        for (int i = 0; i < 5; i++) b.OnFixUpdate();
        // Fired at 0 degrees but moved at 90: the way goes straight up, 0.06 units a step,
        // independent of where the laser points.
        Assert.Equal(0, b.Transform.Position.X, 4);
        Assert.Equal(5 * 0.06f, b.Transform.Position.Y, 4);
        // Five steps are 0.1 s, which at 10 degrees a second is 1 degree of turn.
        Assert.Equal(1f, b.GetAng(), 3);
    }

    /// <summary>
    /// Width, drawn size, collider size. The collider is narrower than the picture in every preset,
    /// and 4, which has no preset of its own, gives the sizes of 1.
    /// </summary>
    public static TheoryData<int, float, float> LaserWidths => new()
    {
        { 1, 0.6f, 0.16f },
        { 2, 1.2f, 0.8f },
        { 3, 3f, 2.6f },
        { 4, 0.6f, 0.16f },
    };

    [Theory]
    [MemberData(nameof(LaserWidths))]
    public void Laser_width_presets(int width, float drawn, float collider)
    {
        var p = pattern(Bullet_type.laser, d => ((BulletLaserData)d).m_width = width);
        // An object from the middle of the pool, to show that the width reaches the copies too.
        var b = p.m_bulletFactory.m_allBullets[3];
        var image = b.Transform.Find("image")!;
        Assert.Equal(drawn, image.SceneObject.GetComponent<SpriteRenderer>()!.Size.X, 3);
        Assert.Equal(collider, image.SceneObject.GetComponent<CapsuleCollider2D>()!.Size.X, 3);
        // The picture is turned by a quarter, so its X size lies across the laser and is the width
        // that the preset sets.
        Assert.Equal(90, image.LocalEulerAngles.Z, 3);
        Assert.Equal(21, p.m_bulletFactory.m_allBullets.Count);
    }
}
