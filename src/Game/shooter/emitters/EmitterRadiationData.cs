namespace Nebrix.Shooter;

/// <summary>One ring bullet per shot, every second by default.</summary>
[Serializable]
public class EmitterRadiationData : EmitterData
{
    public EmitterRadiationData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.radiation;
        m_cycleEmit = new FloatAnim(1);
    }

    public override bool CheckValidCore(string mark) => true;
}
