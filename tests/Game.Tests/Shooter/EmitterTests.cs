/*
 * Tests when emitters shoot, where they stand or travel, and how the fan spreads its bullets.
 * Patterns are built with an edit of their data, started with Play and advanced through
 * Mgr.OnFixUpdate, one fixed step per call; shotTimes reads the clock whenever the shot counter
 * rises. Some tests call UpdateAnim or Emit directly to leave the clock out. Two tests change the
 * static fixed step to a quarter second, so that times add up without rounding, and put it back
 * afterwards.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>Emitter timing on the pattern clock, shots, paths and creation.</summary>
public class EmitterTests : ShooterFixture
{
    public EmitterTests() => EnterRoom();

    /// <summary>Clock times of the shots over n pattern steps.</summary>
    static List<float> shotTimes(NebrixPattern p, int steps)
    {
        var times = new List<float>();
        int last = 0;
        for (int i = 0; i < steps; i++)
        {
            Mgr.OnFixUpdate();
            var ec = p.m_emitterComponent!;
            if (ec.EmitCount != last)
            {
                // The counter may rise by one per step at most; two shots in one step would
                // otherwise be recorded as a single time.
                Assert.Equal(last + 1, ec.EmitCount);
                last = ec.EmitCount;
                times.Add(Mgr.UpdateTime);
            }
        }
        return times;
    }

    /// <summary>
    /// Only the emitter data is edited here; bullets keep the values that the fixture's Pattern
    /// gives them.
    /// </summary>
    static NebrixPattern single(Action<EmitterData> edit) =>
        Pattern(Emitter_type.point_single, Bullet_type.single, p => edit(p.m_emitterData!));

    [Fact]
    public void First_shot_at_the_window_start_then_strictly_after_each_interval()
    {
        var p = single(d => { d.m_startTime_s = 2; d.m_endTime_s = 4; d.m_cycleEmit = new FloatAnim(0.4f); });
        Play(p);
        // 250 steps of 0.02 s make 5 s, one second past the window's end.
        var times = shotTimes(p, 250);
        Assert.InRange(times[0], 2f, 2.02f);
        // One step earlier the clock was still before the window, so no possible step was missed.
        Assert.True(times[0] - 0.02f < 2f);
        for (int i = 1; i < times.Count; i++)
        {
            float gap = times[i] - times[i - 1];
            // A shot comes on the first step after the interval has passed, so the gap is above
            // 0.4 and at most one step longer. The tiny terms allow for float rounding.
            Assert.InRange(gap, 0.4f + 1e-6f, 0.42f + 1e-4f);
        }
        // No shot once the window closed, but the bullets still move.
        Assert.True(times[^1] <= 4f);
        Assert.Equal(times.Count, p.GetBullets().Count);
        var b = p.GetBullets()[0];
        var at = b.Transform.Position;
        Mgr.OnFixUpdate();
        Assert.NotEqual(at, b.Transform.Position);
    }

    [Fact]
    public void A_shot_falls_on_the_window_edges_but_never_on_its_due_time()
    {
        // Quarter-second steps add up exactly, so the clock lands on the window edges and on the due times.
        Time.FixedDeltaTime = 0.25f;
        // The step length is static and outlives the test, so it has to be restored even when an
        // assertion throws.
        try
        {
            // Both window edges belong to the window: the clock reaches 1 and 2.5 exactly and a
            // shot falls on each.
            var p = single(d => { d.m_startTime_s = 1; d.m_endTime_s = 2.5f; d.m_cycleEmit = new FloatAnim(0.5f); });
            Play(p);
            // Due at 1.5 and 2.25: each shot comes one step after.
            Assert.Equal(new[] { 1f, 1.75f, 2.5f }, shotTimes(p, 20));
        }
        finally { Time.FixedDeltaTime = Time.DefaultFixedDeltaTime; }
    }

    /// <summary>
    /// A repeat time other than 0 drives the path by seconds; with 0, the life fraction times the
    /// count does. Negative values turn every second pass around, and forth and back together count
    /// as one cycle. At 5 s with -4, 5 / 4 = 1.25 lies in the second pass, giving 1 - 0.25 = 0.75
    /// in cycle 0. With count -3 and life 0.9, 2.7 is the third pass: 0.7 forth, cycle 1.
    /// </summary>
    public static TheoryData<string, float, int, float, float, float, int> AnimCycles => new()
    {
        // name, repeat time, repeat count, seconds since start, life fraction, path fraction, cycle
        { "once", 0, 1, 9, 0.3f, 0.3f, 0 },
        { "every 4 s", 4, 1, 5, 0.9f, 0.25f, 1 },
        { "forth over 4 s", -4, 1, 3, 0.9f, 0.75f, 0 },
        { "back over 4 s", -4, 1, 5, 0.9f, 0.75f, 0 },
        { "forth again", -4, 1, 9, 0.9f, 0.25f, 1 },
        { "three passes", 0, 3, 9, 0.9f, 0.7f, 2 },
        { "three forth and back, forth", 0, -3, 9, 0.1f, 0.3f, 0 },
        { "three forth and back, back", 0, -3, 9, 0.6f, 0.2f, 0 },
        { "three forth and back, forth again", 0, -3, 9, 0.9f, 0.7f, 1 },
    };

    [Theory]
    [MemberData(nameof(AnimCycles))]
    public void The_path_runs_over_its_repeats_forth_and_back_for_negative_ones(string name, float repeatTime, int repeatCount, float t, float n, float a, int cycle)
    {
        var p = single(d => { d.m_animType = EmitterAnimType.line_h1; d.m_repeatTime = repeatTime; d.m_repeatCount = repeatCount; });
        Play(p);
        var ec = p.m_emitterComponent!;
        // Time and life fraction are passed in directly, so pairs can be tested that the clock
        // would not give together.
        ec.UpdateAnim(t, n);
        // line_h1 covers 0.025 to 0.975 of the width, so a path fraction of 0.25 stands at 0.025 +
        // 0.2375 = 0.2625.
        Assert.True(MathF.Abs(NebrixCoord.Nebrix2game(0.025f + 0.95f * a, 0).X - ec.Transform.Position.X) < 1e-3f, name + ": x " + ec.Transform.Position.X);
        Assert.Equal(cycle, ec.GetEmitterAnim_cnt());
    }

    [Fact]
    public void The_life_fraction_counts_from_the_window_start()
    {
        Time.FixedDeltaTime = 0.25f;
        try
        {
            var p = single(d => { d.m_startTime_s = 2; d.m_endTime_s = 6; d.m_animType = EmitterAnimType.line_h1; });
            Play(p);
            // At clock 4 the fraction is (4 - 2) / (6 - 2) = 0.5; counted from 0 it would be 4 /
            // 6. Half the path is 0.025 + 0.475, the middle of the playfield.
            var ec = p.m_emitterComponent!;
            while (Mgr.UpdateTime < 4f) Mgr.OnFixUpdate();
            Assert.Equal(0.5f, ec.GetTimeNormalized());
            Assert.True(MathF.Abs(NebrixCoord.Nebrix2game(0.5f, 0).X - ec.Transform.Position.X) < 1e-3f);
        }
        finally { Time.FixedDeltaTime = Time.DefaultFixedDeltaTime; }
    }

    [Fact]
    public void Interval_follows_its_curve_at_each_shot()
    {
        // 0.5 s at the window start falling to 0.1 s at its end (10 s).
        var p = single(d => { d.m_endTime_s = 10; d.m_cycleEmit = new FloatAnim { m_curve = AnimCurve.Linear(0, 0.5f, 1, 0.1f) }; });
        Play(p);
        var times = shotTimes(p, 500);
        for (int i = 1; i < times.Count; i++)
        {
            // The interval is read at the previous shot and then kept: after a shot at 5 s it is
            // 0.5 - 0.4 x 0.5 = 0.3 s.
            float due = 0.5f - 0.4f * (times[i - 1] / 10f);
            Assert.InRange(times[i] - times[i - 1], due, due + 0.02f + 1e-4f);
        }
    }

    public static TheoryData<string, FloatAnim> TinyIntervals => new()
    {
        { "zero", new FloatAnim(0) },
        { "negative", new FloatAnim(-3) },
        { "NaN", new FloatAnim(float.NaN) },
        { "no keys", new FloatAnim { m_curve = new AnimCurve() } },
    };

    [Theory]
    [MemberData(nameof(TinyIntervals))]
    public void Tiny_or_broken_intervals_fire_every_thirtieth_of_a_second_and_never_stop(string name, FloatAnim interval)
    {
        var p = single(d => d.m_cycleEmit = interval);
        Play(p);
        using var log = Log.Capture();
        var times = shotTimes(p, 100);
        // Zero and negative intervals are raised to the minimum too, but these two checks cover
        // only the rows that must also log an error.
        if (name == "NaN") Assert.True(log.Contains(LogLevel.Error, "m_cycleEmit gives no number"));
        if (name == "no keys") Assert.True(log.Contains(LogLevel.Error, "FloatAnim without keys"));
        // 1/30 s lies between one and two steps: a shot every second step.
        Assert.True(times.Count == 50, name + " " + times.Count);
        // Comparisons with NaN are false, so a clock could never pass such a due time and the
        // emitter would fall silent.
        Assert.False(float.IsNaN(p.m_emitterComponent!.NextEmitTime), name);
    }

    [Fact]
    public void Empty_window_has_normalised_time_0_and_a_finite_next_shot()
    {
        // Start equals end, so a plain division would be 0 / 0. The fraction is 0 instead, which
        // reads the curve's first key and gives an interval of 1 s; the NaN at the other end must
        // not leak in.
        var p = single(d => { d.m_startTime_s = 0; d.m_endTime_s = 0; d.m_cycleEmit = new FloatAnim { m_curve = AnimCurve.Linear(0, 1, 1, float.NaN) }; });
        Play(p);
        var ec = p.m_emitterComponent!;
        Assert.Equal(0, ec.GetTimeNormalized());
        // Called directly, so the shot does not depend on the clock being inside the empty window.
        ec.Emit();
        Assert.False(float.IsNaN(ec.NextEmitTime));
        Assert.Equal(1f, ec.NextEmitTime - ec.LastEmitTime, 4);
    }

    [Fact]
    public void A_missing_template_makes_the_pattern_skip()
    {
        var room = Logic.m_gameNebrix!;
        SceneObject.Destroy(room.m_trEmitter!.Find("point_multi")!.SceneObject);
        // The frame lets the destruction take effect before Play looks for the template.
        Host.Frame();
        var fan = Pattern(Emitter_type.point_multi, Bullet_type.single);
        var shot = single(d => { });
        using var log = Log.Capture();
        // Both patterns are played together to show that the one without a template does not hold
        // up the other.
        Play(fan, shot);
        Assert.Null(fan.m_emitterComponent);
        Assert.True(log.Contains(LogLevel.Error, "createEmitter point_multi"));
        for (int i = 0; i < 10; i++) Mgr.OnFixUpdate();
        Assert.NotEmpty(shot.GetBullets());
        Assert.Empty(fan.GetBullets());
    }

    [Fact]
    public void Without_a_path_the_emitter_stays_at_the_boss_plus_its_offset()
    {
        var boss = BossBehaviour.Instance!;
        var p = single(d => d.m_startPos = new Vector3(0.1f, -0.2f, 0));
        Play(p);
        var ec = p.m_emitterComponent!;
        // Nebrix2game converts points, not distances; subtracting the converted zero point leaves
        // just the offset in world units.
        var expected = boss.Transform.Position + NebrixCoord.Nebrix2game(new Vector3(0.1f, -0.2f, 0)) - NebrixCoord.Nebrix2game(Vector3.Zero);
        Assert.True(Vector3.Distance(expected, ec.Transform.Position) < 1e-4f);
        // The boss position is taken when the pattern starts. Moving the boss afterwards must not
        // drag the emitter along.
        boss.Transform.Position += new Vector3(1, 0, 0);
        Mgr.OnFixUpdate();
        Assert.True(Vector3.Distance(expected, ec.Transform.Position) < 1e-4f);
        // The shot of the step above also has to be counted on the boss.
        Assert.True(boss.m_shootCount >= 1);
    }

    [Fact]
    public void Animation_cycles_of_a_repeat_time()
    {
        var p = single(d => { d.m_animType = EmitterAnimType.line_h1; d.m_repeatTime = 4; });
        Play(p);
        var ec = p.m_emitterComponent!;
        var seen = new List<int>();
        // 500 steps are 10 s, or 2.5 cycles of 4 s, so the third cycle is reached but not
        // finished.
        for (int i = 0; i < 500; i++)
        {
            Mgr.OnFixUpdate();
            // Notes each change and not each distinct value, so a jump back to an earlier cycle
            // would show up in the list.
            if (seen.Count == 0 || seen[^1] != ec.GetEmitterAnim_cnt()) seen.Add(ec.GetEmitterAnim_cnt());
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        // line_h1 runs from 0.025 to 0.975 of the playfield width over each cycle.
        var left = NebrixCoord.Nebrix2game(0.025f, 0).X;
        var right = NebrixCoord.Nebrix2game(0.975f, 0).X;
        Assert.InRange(ec.Transform.Position.X, left - 1e-3f, right + 1e-3f);
    }

    [Fact]
    public void Fan_of_two_spans_its_range_around_the_middle()
    {
        var p = Pattern(Emitter_type.point_multi, Bullet_type.single, q =>
        {
            var d = (EmitterPointMultiData)q.m_emitterData!;
            // The fraction is cut off, 2.9 giving two bullets. They stand on the ends of the
            // range: 270 - 45 = 225 and 270 + 45 = 315.
            d.m_count = new FloatAnim(2.9f);
            d.m_range = new FloatAnim(90);
        });
        Play(p);
        Mgr.OnFixUpdate();
        Assert.Equal(new[] { 225f, 315f }, p.GetBullets().Select(b => b.m_ang_deg));
    }

    /// <summary>
    /// A single bullet takes the middle, 270, and a count of 0 gives none. With m_isOut false the
    /// middle turns to 90, and three bullets over the fixture's range of 90 degrees stand 45 apart.
    /// </summary>
    [Theory]
    [InlineData(1, true, new[] { 270f })]
    [InlineData(0, true, new float[0])]
    [InlineData(3, false, new[] { 45f, 90f, 135f })]
    public void Fan_counts_and_direction(float count, bool isOut, float[] angles)
    {
        var p = Pattern(Emitter_type.point_multi, Bullet_type.single, q =>
        {
            var d = (EmitterPointMultiData)q.m_emitterData!;
            d.m_count = new FloatAnim(count);
            d.m_isOut = isOut;
        });
        Play(p);
        Mgr.OnFixUpdate();
        Assert.Equal(angles, p.GetBullets().Select(b => b.m_ang_deg));
    }

    [Fact]
    public void Fan_with_a_radius_places_bullets_that_many_world_units_out()
    {
        var p = Pattern(Emitter_type.point_multi, Bullet_type.single, q =>
        {
            var d = (EmitterPointMultiData)q.m_emitterData!;
            d.m_radius = new FloatAnim(1);
            // Both ends of the range get a bullet, so 24 bullets over 360 degrees leave 23 gaps,
            // and the first and last point the same way.
            d.m_count = new FloatAnim(24);
            d.m_range = new FloatAnim(360);
        });
        Play(p);
        var center = p.m_emitterComponent!.Transform.Position;
        Mgr.OnFixUpdate();
        Assert.Equal(24, p.GetBullets().Count);
        // Measured at m_createPos, which does not depend on how far the bullets have moved since.
        Assert.All(p.GetBullets(), b => Assert.Equal(1f, Vector3.Distance(center, b.m_createPos), 3));
        Assert.Equal(p.GetBullets()[0].m_ang_deg + 360, p.GetBullets()[23].m_ang_deg, 3);
    }

    [Fact]
    public void Record_check_stops_at_the_window()
    {
        var d = new EmitterPointSingleData(Bullet_type.single) { m_startTime_s = 10, m_endTime_s = 5 };
        using var log = Log.Capture();
        // The check runs on bare data without a pattern; the name passed in only serves as the
        // prefix of the log line.
        Assert.False(d.CheckValid("p1"));
        Assert.True(log.Contains("[p1] time b:10>=e:5"));
    }

    [Fact]
    public void Restart_reuses_the_emitter_object_and_starts_every_pattern_from_0()
    {
        var p = single(d => { });
        Play(p);
        var first = p.m_emitterComponent!;
        for (int i = 0; i < 30; i++) Mgr.OnFixUpdate();
        Assert.NotEmpty(p.GetBullets());
        // The restart empties the bullet list and the frame counter at once but keeps the emitter
        // object.
        Mgr.StartUpdate(true, 0);
        Assert.Same(first, p.m_emitterComponent);
        Assert.Empty(p.GetBullets());
        Assert.Equal(0, Mgr.UpdateFrame);
        // The released bullets still fade out; only after that are their objects inactive.
        LetHidesEnd();
        Assert.All(p.m_bulletFactory.m_allBullets, b => Assert.False(b.SceneObject.ActiveSelf));
        Mgr.OnFixUpdate();
        // The serial starts again at 1 as well, although the pool's objects are reused.
        Assert.Equal("point_single_single_1", p.GetBullets()[0].m_id);
    }

    [Fact]
    public void A_fan_count_beyond_reason_is_capped_with_a_log()
    {
        // A fan is fired within one step, so without the cap this count would ask the pool for a
        // billion bullets at once.
        var p = Pattern(Emitter_type.point_multi, Bullet_type.single, q => ((EmitterPointMultiData)q.m_emitterData!).m_count = new FloatAnim(1e9f));
        using var log = Log.Capture();
        Play(p);
        Mgr.OnFixUpdate();
        Assert.Equal(EmitterPointMultiComponent.MaxFanCount, p.GetBullets().Count);
        Assert.True(log.Contains(LogLevel.Error, "fan count"));
    }
}
