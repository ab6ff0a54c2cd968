namespace Nebrix.Shooter;

/// <summary>A fan of bullets per shot.</summary>
[Serializable]
public class EmitterPointMultiData : EmitterData
{
    /// <summary>Bullets in the fan (truncated toward zero).</summary>
    public FloatAnim m_count = new(12);
    /// <summary>Angle the fan covers, degrees.</summary>
    public FloatAnim m_range = new(90);
    /// <summary>Distance of each bullet from the emitter when placed, world units.</summary>
    public FloatAnim m_radius = new(0);
    /// <summary>True: bullets fly outward along their place in the fan; false: back through the centre.</summary>
    public bool m_isOut = true;

    public EmitterPointMultiData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.point_multi;
        if (bullet == Bullet_type.firework)
        {
            m_count = new FloatAnim(24);
            m_range = new FloatAnim(360);
            m_cycleEmit = new FloatAnim(2);
        }
    }

    public override bool CheckValidCore(string mark) => true;
}
