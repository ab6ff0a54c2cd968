/*
 * Plays single emitter patterns through the fixture's manager and compares the bullets they lay
 * with layouts worked out by hand. The layout tests mostly go through firstShot, which freezes the
 * bullets and takes one step; relative then turns their positions into playfield widths from the
 * emitter, and near compares them. Expected arrays are written in shot order, so a changed laying
 * order fails a test even when the same points are covered. The trail and ring tests step the
 * manager themselves, because they check timing: when shots fall, and when trail bullets move from
 * m_tmpBullets, where they are held, to GetBullets.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Kinds;

/// <summary>The shots of the laser, area, trail and ring emitter kinds.</summary>
public class EmitterKindTests : ShooterFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the room is entered again before each
    /// one.
    /// </summary>
    public EmitterKindTests() => EnterRoom();

    static float L => NebrixCoord.GetWorldLen1();

    /// <summary>Bullet positions relative to the emitter, in playfield widths, in shot order.</summary>
    static List<Vector2> relative(NebrixPattern p)
    {
        // The emitter component must exist by now, so a pattern has to be played before it is
        // passed in. Z is dropped and the list keeps the order of GetBullets.
        var at = p.m_emitterComponent!.Transform.Position;
        return p.GetBullets().Select(b => new Vector2((b.Transform.Position.X - at.X) / L, (b.Transform.Position.Y - at.Y) / L)).ToList();
    }

    static void near(Vector2 expected, Vector2 actual)
    {
        // The tolerance is a ten-thousandth of a playfield width, enough for float rounding but
        // far below the smallest spacing in the tables.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, expected + " vs " + actual);
    }

    /// <summary>A pattern whose emitter fires its first shot in the first step, its bullets standing still.</summary>
    NebrixPattern firstShot(Emitter_type e, Action<EmitterData> edit)
    {
        var p = Pattern(e, Bullet_type.single, q =>
        {
            // With speed 0 the bullets are still where they were laid once the step is over, so
            // their positions are the layout itself.
            q.m_bulletData!.m_speed = new FloatAnim(0);
            edit(q.m_emitterData!);
        });
        Play(p);
        // Exactly one step: callers expect EmitCount to be 1 afterwards, and a second shot would
        // add bullets to the compared list.
        Mgr.OnFixUpdate();
        return p;
    }

    /// <summary>
    /// A count of n gives the centre plus n - 1 bullets on each side, one side finished before the
    /// other: 3 gives 0, then -0.3 and -0.6, then 0.3 and 0.6. A fraction is dropped, so 2.7 lays
    /// the same row as 2, and 0 or less lays nothing.
    /// </summary>
    public static TheoryData<float, float, float[]> LaserRows => new()
    {
        // count, angle, expected x offsets (playfield widths; the rows at 270 run left and right)
        { 2, 270, new[] { 0f, -0.3f, 0.3f } },
        { 1, 270, new[] { 0f } },
        { 2.7f, 270, new[] { 0f, -0.3f, 0.3f } },
        { 3, 270, new[] { 0f, -0.3f, -0.6f, 0.3f, 0.6f } },
        { 0, 270, new float[0] },
        { -2, 270, new float[0] },
    };

    [Theory]
    [MemberData(nameof(LaserRows))]
    public void Laser_row_of_2n_minus_1_bullets(float count, float angle, float[] xs)
    {
        var p = firstShot(Emitter_type.laser, d =>
        {
            var l = (EmitterLaserData)d;
            l.m_count = new FloatAnim(count);
            l.m_initAng = new FloatAnim(angle);
        });
        var rel = relative(p);
        Assert.Equal(xs.Length, rel.Count);
        for (int i = 0; i < xs.Length; i++) near(new Vector2(xs[i], 0), rel[i]);
        // The bullets fly parallel: each carries the row's own angle, with no fan.
        Assert.All(p.GetBullets(), b => Assert.Equal(angle, b.m_ang_deg));
        // EmitCount counts shots, not bullets, so it is 1 for the empty rows too.
        Assert.Equal(1, p.m_emitterComponent!.EmitCount);
    }

    [Fact]
    public void Laser_row_at_90_degrees_runs_left_and_right_too()
    {
        // Mirrors the 270 rows. The side laid first lies at the angle minus 90 degrees: 270 gives
        // 180, so -0.3 comes first, while 90 gives 0, so 0.3 does.
        var p = firstShot(Emitter_type.laser, d => d.m_initAng = new FloatAnim(90));
        // u = (cos 0, sin 0): the +u side is the right.
        var rel = relative(p);
        near(new Vector2(0, 0), rel[0]);
        near(new Vector2(0.3f, 0), rel[1]);
        near(new Vector2(-0.3f, 0), rel[2]);
    }

    /// <summary>
    /// A cell is laid when its left edge is inside the rectangle, even if it overhangs on the
    /// right. At width 0.5 the left edge is -0.25, so cells of 0.2 start at -0.25, -0.05 and 0.15,
    /// and the last one ends at 0.35. The offset moves row 1 only: with -0.05 its cells start at
    /// -0.3, -0.1 and 0.1, and a fourth at 0.3 would be outside.
    /// </summary>
    public static TheoryData<float, float[], float[]> RectRows => new()
    {
        // row offset, expected centres x of row 0 and of row 1
        { 0, new[] { -0.15f, 0.05f, 0.25f }, new[] { -0.15f, 0.05f, 0.25f } },
        { 0.05f, new[] { -0.15f, 0.05f, 0.25f }, new[] { -0.1f, 0.1f, 0.3f } },
        { -0.05f, new[] { -0.15f, 0.05f, 0.25f }, new[] { -0.2f, 0.0f, 0.2f } },
    };

    [Theory]
    [MemberData(nameof(RectRows))]
    public void Area_rect_lays_rows_from_the_bottom_and_cells_from_the_left(float offset, float[] row0, float[] row1)
    {
        var p = firstShot(Emitter_type.area_rect, d =>
        {
            var r = (EmitterAreaRectData)d;
            r.m_rectWidth = new FloatAnim(0.5f);
            r.m_rectHeight = new FloatAnim(0.2f);
            r.m_cell_width = new FloatAnim(0.2f);
            r.m_cell_height = new FloatAnim(0.15f);
            r.m_offset_width = offset;
            // Without scatter each bullet sits on its cell's centre, which is what makes exact
            // positions comparable.
            r.m_isRandom = false;
        });
        var rel = relative(p);
        // Rows with bottoms -0.1 and 0.05: centres at y -0.025 and 0.125.
        var expected = row0.Select(x => new Vector2(x, -0.025f)).Concat(row1.Select(x => new Vector2(x, 0.125f))).ToList();
        Assert.Equal(expected.Count, rel.Count);
        // The index runs through the whole bottom row before the upper one, so this checks the
        // laying order as well as the places.
        for (int i = 0; i < expected.Count; i++) near(expected[i], rel[i]);
    }

    [Fact]
    public void Area_rect_scatter_stays_inside_each_cell()
    {
        var p = firstShot(Emitter_type.area_rect, d => ((EmitterAreaRectData)d).m_rectHeight = new FloatAnim(0.5f));
        var rel = relative(p);
        // 1.1 by 0.5 in the default cells of 0.14 by 0.11: 8 cells by 5 rows.
        Assert.Equal(40, rel.Count);
        // Bullets come row by row, eight to a row. Index 11 is row 1, column 3, so its x must lie
        // between -0.13 and 0.01 and its y between -0.14 and -0.03. The bounds are those of the
        // cell, not the rectangle: the eighth column ends at 0.57, past the edge at 0.55.
        for (int i = 0; i < rel.Count; i++)
        {
            int row = i / 8, col = i % 8;
            Assert.InRange(rel[i].X, -0.55f + col * 0.14f - 1e-4f, -0.55f + (col + 1) * 0.14f + 1e-4f);
            Assert.InRange(rel[i].Y, -0.25f + row * 0.11f - 1e-4f, -0.25f + (row + 1) * 0.11f + 1e-4f);
        }
    }

    /// <summary>
    /// A null log means the log is not checked, not that it must be empty. The 0.0001 row would
    /// need about 11000 by 11000 cells, so it ends at MaxBullets instead. A circle whose radius
    /// only equals its ring spacing gets no ring.
    /// </summary>
    public static TheoryData<string, float, float, float, int, string?> BrokenAreas => new()
    {
        // kind, size (height or radius), cell (width or spacing), cell height, expected bullets, log
        { "rect", 0, 0.1f, 0.1f, 0, null },
        { "rect", 0.2f, 0, 0.1f, 0, "area_rect cell size not above 0" },
        { "rect", 0.2f, 0.1f, -1, 0, "area_rect cell size not above 0" },
        { "rect", 1.1f, 0.0001f, 0.0001f, EmitterAreaRectComponent.MaxBullets, "area_rect shot cut at" },
        { "circle", 0.05f, 0.05f, 0, 0, null },
        { "circle", 0.5f, 0, 0, 0, null },
        { "circle", 0.5f, -0.1f, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(BrokenAreas))]
    public void Areas_without_room_or_with_cells_of_no_size_fire_nothing_and_never_hang(string kind, float size, float cell, float cellHeight, int expected, string? log)
    {
        // Opened before the shot, because the error is logged while firstShot runs.
        using var capture = Log.Capture();
        var p = firstShot(kind == "rect" ? Emitter_type.area_rect : Emitter_type.area_circle, d =>
        {
            // One edit serves both kinds: size is the height of a rectangle or the radius of a
            // circle, and cellHeight is not used for a circle.
            if (d is EmitterAreaRectData r)
            {
                r.m_rectHeight = new FloatAnim(size);
                r.m_cell_width = new FloatAnim(cell);
                r.m_cell_height = new FloatAnim(cellHeight);
            }
            else if (d is EmitterAreaCircleData c)
            {
                c.m_radius = new FloatAnim(size);
                c.m_cellRadius = new FloatAnim(cell);
            }
        });
        Assert.Equal(expected, p.GetBullets().Count);
        // The shot still counts.
        Assert.Equal(1, p.m_emitterComponent!.EmitCount);
        if (log != null) Assert.True(capture.Contains(LogLevel.Error, log));
    }

    [Fact]
    public void Area_circle_lays_rings_from_the_centre_outward()
    {
        var p = firstShot(Emitter_type.area_circle, d =>
        {
            var c = (EmitterAreaCircleData)d;
            c.m_radius = new FloatAnim(0.5f);
            c.m_cellRadius = new FloatAnim(0.15f);
            c.m_count = new FloatAnim(8);
            c.m_offset = 10;
            c.m_initAng = new FloatAnim(200);
        });
        var rel = relative(p);
        Assert.Equal(24, rel.Count);
        // Ring k lies at (k + 0.5) * 0.15. A fourth ring would be at 0.525, outside the radius of
        // 0.5, which leaves 3 rings of 8 bullets.
        float[] radii = { 0.075f, 0.225f, 0.375f };
        for (int k = 0; k < 3; k++)
            for (int i = 0; i < 8; i++)
            {
                // Each ring is turned 10 degrees further than the one inside it, and its bullets
                // are 360 / 8 = 45 degrees apart. Bullet 2 of ring 1 is therefore at 100 degrees.
                float th = (10 * k + 45 * i) * MathF.PI / 180;
                near(new Vector2(radii[k] * MathF.Cos(th), radii[k] * MathF.Sin(th)), rel[k * 8 + i]);
            }
        // The initial angle of 200 sets the flight direction only; the layout above starts at 0
        // degrees regardless.
        Assert.All(p.GetBullets(), b => Assert.Equal(200, b.m_ang_deg));
    }

    [Fact]
    public void Area_grid_turns_and_scales_with_the_emitter_object()
    {
        var p = Pattern(Emitter_type.area_rect, Bullet_type.single, q =>
        {
            var r = (EmitterAreaRectData)q.m_emitterData!;
            r.m_rectWidth = new FloatAnim(0.2f);
            r.m_rectHeight = new FloatAnim(0.1f);
            r.m_cell_width = new FloatAnim(0.2f);
            r.m_cell_height = new FloatAnim(0.1f);
            r.m_isRandom = false;
        });
        Play(p);
        var ec = p.m_emitterComponent!;
        // The placement can only be changed after Play, which provides the component. The shots
        // are then made by direct calls, so no manager step moves the emitter in between.
        ec.Transform.LocalScale = new Vector3(2, 2, 1);
        ec.Transform.EulerAngles = new Vector3(0, 0, 90);
        var list = ((EmitterAreaRectComponent)ec).DoEmit_area_rect();
        // One cell whose centre is the rectangle's centre: at the emitter whatever the placement.
        Assert.Single(list);
        Assert.True(Vector3.Distance(ec.Transform.Position, list[0].Transform.Position) < 1e-4f);
        ((EmitterAreaRectData)p.m_emitterData!).m_rectWidth = new FloatAnim(0.4f);
        // The record is read again at each call, so the new width counts at once, and the list
        // holds this call's bullets only.
        list = ((EmitterAreaRectComponent)ec).DoEmit_area_rect();
        // Cells at x -0.1 and 0.1 turn onto the y axis, twice as far.
        Assert.Equal(2, list.Count);
        var d0 = (list[0].Transform.Position - ec.Transform.Position) / L;
        Assert.Equal(0, d0.X, 3);
        // Worked for the first cell: x -0.1 doubles to -0.2, and a quarter turn takes (-0.2, 0) to
        // (0, -0.2).
        Assert.Equal(-0.2f, d0.Y, 3);
    }

    [Fact]
    public void Trail_holds_its_line_while_laying_then_lets_it_go_at_once()
    {
        // The bullets need a speed here, or standing still would not prove that they are held.
        var p = Pattern(Emitter_type.trail, Bullet_type.single, q => q.m_bulletData!.m_speed = new FloatAnim(0.1f));
        Play(p);
        var ec = (EmitterTrailComponent)p.m_emitterComponent!;
        float left = NebrixCoord.Nebrix2game(0.025f, 0).X, right = NebrixCoord.Nebrix2game(0.975f, 0).X;
        Vector3? firstAt = null;
        while (Mgr.UpdateTime <= 1f + 1e-4f)
        {
            Mgr.OnFixUpdate();
            // The step that passes 1 s is the one that releases the line, so the loop must leave
            // before the checks on held bullets. The small margin absorbs the rounding of summed
            // steps.
            if (Mgr.UpdateTime > 1f + 1e-4f) break;
            Assert.Empty(p.GetBullets());
            // Set on the first pass only. The index also requires a bullet to be laid in the very
            // first step.
            firstAt ??= ec.m_tmpBullets[0].Transform.Position;
            // Held bullets do not move.
            Assert.Equal(firstAt.Value, ec.m_tmpBullets[0].Transform.Position);
            Assert.InRange(ec.Transform.Position.X, left - 1e-3f, right + 1e-3f);
        }
        // Strictly more than 0.08 s apart on 0.02 s steps: one shot every fifth step over the first second.
        Assert.Empty(ec.m_tmpBullets);
        // Shots 0.1 s apart make 10 in one second, or 11 when one falls on the closing step.
        Assert.InRange(p.GetBullets().Count, 10, 11);
        var laid = p.GetBullets().Select(b => b.Transform.Position).ToList();
        Assert.True(laid[0].X < laid[^1].X);
        Mgr.OnFixUpdate();
        // One step after release even the bullet laid last has moved, so the line goes as a whole
        // and not bullet by bullet.
        Assert.All(p.GetBullets().Select((b, i) => (b, i)), t => Assert.NotEqual(laid[t.i], t.b.Transform.Position));
        int count = p.GetBullets().Count;
        while (Mgr.UpdateTime < 7.9f) Mgr.OnFixUpdate();
        // Nothing is fired between the release and the next cycle, which begins at 8 s: the two
        // loops stop just before and just after it.
        Assert.Equal(count, ec.EmitCount);
        while (Mgr.UpdateTime < 8.05f) Mgr.OnFixUpdate();
        Assert.NotEmpty(ec.m_tmpBullets);
    }

    [Fact]
    public void Trail_cut_by_the_window_keeps_its_line_until_release()
    {
        // The window closes at 0.5 s, before the second of laying is over. The 100 steps below
        // cover 2 s, well past the usual release, and the line is still held.
        var p = Pattern(Emitter_type.trail, Bullet_type.single, q => q.m_emitterData!.m_endTime_s = 0.5f);
        Play(p);
        var ec = (EmitterTrailComponent)p.m_emitterComponent!;
        for (int i = 0; i < 100; i++) Mgr.OnFixUpdate();
        Assert.Empty(p.GetBullets());
        // A copy is needed, because cleaning the emitter empties m_tmpBullets while the bullets
        // themselves are checked later.
        var held = ec.m_tmpBullets.ToList();
        Assert.NotEmpty(held);
        p.CleanCache_emitter();
        Assert.Empty(ec.m_tmpBullets);
        // Hiding takes time, so the bullets are only checked for being inactive once it has ended.
        LetHidesEnd();
        Assert.All(held, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Trail_with_no_positive_repeat_time_lays_over_the_whole_window_and_logs()
    {
        using var log = Log.Capture();
        var p = Pattern(Emitter_type.trail, Bullet_type.single, q => q.m_emitterData!.m_repeatTime = 0);
        Play(p);
        for (int i = 0; i < 20; i++) Mgr.OnFixUpdate();
        Assert.True(log.Contains(LogLevel.Error, "trail repeat time not above 0"));
        Assert.NotEmpty(((EmitterTrailComponent)p.m_emitterComponent!).m_tmpBullets);
    }

    /// <summary>
    /// The expected lines start with the tag passed to CheckValidCore, here "t". An emit time equal
    /// to the repeat time is already refused, as the row with 3 and 3 shows.
    /// </summary>
    public static TheoryData<string, EmitterData, bool, string?> TrailChecks => new()
    {
        { "defaults", new EmitterTrailData(Bullet_type.single), true, null },
        { "no path", new EmitterTrailData(Bullet_type.single) { m_animType = EmitterAnimType.none }, false, "[t] animType can not be none" },
        { "no repeat", new EmitterTrailData(Bullet_type.single) { m_repeatTime = 0 }, false, "[t] repeat time can not <= 0" },
        { "short repeat", new EmitterTrailData(Bullet_type.single) { m_repeatTime = 3, m_emitTime = 3 }, false, "[t] m_emitTime>=m_repeatTime" },
        { "circle count", new EmitterAreaCircleData(Bullet_type.single) { m_count = new FloatAnim(2) }, false, null },
        { "rect width", new EmitterAreaRectData(Bullet_type.single) { m_rectWidth = new FloatAnim(2) }, false, null },
        { "laser", new EmitterLaserData(Bullet_type.laser), true, null },
    };

    [Theory]
    [MemberData(nameof(TrailChecks))]
    public void Record_checks_of_the_kinds(string name, EmitterData d, bool ok, string? line)
    {
        using var log = Log.Capture();
        Assert.True(ok == d.CheckValidCore("t"), name);
        if (line != null) Assert.True(log.Contains(LogLevel.Error, line), name);
    }

    [Theory]
    [InlineData(Emitter_type.radiation, Bullet_type.radiation)]
    [InlineData(Emitter_type.tunnel, Bullet_type.tunnel)]
    public void Ring_emitters_fire_one_ring_per_second(Emitter_type e, Bullet_type b)
    {
        var p = Pattern(e, b);
        Play(p);
        var times = new List<float>();
        int last = 0;
        // 150 steps of 0.02 s make 3 s, which holds shots at about 0, 1 and 2 s.
        for (int i = 0; i < 150; i++)
        {
            Mgr.OnFixUpdate();
            if (p.m_emitterComponent!.EmitCount != last) { last = p.m_emitterComponent.EmitCount; times.Add(Mgr.UpdateTime); }
        }
        Assert.Equal(3, times.Count);
        // A shot can come one step late, hence 1 s plus 0.02 s and a little for rounding.
        Assert.InRange(times[1] - times[0], 1f, 1.021f);
        Assert.Equal(3, p.GetBullets().Count);
        Assert.All(p.GetBullets(), x => Assert.Equal(270, x.m_ang_deg));
    }
}
