namespace Nebrix.Shooter;

/// <summary>One ring bullet per shot, every second by default.</summary>
[Serializable]
public class EmitterTunnelData : EmitterData
{
    public EmitterTunnelData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.tunnel;
        m_cycleEmit = new FloatAnim(1);
    }

    public override bool CheckValidCore(string mark) => true;
}
