/*
 * Checks how NebrixCoord fits the playfield into a screen and converts between playfield
 * fractions, world units and pixels. Each test starts a game of its own through OnScreen with the
 * screen size it needs, and disposes it at the end. Expected values come from the camera's own
 * conversions or from the rectangle arithmetic. The last test starts no game at all, to reach the
 * branch that only logs.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>The playfield rectangle for a screen size and the conversions of the game camera.</summary>
public class CoordTests
{
    /// <summary>
    /// Wraps the fixture so that each theory row can choose its screen size, which a base class
    /// constructor could not take from the row.
    /// </summary>
    sealed class OnScreen : ShooterFixture
    {
        public OnScreen(int w, int h) : base(w, h) { }
    }

    /// <summary>
    /// The height is the smaller of 1.6 x width and screen height - 80, and the width is height /
    /// 1.6. For 1080 x 1800, 1728 exceeds 1720, so the height is 1720, the width 1075 and the left
    /// margin (1080 - 1075) / 2 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1080, 1728)]
    [InlineData(1080, 1800, 2.5f, 0, 1075, 1720)]
    [InlineData(1536, 2048, 153, 0, 1230, 1968)]
    [InlineData(750, 1334, 0, 0, 750, 1200)]
    // 1.6 x 1000 equals 1680 - 80: the height branch gives the same rectangle.
    [InlineData(1000, 1680, 0, 0, 1000, 1600)]
    public void Playfield_stands_on_the_bottom_edge_centred(int w, int h, float x, float y, float rw, float rh)
    {
        using var f = new OnScreen(w, h);
        var r = NebrixCoord.s_rect_screen;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(rw, r.Width, 3);
        Assert.Equal(rh, r.Height, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 1800)]
    public void Conversions_through_the_game_camera(int w, int h)
    {
        using var f = new OnScreen(w, h);
        var cam = APP.Instance!.m_gameCamera;
        var r = NebrixCoord.s_rect_screen;

        // The world rectangle is the screen rectangle seen through the camera.
        var world = NebrixCoord.GetWorldRect();
        var corner = cam.ScreenToWorldPoint(new Vector3(r.XMin, r.YMin, 0));
        Assert.Equal(corner.X, world.X, 4);
        Assert.Equal(corner.Y, world.Y, 4);
        // The orthographic size is half the visible height, so twice that spread over h pixels
        // gives the world size of one pixel.
        float unitsPerPixel = 2 * cam.OrthographicSize / h;
        Assert.Equal(r.Width * unitsPerPixel, NebrixCoord.GetWorldLen1(), 3);
        Assert.Equal(r.Height * unitsPerPixel, world.Height, 3);

        // (0.5, 0.1) is the horizontal centre at a tenth of the height, whatever z is.
        var p = NebrixCoord.Nebrix2game(new Vector3(0.5f, 0.1f, 7));
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal(0f, p.Z);
        Assert.Equal(r.X + r.Width / 2, s.X, 2);
        // No offset is added because the playfield's lower edge is at pixel 0.
        Assert.Equal(r.Height / 10, s.Y, 2);

        // The last pair lies outside 0..1: the conversions must not clamp, or the way back would
        // give other values.
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 1f), (0.25f, 0.8f), (-0.5f, 1.5f) })
        {
            var back = NebrixCoord.Game2Nebrix(NebrixCoord.Nebrix2game(new Vector3(u, v, 0)));
            Assert.Equal(u, back.X, 4);
            Assert.Equal(v, back.Y, 4);
            Assert.Equal(0f, back.Z);
        }
    }

    /// <summary>
    /// On a 750 x 1334 screen with a margin of 100, x may run from -100 to 850 and y from -100 to
    /// 1434. The limits themselves still count as inside; half a pixel more is outside.
    /// </summary>
    [Theory]
    [InlineData(-100, 500, false)]
    [InlineData(-100.5f, 500, true)]
    [InlineData(850, 500, false)]
    [InlineData(850.5f, 500, true)]
    [InlineData(300, -100.5f, true)]
    [InlineData(300, 1434.5f, true)]
    [InlineData(300, 1434, false)]
    public void Off_screen_test_is_strict_beyond_the_margin(float sx, float sy, bool outside)
    {
        using var f = new OnScreen(750, 1334);
        var cam = APP.Instance!.m_gameCamera;
        var p = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(outside, NebrixCoord.IsOutside_game2d(new Vector3(p.X, p.Y, 0), 100));
    }

    [Fact]
    public void Debug_area_marks_the_four_corners_once()
    {
        using var f = new OnScreen(1080, 1800);
        var ui = APP.Instance!.m_uiCamera;
        var r = NebrixCoord.s_rect_screen;
        using var log = Log.Capture();
        NebrixCoord.DrawDebugArea();
        // The second call must add neither corner objects nor log lines, so both counts below stay
        // at four.
        NebrixCoord.DrawDebugArea();
        var debug = APP.Instance.m_trCanvas.Find("debug")!;
        Assert.Equal(new[] { "l_b", "l_t", "r_b", "r_t" }, Enumerable.Range(0, debug.ChildCount).Select(i => debug.GetChild(i).SceneObject.Name));
        var rt = debug.Find("r_t")!;
        // Back through the UI camera the marker has to land on the rectangle's pixel corner,
        // although it hangs under the canvas.
        var s = ui.WorldToScreenPoint(rt.Position);
        Assert.Equal(r.XMax, s.X, 1);
        Assert.Equal(r.YMax, s.Y, 1);
        Assert.Equal(0f, rt.Position.Z);
        Assert.Equal(new System.Numerics.Vector2(50, 50), rt.SceneObject.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("calc, ")));
    }

    [Fact]
    public void Debug_area_without_a_running_game_only_logs()
    {
        // No fixture is created, so there is no running game to draw in and the call has to return
        // after its log line.
        using var log = Log.Capture();
        NebrixCoord.DrawDebugArea();
        Assert.True(log.Contains(LogLevel.Error, "DrawDebugArea must is playing true"));
    }
}
