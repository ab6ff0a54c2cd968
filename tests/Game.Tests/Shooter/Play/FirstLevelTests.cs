using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>
/// The first level as a new player meets it: a finger on the ship that keeps it under the boss and moves
/// away from bullets close by, at a finger's speed, through the real touch path and real hits.
/// </summary>
public class FirstLevelTests : PlayFixture
{
    [Fact]
    public void A_player_who_dodges_clears_level_0()
    {
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
        Logic.StartLevel(0, 0);
        Host.Run(4 + PlayerBehaviour.s_bornTime + 0.2f, 0.02f);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);

        var field = Field;
        Host.Press(ScreenOf(Ship.Transform.Position));
        Host.Step();
        var near = new Collider2D[512];
        int mask = Physics2D.GetMask(Consts.s_layer_2dEnemyBullet);
        float reach = 0.2f * field.Width;
        // About a playfield width a second: an easy sweep of the thumb.
        float step = field.Width * 0.02f;
        int steps = 0;
        for (; steps < 150 * 50 && Logic.m_action != NebrixLogic.EAction.result; steps++)
        {
            if (Logic.m_status == NebrixLogic.EStatus.levelPlaying)
            {
                var at = Ship.Transform.Position;
                var ship = new Vector2(at.X, at.Y);
                var home = new Vector2(Boss.Transform.Position.X, field.Y + 0.12f * field.Height);
                var move = (home - ship) / field.Width * 2;
                int n = Physics2D.OverlapCircleNonAlloc(ship, reach, near, mask);
                for (int i = 0; i < n; i++)
                {
                    var p = near[i].Transform.Position;
                    var away = ship - new Vector2(p.X, p.Y);
                    float d = MathF.Max(away.Length(), 1e-4f);
                    // Sideways first: backing down only helps until the bottom edge.
                    var side = new Vector2(MathF.Abs(away.X) < 0.3f * d ? (away.X < 0 ? -0.3f : 0.3f) * d : away.X, away.Y);
                    move += Vector2.Normalize(side) * (reach / d - 1) * 3;
                }
                if (move.Length() > 1) move = Vector2.Normalize(move);
                var to = ship + move * step;
                to = new Vector2(Math.Clamp(to.X, field.XMin, field.XMax), Math.Clamp(to.Y, field.YMin, field.YMax));
                Host.Drag(ScreenOf(new Vector3(to, at.Z)));
            }
            Host.Step();
        }

        Assert.True(Logic.m_action == NebrixLogic.EAction.result,
            $"after {steps * 0.02f:F0} s: action {Logic.m_action}, boss life {Boss.m_life}, hits {Ship.m_dieCount}");
        Assert.InRange(Ship.m_dieCount, 0, PlayerBehaviour.s_initHeart);
    }
}
