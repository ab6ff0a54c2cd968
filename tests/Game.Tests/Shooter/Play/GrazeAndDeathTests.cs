/*
 * Checks near misses and hits with real trigger contacts. A bare collider or a pooled bullet is
 * put near the ship, Host.Step lets physics report the contact, and the tests read the graze
 * count, the HUD and the level state. The graze tests make the ship invincible so that a hit
 * cannot interrupt the count. The death test waits until invincibility has ended and puts the
 * bullet right on the ship.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>Grazes from real contacts, and hits through the level flow with and without a heart left.</summary>
public class GrazeAndDeathTests : PlayFixture
{
    static PlayerCadanBehaviour Graze => PlayerCadanBehaviour.Instance!;

    // A bare enemy-bullet collider at a point.
    static SceneObject bullet(Vector3 at)
    {
        var o = new SceneObject("enemyBullet");
        o.Layer = World.Current.NameToLayer(Consts.s_layer_2dEnemyBullet);
        var c = o.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.05f;
        o.Transform.Position = at;
        return o;
    }

    [Fact]
    public void Each_entering_bullet_grazes_once_and_a_resting_one_every_11_frames()
    {
        PlayEmpty();
        PlaceShip(0.5f, 0.3f);
        Ship.m_isInvincible = true;
        var ship = Ship.Transform.Position;
        int before = Graze.m_count;
        bullet(ship + new Vector3(0.3f, 0, 0));
        bullet(ship + new Vector3(-0.3f, 0, 0));
        // Both bullets enter in the same step and both count, so the frame gap does not hold back
        // entering contacts.
        Host.Step();
        Assert.Equal(before + 2, Graze.m_count);
        int enteredAt = Graze.lastCadanFrame;
        Assert.Equal((before + 2).ToString(), HudText("cadan"));

        // Both rest inside; all bullets share one frame gap.
        int steps = 0;
        // The limit of 50 steps turns a missing graze into a failed assert instead of an endless
        // loop. Two resting bullets add one graze between them: after entering at frame 100, the
        // next would come at 111 and then at 122.
        while (Graze.m_count == before + 2 && steps < 50) { Host.Step(); steps++; }
        Assert.Equal(before + 3, Graze.m_count);
        Assert.Equal(enteredAt + 11, Graze.lastCadanFrame);
        Host.Step(11);
        Assert.Equal(before + 4, Graze.m_count);

        // No grazes while paused; the count is never reset by a pause.
        Logic.m_status = NebrixLogic.EStatus.levelPause;
        // Thirty steps cover two more gaps of 11, so a counter that ran on through the pause would
        // show here.
        Host.Step(30);
        Assert.Equal(before + 4, Graze.m_count);
        Assert.Equal(before + 4, Mgr.GetCadanCount());
    }

    [Fact]
    public void A_bullet_the_busy_pool_grew_by_grazes_like_the_warmed_ones()
    {
        var p = Pattern(Emitter_type.point_multi, Bullet_type.single, q =>
        {
            // The late start keeps the emitter from firing during these few steps, and speed 0
            // keeps each bullet where the test puts it. The bullets in play are then just the ones
            // allocated by hand.
            q.m_emitterData!.m_startTime_s = 170;
            q.m_bulletData!.m_speed = new FloatAnim(0);
        });
        Ship.OnLevelBegin();
        Play(p);
        Host.Step();
        PlaceShip(0.5f, 0.3f);
        Ship.m_isInvincible = true;
        var away = NebrixCoord.Nebrix2game(0.5f, 0.9f);
        int warmed = p.m_bulletFactory.m_allBullets.Count;
        // Every warmed bullet in use and away from the ship, then one more: a copy of an active bullet.
        BulletComponent last = null!;
        // The bound is inclusive, so the loop allocates one more than was warmed: 10 warmed
        // bullets would give 11 calls. The last call has to grow the pool, and that bullet is the
        // one kept for the check.
        for (int i = 0; i <= warmed; i++)
        {
            last = p.m_bulletFactory.Alloc()!;
            last.Init(p, away, 0);
        }
        Assert.Equal(warmed + 1, p.m_bulletFactory.m_allBullets.Count);
        Host.Step();
        // Counted after a step with all bullets far away, so the single graze that follows can
        // come only from the one moved next to the ship.
        int before = Graze.m_count;
        last.Transform.Position = Ship.Transform.Position + new Vector3(0.3f, 0, 0);
        Host.Step();
        Assert.Equal(before + 1, Graze.m_count);
    }

    [Fact]
    public void A_graze_flash_spins_out_and_is_reused()
    {
        PlayEmpty();
        var trigger = Graze.m_trTrigger!;
        Graze.doCadan();
        Assert.Equal(2, trigger.ChildCount);
        var flash = trigger.GetChild(1);
        Assert.True(flash.SceneObject.ActiveSelf);
        Host.Run(0.3f);
        Assert.InRange(flash.SceneObject.GetComponent<SpriteRenderer>()!.Alpha, 0.01f, 0.69f);
        // The first flash is still fading at 0.3 s, so it cannot be reused and a third child
        // appears. After 0.7 s more both flashes are inactive, and the next graze takes one of
        // them instead of adding a child.
        Graze.doCadan();
        Assert.Equal(3, trigger.ChildCount);
        Host.Run(0.7f);
        Assert.False(trigger.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(trigger.GetChild(2).SceneObject.ActiveSelf);
        Graze.doCadan();
        Assert.Equal(3, trigger.ChildCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_bullet_hit_costs_a_heart_and_runs_the_death_flow(int hearts)
    {
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
        Logic.StartLevel(1, 0);
        Host.Run(4 + PlayerBehaviour.s_bornTime + 0.2f, 0.02f);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
        // The ship can still be invincible once the level is playing, and a bullet placed then
        // would cost nothing. The guard ends the wait after 500 steps.
        int guard = 0;
        while (Ship.m_isInvincible && guard++ < 500) Host.Step();
        Ship.m_heart = hearts;
        var hit = bullet(Ship.Transform.Position);
        Host.Step();
        Assert.Equal(1, Ship.m_dieCount);
        // One heart drops to 0 and none stays at 0, so the count ends the same in both cases. The
        // action below is therefore chosen by the hearts held before the hit.
        Assert.Equal(0, Ship.m_heart);
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        Assert.Equal(hearts > 0 ? NebrixLogic.EAction.playerDieHaveHeart : NebrixLogic.EAction.playerDieNoHeart, Logic.m_action);
        // Removed before the ship returns, so the same bullet cannot hit it again.
        SceneObject.Destroy(hit);

        Host.Run(2 + PlayerBehaviour.s_hideTime + PlayerBehaviour.s_bornTime + 0.3f, 0.02f);
        if (hearts > 0)
        {
            Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
            // A dialog that was never opened may have no info at all, which counts as none. In the
            // other branch the info must exist, because the level stays paused behind the dialog.
            Assert.Equal(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.DlgNebrixPlayerDie)?.m_status ?? UIInfo.Status.none);
        }
        else
        {
            Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
            Assert.NotEqual(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.DlgNebrixPlayerDie)!.m_status);
        }
    }
}
