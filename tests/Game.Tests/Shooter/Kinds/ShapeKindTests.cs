/*
 * Drives patterns of the two chained-shape kinds through the manager's fixed updates and checks
 * where their segments end up, then checks the records that feed them. A test builds a pattern,
 * hands it to Play and steps Mgr.OnFixUpdate at least once before it reads the chain from
 * GetBullets. The pattern holds one bullet whose segments are moved as a stack, so the assertions
 * compare the lower end of one segment with the upper end of another. The constructor enters the
 * room first, and the tests rely on the shared manager and boss that are then in place.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Kinds;

/// <summary>The maze and point-image kinds: one scrolling chain per pattern start, recycled without end.</summary>
public class ShapeKindTests : ShooterFixture
{
    public ShapeKindTests() => EnterRoom();

    /// <summary>
    /// The edit runs after the three default names are set, so a test can replace them or change
    /// only the speed.
    /// </summary>
    static NebrixPattern maze(Action<BulletMazeData>? edit = null) => Pattern(Emitter_type.maze, Bullet_type.maze, q =>
    {
        var d = (BulletMazeData)q.m_bulletData!;
        d.m_allMaze.m_array = new[] { "lb_rp", "lp_rp", "lp_rb" };
        edit?.Invoke(d);
    });

    /// <summary>
    /// The marker is taken as present: a segment without one fails here with a null reference, not
    /// with a wrong height.
    /// </summary>
    static float downY(SceneObject s) => BulletScrollChain.Down(s)!.Position.Y;
    static float upY(SceneObject s) => BulletScrollChain.Up(s)!.Position.Y;

    [Fact]
    public void Maze_falls_at_its_speed_and_recycles_the_lowest_segment_on_top()
    {
        var p = maze(d => d.m_wholeSpeed = new FloatAnim(1));
        Play(p);
        Mgr.OnFixUpdate();
        var b = Assert.IsType<BulletMazeComponent>(Assert.Single(p.GetBullets()));
        var ec = (EmitterMazeComponent)p.m_emitterComponent!;
        Assert.Same(b, ec.m_bullet);
        var segs = b.m_allMaze.ToList();
        Assert.Equal(new[] { "lb_rp", "lp_rp", "lp_rb" }, segs.Select(s => s.Name));
        // Stacked from a fifth of the playfield's height, each on the one below.
        Assert.Equal(upY(segs[0]), downY(segs[1]), 3);
        Assert.Equal(upY(segs[1]), downY(segs[2]), 3);
        float y = b.Transform.Position.Y;
        // Fifty steps of 0.02 s make one second.
        for (int i = 0; i < 50; i++) Mgr.OnFixUpdate();
        // 1 world unit a second.
        Assert.Equal(y - 1f, b.Transform.Position.Y, 3);
        int steps = 0;
        // Steps the chain directly until its lowest segment changes. A false return means the
        // bullet is not finished, and the limit of 2000 turns a chain that never recycles into a
        // failure instead of a hang.
        while (b.m_idx_maze == 0) { Assert.False(b.OnFixUpdate()); steps++; Assert.True(steps < 2000); }
        // Segment 0 now stands on segment 2, which leaves segment 1 as the lowest, hence the index
        // 1 below.
        Assert.Equal(upY(segs[2]), downY(segs[0]), 3);
        Assert.Equal(1, b.m_idx_maze);
        Assert.Single(p.GetBullets());
    }

    [Fact]
    public void Segments_off_the_playfield_are_hidden_at_every_tenth_frame()
    {
        // Five segments make the stack reach beyond the playfield, and speed 0 keeps it still
        // between the visibility update and the assertions.
        var p = maze(d => { d.m_allMaze.m_array = new[] { "lb_rp", "lp_rp", "lp_rb", "lb_rp2", "lp_rb2" }; d.m_wholeSpeed = new FloatAnim(0); });
        Play(p);
        for (int i = 0; i < 10; i++) Mgr.OnFixUpdate();
        var b = (BulletMazeComponent)p.GetBullets()[0];
        var r = NebrixCoord.s_rect_world;
        // A segment stays visible while it overlaps the playfield grown by a tenth of its height
        // at the top and at the bottom.
        foreach (var s in b.m_allMaze)
            Assert.Equal(!(downY(s) > r.YMax + 0.1f * r.Height || upY(s) < r.YMin - 0.1f * r.Height), s.ActiveSelf);
        // Without one hidden segment the loop above would also pass if nothing were ever hidden.
        Assert.Contains(b.m_allMaze, s => !s.ActiveSelf);
    }

    [Fact]
    public void Point_image_of_one_picture_runs_as_a_chain_of_two()
    {
        var p = Pattern(Emitter_type.point_image, Bullet_type.point_image, q =>
            ((BulletPointImageData)q.m_bulletData!).m_allPointImage = new[] { PointImageType.niceToMeetYou });
        Play(p);
        Mgr.OnFixUpdate();
        var b = (BulletPointImageComponent)p.GetBullets()[0];
        Assert.Equal(2, b.m_allPointImage.Count);
        Assert.All(b.m_allPointImage, s => Assert.Equal("niceToMeetYou", s.Name));
        Assert.Equal(NebrixCoord.Nebrix2game(0, 0.5f).Y, downY(b.m_allPointImage[0]), 3);
        int layer = World.Current.NameToLayer(Consts.s_layer_2dEnemyBullet);
        // Passing true includes inactive children, so colliders of hidden segments are checked as
        // well.
        Assert.All(b.SceneObject.GetComponentsInChildren<Collider2D>(true), c => Assert.Equal(layer, c.SceneObject.Layer));
    }

    [Fact]
    public void A_new_pattern_start_makes_a_fresh_emitter_and_places_the_shape_again()
    {
        var p = maze();
        Play(p);
        Mgr.OnFixUpdate();
        var first = p.m_emitterComponent!;
        int shots = BossBehaviour.Instance!.m_shootCount;
        for (int i = 0; i < 30; i++) Mgr.OnFixUpdate();
        // The schedule runs: the boss shoots, nothing is fired.
        Assert.True(BossBehaviour.Instance.m_shootCount > shots);
        Assert.Single(p.GetBullets());
        p.CleanCache_bullet();
        p.CleanCache_emitter();
        Host.Frame();
        Assert.False(first.IsAlive());
        p.StartUpdate();
        Mgr.OnFixUpdate();
        Assert.NotSame(first, p.m_emitterComponent);
        Assert.Single(p.GetBullets());
        Assert.True(p.GetBullets()[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_chain_while_the_first_is_in_use_is_refused()
    {
        var p = maze();
        Play(p);
        Mgr.OnFixUpdate();
        using var log = Log.Capture();
        // The only chain is already handed out, so the factory answers null and logs an error.
        Assert.Null(p.m_bulletFactory.Alloc());
        Assert.True(log.Contains(LogLevel.Error, "clone maze has no copy"));
    }

    /// <summary>
    /// Each row holds the segment names and the expected error, with null for a valid record. The
    /// word "none" and an unknown name end in the same message.
    /// </summary>
    public static TheoryData<string[], string?> MazeChecks => new()
    {
        { new[] { "lb_rp", "lp_rp", "lp_rb" }, null },
        { new[] { "lb_rp", "lp_rp" }, "m_allMaze.Length must >=3 " },
        { new[] { "lb_rp", "none", "lp_rb" }, "m_allMaze has none " },
        { new[] { "lb_rp", "oops", "lp_rb" }, "m_allMaze has none " },
    };

    [Theory]
    [MemberData(nameof(MazeChecks))]
    public void Maze_record_check(string[] names, string? error)
    {
        var d = new BulletMazeData();
        d.m_allMaze.m_array = names;
        using var log = Log.Capture();
        Assert.Equal(error == null, d.CheckValidCore("m"));
        if (error != null) Assert.True(log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void Point_image_record_check()
    {
        using var log = Log.Capture();
        Assert.False(new BulletPointImageData().CheckValidCore("p"));
        Assert.True(log.Contains(LogLevel.Error, "m_allPointImage.Length"));
        Assert.True(new BulletPointImageData { m_allPointImage = new[] { PointImageType.heNanJiaYou, PointImageType.zhongGuoJiaYou } }.CheckValidCore("p"));
    }
}
