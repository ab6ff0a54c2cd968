/*
 * Covers three separate pieces of the bullet groups. GroupData is checked as a plain record, and
 * GroupManager with a registered template whose builds are counted, so that caching shows.
 * GroupOrbit runs on a small scene made by the orbit helper, with Host.Frame moving it along.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>Bullet group records, the group loader and the orbit component.</summary>
public class GroupTests : PlayFixture
{
    [Fact]
    public void Step_sizes_and_an_unsupported_index()
    {
        var g = new GroupData { m_allCircle = new[] { new GroupData_circle(), new GroupData_circle() }, m_allCustomLine = new[] { new GroupData_customLine() } };
        Assert.Equal(2, g.GetStepSize(0));
        Assert.Equal(3, g.GetStepSize(1));
        using var log = Log.Capture();
        Assert.Equal(-1, g.GetStepSize(2));
        Assert.True(log.Contains(LogLevel.Error, "not supported idx 2"));
        // These circles were made without setting anything, so the values are the record's
        // defaults.
        Assert.Equal(BulletName.round1_blue, g.m_allCircle[0].m_bulletName);
        Assert.Equal(200f, g.m_allCircle[0].m_radius);
        Assert.Equal(16, g.m_allCircle[0].m_editCount);
    }

    [Fact]
    public void A_group_template_loads_once_and_hands_out_copies()
    {
        int builds = 0;
        Templates.Register("prefab/widget/group_ring", p => { builds++; return new SceneObject("ring", p); });
        // The manager is shared by the whole process. It is reset here so that the build count
        // starts with nothing loaded, and again in the finally block so that later tests do not
        // get a manager whose holder is destroyed.
        Singleton<GroupManager>.ResetForTests();
        try
        {
            var a = GroupManager.Instance.CreateGroupByName("ring")!;
            var b = GroupManager.Instance.CreateGroupByName("ring")!;
            Assert.NotSame(a, b);
            Assert.Equal(1, builds);
            var holder = Logic.m_gameNebrix!.m_trBullet!.Find("group_ring")!;
            Assert.Same(holder, a.Transform.Parent);
            Assert.Equal("ring1", GroupManager.Instance.m_allGroupObjects["ring"].Name);
            Assert.NotNull(Logic.m_gameNebrix.m_trBullet.SceneObject.GetComponent<CanvasGroup>());
            GroupManager.Instance.DestroyAllGroup();
            Assert.True(holder.SceneObject.IsDestroyed);
            Assert.Empty(GroupManager.Instance.m_allGroupObjects);
            Assert.Equal("", GroupManager.s_getSavePath("x/../../../../y"));
        }
        finally { Singleton<GroupManager>.ResetForTests(); }
    }

    /// <summary>
    /// The sun object is made in either case; withSun decides only whether the orbit gets a
    /// reference to it. The fields are set before the first frame, so the orbit never runs on its
    /// defaults.
    /// </summary>
    static (GroupOrbit orbit, RectTransform sun) orbit(float maxX, float maxY, float area, bool withSun)
    {
        var parent = new SceneObject("orbitRoot", null, rect: true);
        var sun = new SceneObject("sun", parent.Transform, rect: true).RectTransform!;
        var o = new SceneObject("planet", parent.Transform, rect: true).AddComponent<GroupOrbit>();
        o.m_maxX = maxX;
        o.m_maxY = maxY;
        o.m_area = area;
        o.m_trSun = withSun ? sun : null;
        return (o, sun);
    }

    [Theory]
    [InlineData(100f, 60f, 500f, true, true)]
    [InlineData(100f, 60f, 0f, true, false)]
    [InlineData(100f, 60f, 500f, false, false)]
    public void The_orbit_moves_only_with_a_sun_and_a_speed(float maxX, float maxY, float area, bool sun, bool moves)
    {
        var (o, _) = orbit(maxX, maxY, area, sun);
        Host.Frame();
        var rt = o.SceneObject.RectTransform!;
        // Taken after one frame, so the jump from the starting place onto the orbit does not count
        // as movement.
        var a = rt.AnchoredPosition;
        Host.Frame(3);
        Assert.Equal(moves, a != rt.AnchoredPosition);
        // No point of an ellipse is farther from a focus than the half axis plus the focal
        // distance. With 100 and 60 the focal distance is 80, so the limit is 180, below the 200
        // tested here.
        if (moves) Assert.True(rt.AnchoredPosition.Length() < 2 * maxX);
    }

    [Fact]
    public void An_orbit_without_a_real_focus_resets_its_angle_and_keeps_a_number_position()
    {
        // With maxX below maxY the focal distance has no real value: 50² - 100² is -7500, and its
        // root is NaN. The angle becomes NaN in the first frame, and the position must still be
        // finite after the next one.
        var (o, _) = orbit(50, 100, 500, true);
        Host.Frame();
        Assert.True(float.IsNaN(o.Theta));
        Host.Frame();
        var p = o.SceneObject.RectTransform!.AnchoredPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.Same(LevelLogic.Instance(), LevelLogic.Instance());
    }
}
