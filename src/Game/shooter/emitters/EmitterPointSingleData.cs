namespace Nebrix.Shooter;

/// <summary>One bullet per shot; with group bullets one shot every 2 seconds by default.</summary>
[Serializable]
public class EmitterPointSingleData : EmitterData
{
    public EmitterPointSingleData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.point_single;
        if (bullet == Bullet_type.group) m_cycleEmit = new FloatAnim(2);
    }

    public override bool CheckValidCore(string mark) => true;
}
