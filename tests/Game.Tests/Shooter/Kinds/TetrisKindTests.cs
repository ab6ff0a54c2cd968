/*
 * Steps the falling-piece emitter through its drop sequence and checks the planned moves, the grid
 * arithmetic and the clearing of full rows. The tests read the emitter's state directly:
 * m_lastBullet is the falling piece or null, m_allFixBullet holds the landed blocks, m_idx is the
 * place in the sequence and m_mode tells whether it drops, clears, waits to create or has nothing
 * left. Pieces are created and moved by Mgr.OnFixUpdate, but the clearing animation runs on the
 * engine clock and needs Host.Run. A test that mixes the two must therefore choose which clock it
 * advances.
 */
using System.Numerics;
using Nebrix.Engine;
using C = Nebrix.Shooter.EmitterTetrisData.TetrisControl;
using T = Nebrix.Shooter.EmitterTetrisData.TetrisType;

namespace Game.Tests.Shooter.Kinds;

/// <summary>The tetris emitter's grid, sequence and clearing, and its pieces' planned moves.</summary>
public class TetrisKindTests : ShooterFixture
{
    public TetrisKindTests() => EnterRoom();

    static EmitterTetrisData.TetrisDrop drop(T t, params C[] controls) => new() { m_tetrisType = t, m_controls = controls };

    /// <summary>
    /// The drops are stored before Play, and the emitter component can be read as soon as this
    /// returns, before any step.
    /// </summary>
    NebrixPattern tetris(params EmitterTetrisData.TetrisDrop[] drops)
    {
        var p = Pattern(Emitter_type.tetris, Bullet_type.tetris, q => ((EmitterTetrisData)q.m_emitterData!).m_drops = drops);
        Play(p);
        return p;
    }

    static EmitterTetrisComponent E(NebrixPattern p) => (EmitterTetrisComponent)p.m_emitterComponent!;

    /// <summary>A landed block at a cell, as the emitter keeps it.</summary>
    static BulletTetrisComponent block(NebrixPattern p, int x, int y)
    {
        var e = E(p);
        var o = new SceneObject("block");
        // The child part is what flies off when the block is cleared; fly mode keeps its data per
        // child transform.
        new SceneObject("part", o.Transform);
        o.Transform.Position = e.GetCellPos(x, y);
        var b = o.AddComponent<BulletTetrisComponent>();
        b.Init_fix(p, new Int2(x, y));
        // Column heights and full rows are worked out from this list, so a block left out of it
        // would not count.
        e.m_allFixBullet.Add(b);
        return b;
    }

    /// <summary>
    /// Each row gives the controls, then the target cell and length in frames of each expected
    /// action, then the final angle. A piece starts at (3, 9). A sideways move or a turn takes 30
    /// frames and sinks one row, while speedUp takes 15 frames a row: after two lefts the piece is
    /// at (1, 7), so 7 rows take 105 frames. The third right finds the piece already in column 5
    /// and only sinks it. The undefined control 9 yields no action.
    /// </summary>
    public static TheoryData<C[], (int x, int y, int frames)[], float> Plans => new()
    {
        { new[] { C.m_left, C.m_left, C.speedUp }, new[] { (2, 8, 30), (1, 7, 30), (1, 0, 105) }, 0 },
        { new[] { C.m_right, C.m_right, C.m_right }, new[] { (4, 8, 30), (5, 7, 30), (5, 6, 30) }, 0 },
        { new[] { C.r_clock, C.r_clock }, new[] { (3, 8, 30), (3, 7, 30) }, 90 },
        { new[] { C.r_clock, C.r_counterClock }, new[] { (3, 8, 30), (3, 7, 30) }, -90 },
        { new[] { C.speedUp }, new[] { (3, 0, 135) }, 0 },
        { new[] { (C)9, C.m_left }, new[] { (2, 8, 30) }, 0 },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Moves_are_planned_one_after_another(C[] controls, (int x, int y, int frames)[] steps, float finalAngle)
    {
        var p = tetris(drop(T.T, controls));
        Mgr.OnFixUpdate();
        var e = E(p);
        var piece = e.m_lastBullet!;
        Assert.Equal(steps.Length, piece.m_allPlayerAction.Count);
        // The first start frame is taken from the plan itself, so the test does not depend on when
        // the piece was created.
        int a = piece.m_allPlayerAction[0].m_startFrame;
        var cur = e.GetBornPos();
        for (int i = 0; i < steps.Length; i++)
        {
            var act = piece.m_allPlayerAction[i];
            // Actions must join without a gap: each begins in the frame and the cell where the one
            // before it stopped.
            Assert.Equal(a, act.m_startFrame);
            Assert.Equal(a + steps[i].frames, act.m_stopFrame);
            Assert.Equal(e.GetCellPos(cur), act.m_startPos);
            Assert.Equal(e.GetCellPos(steps[i].x, steps[i].y), act.m_stopPos);
            cur = new Int2(steps[i].x, steps[i].y);
            a = act.m_stopFrame;
        }
        // It is finished in the first frame past the last action, where that action left it.
        while (Mgr.UpdateFrame <= a) { Assert.NotNull(e.m_lastBullet); Mgr.OnFixUpdate(); }
        Assert.Null(e.m_lastBullet);
        // With a single drop in the sequence nothing is left to create, so the mode is none and
        // not create.
        Assert.Equal(EmitterTetrisComponent.mode.none, e.m_mode);
        Assert.Equal(4, e.m_allFixBullet.Count);
        Assert.Equal(finalAngle, piece.Transform.EulerAngles.Z, 3);
        Assert.Contains(e.m_allFixBullet, b => b.GetFixPos() == cur);
    }

    [Fact]
    public void Speed_up_into_a_full_column_lasts_2_frames_and_does_not_move()
    {
        var p = tetris(drop(T.O, C.speedUp));
        var e = E(p);
        // Rows 0 to 8 fill the column right up to the start cell in row 9, which leaves no row to
        // fall.
        for (int y = 0; y < 9; y++) block(p, 3, y);
        Assert.Equal(9, e.getFixMaxHeight(3));
        Mgr.OnFixUpdate();
        var act = Assert.Single(e.m_lastBullet!.m_allPlayerAction);
        // Zero rows at 15 frames each would give an action of no length; 2 frames is the least it
        // gets.
        Assert.Equal(2, act.m_stopFrame - act.m_startFrame);
        Assert.Equal(act.m_startPos, act.m_stopPos);
    }

    [Fact]
    public void Grid_lookups()
    {
        var p = tetris(drop(T.I));
        var e = E(p);
        var o = NebrixCoord.Nebrix2game(Vector3.Zero);
        Assert.Equal(new Int2(3, 9), e.GetBornPos());
        // Cell positions are centres, so column 2 and row 3 lie 2.5 and 3.5 units from the
        // playfield's corner.
        Assert.Equal(o + new Vector3(2.5f, 3.5f, 0), e.GetCellPos(2, 3));
        // Exactly between (2, 3) and (3, 3): the first in table order.
        Assert.Equal(new Int2(2, 3), e.GetCellIdx(o + new Vector3(3, 3.5f, 0)));
        // A point far outside gives the nearest cell, here the last column and the top row.
        Assert.Equal(new Int2(5, 12), e.GetCellIdx(o + new Vector3(40, 40, 0)));
        Assert.Equal(0, e.getFixMaxHeight(1));
        block(p, 1, 0);
        block(p, 1, 4);
        block(p, 1, 10);
        // The height is one above the highest counted block, gaps included: row 4 gives 5. The
        // block in row 10 is not counted, or the result would be 11.
        Assert.Equal(5, e.getFixMaxHeight(1));
        // The six columns cover the playfield's width exactly.
        Assert.Equal(6f, NebrixCoord.GetWorldLen1(), 3);
    }

    [Fact]
    public void Second_piece_comes_at_the_first_shot_after_the_first_has_landed()
    {
        var p = tetris(drop(T.O, C.speedUp), drop(T.I, C.m_left, C.speedUp));
        var e = E(p);
        Mgr.OnFixUpdate();
        var first = e.m_lastBullet!;
        Assert.Equal(0, e.m_idx);
        Assert.Equal(EmitterTetrisComponent.mode.drop, e.m_mode);
        int shots = e.EmitCount;
        while (e.m_lastBullet == first) Mgr.OnFixUpdate();
        // The emitter keeps shooting on schedule while a piece falls, but those shots create no
        // piece.
        Assert.True(e.EmitCount > shots + 1);
        Assert.Null(e.m_lastBullet);
        Assert.Equal(EmitterTetrisComponent.mode.create, e.m_mode);
        while (e.m_lastBullet == null) Mgr.OnFixUpdate();
        Assert.Equal(1, e.m_idx);
        while (e.m_lastBullet != null) Mgr.OnFixUpdate();
        Assert.Equal(EmitterTetrisComponent.mode.none, e.m_mode);
        Assert.Equal(8, e.m_allFixBullet.Count);
        // Further shots after the last drop must neither start a piece nor move the index on.
        for (int i = 0; i < 200; i++) Mgr.OnFixUpdate();
        Assert.Equal(1, e.m_idx);
        // Pieces are never in the pattern's live list.
        Assert.Empty(p.GetBullets());
    }

    [Fact]
    public void Clearing_rows_0_and_2_flies_them_off_and_slides_the_rest_down()
    {
        var p = tetris(drop(T.O, C.speedUp), drop(T.O, C.speedUp));
        var e = E(p);
        var blocks = new Dictionary<(int, int), BulletTetrisComponent>();
        for (int x = 0; x < 6; x++) { blocks[(x, 0)] = block(p, x, 0); blocks[(x, 2)] = block(p, x, 2); }
        // The two loose blocks test different distances: (1, 1) has one cleared row below it and
        // sinks to row 0, (4, 3) has two and sinks to row 1.
        blocks[(1, 1)] = block(p, 1, 1);
        blocks[(4, 3)] = block(p, 4, 3);
        // findFullRows fills m_allEraseLine and prepareErase uses it up, so they must be called in
        // this order.
        e.findFullRows();
        Assert.Equal(new[] { 0, 2 }, e.m_allEraseLine);
        e.prepareErase();
        Assert.Empty(e.m_allEraseLine);
        Assert.All(Enumerable.Range(0, 6), x => Assert.Equal(BulletTetrisComponent.mode.fly, blocks[(x, 0)].GetMode()));
        Assert.Equal(BulletTetrisComponent.mode.fix, blocks[(1, 1)].GetMode());
        // Until the slide ends the old cell holds.
        Assert.Equal(new Int2(1, 1), blocks[(1, 1)].GetFixPos());
        Host.Run(0.8f);
        Assert.Equal(new Int2(1, 0), blocks[(1, 1)].GetFixPos());
        Assert.Equal(new Int2(4, 1), blocks[(4, 3)].GetFixPos());
        Assert.True(Vector3.Distance(e.GetCellPos(4, 1), blocks[(4, 3)].Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Next_piece_waits_for_the_clear()
    {
        var p = tetris(drop(T.I, C.m_left, C.speedUp), drop(T.O, C.speedUp));
        var e = E(p);
        // Row 0 full but for columns 1 to 4, which the I piece fills at column 2 - 1.
        block(p, 0, 0);
        block(p, 5, 0);
        Mgr.OnFixUpdate();
        while (e.m_lastBullet != null) Mgr.OnFixUpdate();
        Assert.Equal(EmitterTetrisComponent.mode.erase, e.m_mode);
        // These steps do not advance the engine clock, so the clear makes no progress and must
        // keep holding the second piece back.
        for (int i = 0; i < 20; i++) Mgr.OnFixUpdate();
        Assert.Null(e.m_lastBullet);
        Assert.Equal(EmitterTetrisComponent.mode.erase, e.m_mode);
        // The clear's 0.7 s pass on the engine clock; then the next shot starts the second piece.
        Host.Run(0.75f);
        Assert.Equal(1, e.m_idx);
        Assert.NotNull(e.m_lastBullet);
    }

    [Fact]
    public void Cleared_parts_fly_up_fast_then_slower_and_go_when_off_screen()
    {
        var p = tetris(drop(T.O));
        var b = block(p, 2, 0);
        // Stepped here alone, not by the emitter as well.
        E(p).m_allFixBullet.Remove(b);
        var part = b.Transform.GetChild(0);
        b.ChangeToFlyMode();
        var dir = b.m_allFlyInfo[part].m_dir;
        float ang = MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI;
        // The direction lies within 20 degrees of straight up.
        Assert.InRange(ang, 70, 110);
        var at = part.Position;
        // The manager's step moves the frame count on but not this block, so the distance measured
        // below comes from the single direct step.
        Mgr.OnFixUpdate();
        Assert.False(b.OnFixUpdate());
        Assert.Equal(1.9f * 0.02f, Vector3.Distance(at, part.Position), 3);
        // Sixty more frames are 1.2 s, by which time the speed has dropped from 1.9 to 0.8 units a
        // second.
        for (int i = 0; i < 60; i++) { Mgr.OnFixUpdate(); }
        at = part.Position;
        b.OnFixUpdate();
        Assert.Equal(0.8f * 0.02f, Vector3.Distance(at, part.Position), 3);
        part.Position = new Vector3(0, 100, 0);
        // True reports that the block is finished, here because its only part is far above the
        // screen.
        Assert.True(b.OnFixUpdate());
    }

    [Fact]
    public void Empty_sequence_never_starts_a_piece()
    {
        var p = tetris();
        var e = E(p);
        for (int i = 0; i < 100; i++) Mgr.OnFixUpdate();
        Assert.Null(e.m_lastBullet);
        // The index still advances with each shot when there is nothing to create: after n shots
        // it stands at n - 1.
        Assert.Equal(e.EmitCount - 1, e.m_idx);
        // The record check refuses an empty sequence, so the steps above cover a pattern that was
        // played without being checked.
        Assert.False(new EmitterTetrisData(Bullet_type.tetris).CheckValidCore("t"));
    }

    [Fact]
    public void Drop_without_moves_falls_straight_down()
    {
        var p = tetris(drop(T.O));
        var e = E(p);
        Mgr.OnFixUpdate();
        var act = Assert.Single(e.m_lastBullet!.m_allPlayerAction);
        Assert.Equal(e.GetCellPos(3, 0), act.m_stopPos);
    }

    [Fact]
    public void Release_clears_the_field_and_the_falling_piece()
    {
        var p = tetris(drop(T.O, C.speedUp), drop(T.I, C.m_left, C.m_left, C.m_left));
        var e = E(p);
        Mgr.OnFixUpdate();
        while (e.m_lastBullet != null && e.m_idx == 0) Mgr.OnFixUpdate();
        while (e.m_lastBullet == null) Mgr.OnFixUpdate();
        // A copy is needed, because the release empties the emitter's own list.
        var blocks = e.m_allFixBullet.ToList();
        var falling = e.m_lastBullet!;
        Assert.Equal(4, blocks.Count);
        var node = falling.Transform.Parent!;
        p.CleanCache_emitter();
        Host.Frame();
        Assert.All(blocks, b => Assert.False(b.IsAlive()));
        // The falling piece is only switched off, unlike the landed blocks, so that the next start
        // can take the same object again.
        Assert.False(falling.SceneObject.ActiveSelf);
        Assert.Empty(e.m_allFixBullet);
        // Only the template and the falling piece's object, free for the next piece, are left.
        Assert.Equal(2, node.ChildCount);
        p.StartUpdate();
        Mgr.OnFixUpdate();
        // The emitter is looked up anew instead of through e, since a new start can put another
        // component on the pattern.
        Assert.Same(falling, E(p).m_lastBullet);
        Assert.Equal(0, E(p).getFixMaxHeight(3));
    }
}
