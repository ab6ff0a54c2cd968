using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Slows from its curve's value to 0 at the end of its life (speed times 1 - sqrt of the life fraction),
/// moving that far per step in its node's space; released when its life is over, whatever m_dieAtEndTime says.
/// </summary>
public class BulletFireworkComponent : BulletComponent
{
    public override bool OnFixUpdateCore()
    {
        var data = m_nebrix?.m_bulletData;
        if (data == null) return true;
        m_lifeTime += Time.FixedDeltaTime;
        if (m_lifeTime >= data.m_totalUpdateTime) return true;
        float a = m_ang_deg * 0.017453292f;
        float tn = GetTimeNormalized();
        float v = data.m_speed.GetValue(m_lifeTime, tn);
        m_speed = v * (1 - MathF.Sqrt(tn));
        float step = m_speed * Buff.GetSpeedBuff();
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(lp.X + MathF.Cos(a) * step, lp.Y + MathF.Sin(a) * step, lp.Z);
        return NebrixCoord.IsOutside_game2d(m_nebrix!.m_bulletFactory.GetWorldPosition(Transform), OutsideMargin);
    }
}
