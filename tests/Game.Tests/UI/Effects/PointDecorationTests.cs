/*
 * Checks two point decorations: the ball, whose points fly in from a shared spot each time it is
 * shown again, and the chain, whose points move round a closed loop of stored places. Both depend
 * on the order of activation and frames: the ball creates its points in its first frame, and the
 * chain reads its children and speed when it becomes active. The tests therefore set fields before
 * that moment and advance time by fixed steps, so that distances can be worked out by hand.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Effects;

public class PointDecorationTests
{
    /// <summary>
    /// A fixed seed makes the random spots the same in each run.
    /// </summary>
    readonly HeadlessHost _host = new(randomSeed: 7);

    PointMesh_sphere Ball(int perUnit = 4)
    {
        var o = new SceneObject("ball");
        var b = o.AddComponent<PointMesh_sphere>();
        // The density must be set before the frame below, in which the points are created.
        b.m_pointPer1 = perUnit;
        _host.Frame();
        return b;
    }

    /// <summary>
    /// Counts the expected points independently of the ball. The slack on the loop ends keeps float
    /// rounding from dropping the last lattice value, and the slack in the test leaves out points
    /// lying on the surface. A step of 0.5 gives 27 points.
    /// </summary>
    static int Inside(float step)
    {
        int n = 0;
        for (float x = -1; x <= 1 + 1e-4f; x += step)
            for (float y = -1; y <= 1 + 1e-4f; y += step)
                for (float z = -1; z <= 1 + 1e-4f; z += step)
                    if (x * x + y * y + z * z < 1 - 1e-4f) n++;
        return n;
    }

    [Theory]
    [InlineData(4, 251)]
    [InlineData(2, -1)]
    public void Ball_holds_the_lattice_points_strictly_inside(int perUnit, int expected)
    {
        var b = Ball(perUnit);
        // A negative expectation means the number is counted by Inside; the row for 4 per unit
        // pins the literal 251 instead.
        if (expected < 0) expected = Inside(1f / perUnit);
        Assert.Equal(expected, b.Transform.ChildCount);
        for (int i = 0; i < b.Transform.ChildCount; i++)
        {
            var c = b.Transform.GetChild(i);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), c.SceneObject.Name);
            Assert.True(c.LocalPosition.LengthSquared() < 1 - 1e-4f);
            Assert.Equal(new Vector3(0.01f), c.LocalScale);
            Assert.NotNull(c.SceneObject.GetComponent<MeshRenderer>());
        }
        // The first showing comes before the points exist: they stand at home at once.
        Assert.Empty(b.AllInitPos);
    }

    [Fact]
    public void Each_later_showing_scatters_to_one_new_spot_and_gathers_back_snapping_home()
    {
        var b = Ball();
        // Before any scattering the points stand at home, so this is the moment to note their
        // places.
        var home = Enumerable.Range(0, b.Transform.ChildCount).Select(i => b.Transform.GetChild(i).LocalPosition).ToArray();
        Vector3? lastSpot = null;
        for (int show = 0; show < 2; show++)
        {
            b.SceneObject.SetActive(false);
            b.SceneObject.SetActive(true);
            // No frame runs between activation and these checks: the scatter happens while the
            // object is being activated.
            Assert.Equal(251, b.AllInitPos.Count);
            var spot = b.Transform.GetChild(0).LocalPosition;
            Assert.All(Enumerable.Range(0, 251), i => Assert.Equal(spot, b.Transform.GetChild(i).LocalPosition));
            Assert.InRange(spot.X, -1.1f, 1.1f);
            Assert.NotEqual(lastSpot, spot);
            lastSpot = spot;

            _host.Frame(1, 0.1f);
            var p = b.Transform.GetChild(100).LocalPosition;
            // 2.1 units per second towards home, unless it came within 0.1 and snapped.
            Assert.True(p == home[100] || MathF.Abs(Vector3.Distance(p, spot) - 0.21f) < 1e-3f);

            // Far enough: 2 * sqrt(3) * 1.1 units at 2.1 per second is under 2 seconds.
            _host.Frame(40, 0.05f);
            // Exact equality can be asked for because a point that comes within 0.1 is set to its
            // home place, not left beside it.
            for (int i = 0; i < 251; i++) Assert.Equal(home[i], b.Transform.GetChild(i).LocalPosition);
        }
    }

    [Fact]
    public void The_curtain_finds_the_ball_by_its_type_name()
    {
        // The name is compared with a literal on purpose: a nameof would follow a rename of the
        // class and hide that a lookup by name no longer matches.
        Assert.Equal("PointMesh_sphere", typeof(PointMesh_sphere).Name);
        Assert.True(typeof(PointMesh).IsAssignableFrom(typeof(PointMesh_sphere)));
    }

    [Fact]
    public void Unknown_point_kind_is_logged_and_gives_nothing()
    {
        using var log = Log.Capture();
        Assert.Null(PointMeshHelper.CreatePointWidget((PointMeshHelper.widgetType)5, null));
        Assert.True(log.Contains(LogLevel.Error, "CreatePointWidget 5"));
    }

    static PointAnim Chain(int points, float speed)
    {
        var root = new SceneObject("chain");
        new SceneObject("edit", root.Transform);
        var pts = new SceneObject("points", root.Transform);
        new SceneObject("template", pts.Transform);
        // The places are (0, 0), (10, 1), (20, 4), (30, 9), so the gaps differ in length and the
        // way back from last to first is the longest. Arriving everywhere after the same second
        // shows that the speed counts places, not units.
        for (int i = 0; i < points; i++) new SceneObject("p" + i, pts.Transform).Transform.LocalPosition = new Vector3(i * 10, i * i, 0);
        // Kept inactive until mSpeed is set, because the component reads its speed and children on
        // activation.
        root.SetActive(false);
        var a = root.AddComponent<PointAnim>();
        a.mSpeed = speed;
        root.SetActive(true);
        return a;
    }

    [Fact]
    public void Chain_points_move_one_place_per_second_and_come_round_after_n_seconds()
    {
        var a = Chain(4, 1);
        Assert.False(a.Transform.Find("edit")!.SceneObject.ActiveSelf);
        Assert.False(a.Transform.Find("points/template")!.SceneObject.ActiveSelf);
        Assert.Equal(4, a.mAllTransform.Count);
        var start = a.mStoredPos.ToArray();

        // After one second point i stands where i + 1 began, and point 3 where point 0 began. The
        // 180 frames further on make four seconds, a full round for four points.
        _host.Frame(60, 1 / 60f);
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(start[(i + 1) % 4], a.mAllTransform[i].LocalPosition) < 1e-2f, "point " + i);
        _host.Frame(180, 1 / 60f);
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(start[i], a.mAllTransform[i].LocalPosition) < 1e-2f, "point " + i);
    }

    [Fact]
    public void Chain_speed_is_at_least_a_tenth_and_an_empty_chain_moves_nothing()
    {
        var root = new SceneObject("c");
        // This chain has no "edit" child and no points besides the template, so activation has to
        // cope with both being absent.
        new SceneObject("template", new SceneObject("points", root.Transform).Transform);
        root.SetActive(false);
        var a = root.AddComponent<PointAnim>();
        a.mSpeed = 0;
        root.SetActive(true);
        Assert.Equal(0.1f, a.mSpeed);
        Assert.Empty(a.mAllTransform);
        // Has no assertion of its own: the frames must simply run without an exception when there
        // is no place to move to.
        _host.Frame(3);
    }
}
