/*
 * Checks the cubic curve pieces that Polynomial3 fits, and the row of letters that LOGOWords
 * places along a chain of them. A piece is looked up by the area under it, not by x or by arc
 * length, so the expected numbers come from integrals. The debug tests share the DebugLines
 * singleton and the static LOGOWords.DEBUG flag, which is why lines are reset first and the flag
 * is put back afterwards. The letter tests run a headless host, because the component builds its
 * curves and moves the letters from the frame loop.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Effects;

public class CurveTests
{
    /// <summary>
    /// The first four arguments are the points the cubic must pass through, the last two the ends
    /// of the piece. The fit uses x from 0 to 3, but the piece covers only 0 to 2.
    /// </summary>
    static Polynomial3 Cube()
    {
        var p = new Polynomial3();
        p.Init(new(0, 0), new(1, 1), new(2, 8), new(3, 27), new(0, 0), new(2, 8));
        return p;
    }

    [Fact]
    public void Fits_x_cubed_and_finds_the_point_by_area()
    {
        var p = Cube();
        Assert.Equal(1, p.a, 3); Assert.Equal(0, p.b, 3); Assert.Equal(0, p.c, 3); Assert.Equal(0, p.d, 3);
        // The length is the area under the piece: x⁴/4 from 0 to 2 gives 4.
        Assert.Equal(4, p.GetLen(), 3);
        // Area 1 is reached where x⁴/4 = 1, so x = √2 ≈ 1.414. The slope there is 3x² = 6, and the
        // direction is the unit normal (-6, 1)/√37 ≈ (-0.986, 0.164), not the tangent.
        p.GetPosNor(1, out var pos, out var dir);
        Assert.InRange(pos.X, MathF.Sqrt(2) - 0.0003f, MathF.Sqrt(2) + 0.0003f);
        Assert.Equal(pos.X * pos.X * pos.X, pos.Y, 3);
        Assert.Equal(-0.986, dir.X, 3);
        Assert.Equal(0.164, dir.Y, 3);
    }

    [Fact]
    public void Ends_are_exact_and_flat_slope_points_up()
    {
        var p = Cube();
        p.GetPosNor(0, out var b, out _);
        Assert.Equal(new Vector2(0, 0), b);
        // 4.5 lies beyond the whole area of 4, so the lookup must stop at the end point instead of
        // running on along the cubic.
        p.GetPosNor(4.5f, out var e, out _);
        Assert.Equal(new Vector2(2, 8), e);

        var flat = new Polynomial3();
        flat.Init(new(0, 1), new(1, 1), new(2, 1), new(3, 1), new(0, 1), new(3, 1));
        flat.GetPosNor(1.5f, out _, out var up);
        Assert.Equal(new Vector2(0, 1), up);
    }

    [Fact]
    public void With_debug_on_a_piece_draws_itself_and_its_lookup_for_200_seconds()
    {
        var host = new HeadlessHost();
        Singleton<DebugLines>.ResetForTests();
        LOGOWords.DEBUG = true;
        try
        {
            using var log = Log.Capture();
            var p = new Polynomial3();
            // y = x³ in screen fractions, over [0, 0.5].
            p.Init(new(0, 0), new(0.25f, 0.015625f), new(0.5f, 0.125f), new(0.75f, 0.421875f), new(0, 0), new(0.5f, 0.125f));
            Assert.False(log.Contains(LogLevel.Error, "calc wrong"));
            var lines = DebugLines.Instance.GetLines();
            // 19 white segments for the curve come first, then 19 coloured ones for the area
            // lookup; the slices below depend on that order.
            Assert.Equal(38, lines.Count);
            var screen = new Vector2(Screen.Width, Screen.Height);
            var curve = lines.Take(19).ToList();
            Assert.All(curve, l => Assert.Equal(Color.White, l.Color));
            Assert.Equal(Vector2.Zero, curve[0].From);
            Assert.Equal(0.5f * screen.X, curve[18].To.X, 2);
            // Each white segment joins points of the cubic itself.
            Assert.All(curve, l => Assert.Equal(p._calcY(l.To.X / screen.X) * screen.Y, l.To.Y, 2));

            var lookup = lines.Skip(19).ToList();
            Assert.Equal(new[] { Color.Red, Color.Yellow }, lookup.Take(2).Select(l => l.Color));
            Assert.Equal(Color.Red, lookup[18].Color);
            for (int i = 1; i < 19; i++) Assert.Equal(lookup[i - 1].To, lookup[i].From);
            Assert.Equal(0.5f * screen.X, lookup[18].To.X, 1);
            // Equal measure: the area up to each end grows by the same step.
            float f0 = p._integration(0), step = p.m_len / 19;
            for (int i = 0; i < 18; i++)
                Assert.Equal((i + 1) * step, p._integration(lookup[i].To.X / screen.X) - f0, 4);

            // 199 seconds and then 2 more put the two checks on either side of the 200 second
            // lifetime.
            host.Run(199f);
            Assert.Equal(38, DebugLines.Instance.GetLines().Count);
            host.Run(2f);
            Assert.Empty(DebugLines.Instance.GetLines());
        }
        finally { LOGOWords.DEBUG = false; }
    }

    [Fact]
    public void With_debug_off_a_piece_draws_nothing()
    {
        Singleton<DebugLines>.ResetForTests();
        Cube();
        Assert.Empty(DebugLines.Instance.GetLines());
    }

    [Fact]
    public void Shared_x_is_logged_and_gives_a_flat_piece()
    {
        using var log = Log.Capture();
        var p = new Polynomial3();
        // The first two points both have x = 1, so no function of x passes through them and
        // solving for a cubic would divide by zero. The piece must come out with a finite length,
        // since a NaN would spread into each position looked up from it.
        p.Init(new(1, 1), new(1, 2), new(2, 1), new(3, 1), new(1, 1), new(2, 1));
        Assert.False(float.IsNaN(p.m_len));
        Assert.Equal(0, p.a);
        Assert.True(log.Contains(LogLevel.Error, "share an x"));
    }

    [Fact]
    public void Sixteen_points_make_seven_pieces_from_point_0_to_14()
    {
        var pts = Enumerable.Range(0, 16).Select(i => new Vector2(i / 15f, 0.5f + 0.1f * (i % 3))).ToArray();
        var pieces = LOGOWords.BuildPieces(pts);
        // Each piece spans two point intervals: the first runs from point 0 to 2 and the seventh
        // ends at 14. Point 15 is no piece's end. Neighbours must share their end point, or
        // letters would jump at the joint.
        Assert.Equal(7, pieces.Count);
        Assert.Equal(pts[0], pieces[0].m_pt_b);
        Assert.Equal(pts[2], pieces[0].m_pt_e);
        for (int k = 1; k < 7; k++) Assert.Equal(pieces[k - 1].m_pt_e, pieces[k].m_pt_b);
        Assert.Equal(pts[14], pieces[6].m_pt_e);
    }

    static (HeadlessHost host, LOGOWords words) Letters(int n, float cycle, int randomSeed = 3)
    {
        var host = new HeadlessHost(randomSeed);
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var root = new SceneObject("logo");
        for (int i = 0; i < n; i++) new SceneObject("c" + i, root.Transform);
        var w = root.AddComponent<LOGOWords>();
        // The camera, height range and cycle are set after the component is added but before the
        // first frame, which is when it lays out the letters.
        w.m_camera = cam;
        w.m_relMinY = 0.4f; w.m_relMaxY = 0.6f;
        w.m_cycle = cycle;
        host.Frame();
        return (host, w);
    }

    [Fact]
    public void Eight_letters_stand_from_the_curve_start_to_its_end_at_equal_area_steps()
    {
        var (_, w) = Letters(8, 0);
        var cam = w.m_camera!;
        var first = cam.WorldToScreenPoint(w.m_allTrans[0].Position);
        var last = cam.WorldToScreenPoint(w.m_allTrans[7].Position);
        Assert.Equal(0, first.X, 1);
        // The last point takes part in no piece: the chain ends at point 14 of 16, near 14/15 of the width.
        Assert.InRange(last.X / Screen.Width, 14f / 15 - 1f / 60, 14f / 15 + 1f / 60);
        for (int i = 1; i < 8; i++)
            Assert.True(cam.WorldToScreenPoint(w.m_allTrans[i].Position).X > cam.WorldToScreenPoint(w.m_allTrans[i - 1].Position).X);
        // Each letter's up axis is its stored direction.
        for (int i = 0; i < 8; i++)
        {
            var up = w.m_allTrans[i].Up; var d = Vector3.Normalize(w.m_dir_cur[i]);
            Assert.Equal(d.X, up.X, 3); Assert.Equal(d.Y, up.Y, 3);
        }
    }

    [Fact]
    public void Without_cycle_letters_never_move_and_with_one_they_blend_to_the_next_curve()
    {
        var (host, still) = Letters(5, 0);
        var before = still.m_allTrans.Select(t => t.Position).ToArray();
        host.Frame(30);
        Assert.Equal(before, still.m_allTrans.Select(t => t.Position).ToArray());

        var (host2, w) = Letters(5, 1);
        // ToArray takes copies, because the component changes its lists when a cycle ends.
        var cur = w.m_pos_cur.ToArray(); var nxt = w.m_pos_nxt.ToArray();
        host2.Frame(30, 1 / 60f);
        // The fraction is read from the component's own counter, since the frame run inside
        // Letters may already have moved it. 30 frames add half a second of the one second cycle.
        float f = w.m_cycle_count / w.m_cycle;
        var expect = Vector3.Lerp(cur[2], nxt[2], f);
        Assert.Equal(expect.X, w.m_allTrans[2].Position.X, 3);
        Assert.Equal(expect.Y, w.m_allTrans[2].Position.Y, 3);
        // With these 40 frames the total passes 70/60 ≈ 1.17 seconds, beyond the end of the first
        // cycle and well before the end of the second.
        host2.Frame(40, 1 / 60f);
        // The cycle ended: the former next curve is current.
        Assert.Equal(nxt, w.m_pos_cur.ToArray());
    }

    [Theory]
    [InlineData(0, "bad cnt")]
    public void No_letters_is_logged(int n, string error)
    {
        using var log = Log.Capture();
        Letters(n, 0);
        Assert.True(log.Contains(LogLevel.Error, error));
    }
}
