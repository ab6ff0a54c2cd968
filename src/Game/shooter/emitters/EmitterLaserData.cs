namespace Nebrix.Shooter;

/// <summary>A row of 2n - 1 bullets across the emitter per shot, every 10 seconds by default.</summary>
[Serializable]
public class EmitterLaserData : EmitterData
{
    /// <summary>n: the row holds 2n - 1 bullets (truncated toward zero).</summary>
    public FloatAnim m_count = new(2);
    /// <summary>Spacing of the row, playfield widths.</summary>
    public FloatAnim m_dist = new(0.3f);

    public EmitterLaserData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.laser;
        m_cycleEmit = new FloatAnim(10);
    }

    public override bool CheckValidCore(string mark) => true;
}
