namespace Nebrix.Shooter;

/// <summary>Aims at the ship in every step of its window (at least once), then flies on the standard step.</summary>
public class BulletFollowComponent : BulletComponent
{
    bool m_hasFollowd;

    public override void InitCore() => m_hasFollowd = false;

    public override bool OnFixUpdateCore()
    {
        if (m_nebrix?.m_bulletData is BulletFollowData d)
        {
            float t = m_lifeTime;
            if (t > d.m_followTime_min && (d.m_followTime_max < d.m_followTime_min || t < d.m_followTime_max || !m_hasFollowd))
            {
                var ship = PlayerBehaviour.Instance;
                if (ship.IsAlive())
                {
                    m_hasFollowd = true;
                    var s = ship!.Transform.Position;
                    var p = m_nebrix.m_bulletFactory.GetWorldPosition(Transform);
                    m_ang_deg = MathF.Atan2(s.Y - p.Y, s.X - p.X) * 57.29578f;
                }
            }
        }
        return onFixUpdate_base();
    }
}
