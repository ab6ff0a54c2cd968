using System.Numerics;
using Nebrix.Engine;
using M = global::Tools.Math;

namespace Game.Tests.Tools;

public class MathTests
{
    [Theory]
    [InlineData(0, 0, 10, 100, 5, 50)]
    [InlineData(0, 0, 10, 100, 20, 200)]
    [InlineData(0, 0, 10, 100, -1, -10)]
    [InlineData(1, 5, 3, 1, 2, 3)]
    public void Interpolate_extrapolates_without_clamping(float x1, float y1, float x2, float y2, float x, float expected)
    {
        Assert.Equal(expected, M.Interpolate(x1, y1, x2, y2, x), 4);
    }

    [Theory]
    [InlineData(-7, 3, -1)]
    [InlineData(7, 3, 1)]
    [InlineData(7.5f, 2.5f, 0)]
    [InlineData(-7.5f, 2, -1.5f)]
    [InlineData(7, -3, 1)]
    public void FloatMod_keeps_the_sign_of_the_dividend(float f, float d, float expected)
    {
        Assert.Equal(expected, M.FloatMod(f, d), 5);
    }

    [Theory]
    [InlineData(0, 10, -1, 0)]
    [InlineData(0, 10, 2, 10)]
    [InlineData(0, 10, 0.25f, 2.5f)]
    public void Lerp_clamps(float a, float b, float r, float expected)
    {
        Assert.Equal(expected, M.Lerp(a, b, r), 5);
    }

    [Fact]
    public void Pingpong_and_grid_codes()
    {
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 0, 0, 1, 2 }, Enumerable.Range(0, 9).Select(n => M.PingpongN(n, 3)));
        Assert.Equal(2, M.PingpongN(3, 3));
        Assert.Equal(0, M.PingpongN(5, 3));
        Assert.Equal(-1, M.RepeatN(-7, 3));
        var cell = M.Decode2d(7, 3);
        Assert.Equal(new global::Tools.Vector2Int(1, 2), cell);
        Assert.Equal(7, M.Encode2d(cell, 3));
    }

    [Fact]
    public void Vector_equality_compares_the_squared_distance_with_epsilon()
    {
        Assert.True(M.Vector2Equal(Vector2.Zero, new Vector2(0.3f, 0), 0.1f));
        Assert.False(M.Vector2Equal(Vector2.Zero, new Vector2(0.4f, 0), 0.1f));
        Assert.True(MathExt.Vector3Equal(Vector3.Zero, new Vector3(0, 0, 0.3f), 0.1f));
        Assert.False(MathExt.FloatEqual(1, 1.2f, 0.1f));
    }

    public static TheoryData<Vector2, Vector2, int, Vector2, Vector2> LineCases => new()
    {
        // unit circle at the origin
        { new(-5, 1), new(5, 1), 1, new(0, 1), Vector2.Zero },
        { new(-5, 0), new(5, 0), 2, new(1, 0), new(-1, 0) },
        { new(-5, 2), new(5, 2), 0, Vector2.Zero, Vector2.Zero },
        { new(1, -5), new(1, 5), 1, new(1, 0), Vector2.Zero },
        { new(0, -5), new(0, 5), 2, new(0, 1), new(0, -1) },
        { new(2, -5), new(2, 5), 0, Vector2.Zero, Vector2.Zero },
        { new(-1, -1), new(1, 1), 2, new(0.70710677f, 0.70710677f), new(-0.70710677f, -0.70710677f) },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void Circle_and_line(Vector2 p1, Vector2 p2, int count, Vector2 q1, Vector2 q2)
    {
        Assert.Equal(count, M.CrossOfCircleAndLine(Vector2.Zero, 1, p1, p2, out var a, out var b));
        if (count >= 1) Assert.True(Vector2.Distance(q1, a) < 1e-5f, a.ToString());
        if (count == 2) Assert.True(Vector2.Distance(q2, b) < 1e-5f, b.ToString());
    }

    public static TheoryData<Vector2, Vector2, int, Vector2> RayCases => new()
    {
        { new(0, 0), new(1, 0), 1, new(1, 0) },
        { new(0, 0), new(-1, 0), 1, new(-1, 0) },
        { new(-5, 0), new(-4, 0), 2, new(1, 0) },
        { new(5, 0), new(6, 0), 0, Vector2.Zero },
        { new(-1, 0), new(0, 0), 1, new(1, 0) },
        { new(-5, 1), new(-4, 1), 1, new(0, 1) },
        { new(5, 1), new(6, 1), 0, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Circle_and_ray_count_only_crossings_ahead(Vector2 p1, Vector2 p2, int count, Vector2 first)
    {
        Assert.Equal(count, M.CrossOfCircleAndRay(Vector2.Zero, 1, p1, p2, out var a, out _));
        if (count >= 1) Assert.True(Vector2.Distance(first, a) < 1e-5f, a.ToString());
    }

    [Fact]
    public void Open_polyline_resampled_from_first_to_last()
    {
        var line = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(10, 10, 0) };
        var points = M.GeneratePointLine(line, 5);
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(5, 0, 0), new(10, 0, 0), new(10, 5, 0), new(10, 10, 0) }, points);
    }

    [Fact]
    public void Closed_polyline_does_not_repeat_its_start()
    {
        var square = new List<Vector3> { new(0, 0, 0), new(4, 0, 0), new(4, 4, 0), new(0, 4, 0), new(0, 0, 0) };
        var points = M.GeneratePointLine(square, 8);
        Assert.Equal(8, points.Count);
        var expected = new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(4, 0, 0), new(4, 2, 0), new(4, 4, 0), new(2, 4, 0), new(0, 4, 0), new(0, 2, 0) };
        for (int i = 0; i < 8; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-4f, i + ": " + points[i]);
    }

    [Fact]
    public void Degenerate_polylines_log_and_do_not_crash()
    {
        using var log = Log.Capture();
        Assert.Empty(M.GeneratePointLine(new List<Vector3>(), 5));
        var two = M.GeneratePointLine(new List<Vector3> { new(0, 0, 0), new(4, 0, 0) }, 3);
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(4, 0, 0) }, two);
        Assert.True(log.Contains(LogLevel.Error, "GeneratePointLine 0"));
        Assert.True(log.Contains(LogLevel.Error, "GeneratePointLine 2"));
    }
}
