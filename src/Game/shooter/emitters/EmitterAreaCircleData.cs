namespace Nebrix.Shooter;

/// <summary>Rings of bullets filling a disc around the emitter per shot; lengths in playfield widths.</summary>
[Serializable]
public class EmitterAreaCircleData : EmitterData
{
    public static int s_COUNT_MIN = 4;
    public static int s_COUNT_MAX = 128;

    public FloatAnim m_radius = new(0.5f);
    /// <summary>Spacing of the rings.</summary>
    public FloatAnim m_cellRadius = new(0.05f);
    /// <summary>Bullets per ring (truncated toward zero).</summary>
    public FloatAnim m_count = new(16);
    public bool m_isRandom;
    /// <summary>Degrees by which each ring is turned relative to the previous one.</summary>
    public float m_offset;

    public EmitterAreaCircleData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.area_circle;
        m_cycleEmit = new FloatAnim(5);
    }

    public override bool CheckValidCore(string mark) =>
        m_count.CheckValid(mark + " count", s_COUNT_MIN, s_COUNT_MAX)
        && m_radius.CheckValid(mark + " radius", 0.01f, 2)
        && m_cellRadius.CheckValid(mark + " cellRadius", 0.01f, 2);
}
