namespace Nebrix.Shooter;

/// <summary>A grid of bullets filling a rectangle around the emitter per shot; lengths in playfield widths.</summary>
[Serializable]
public class EmitterAreaRectData : EmitterData
{
    public static float s_MIN_RECT = 0.02f;
    public static float s_MAX_RECT = 1.1f;

    public FloatAnim m_rectWidth = new(1.1f);
    public FloatAnim m_rectHeight = new(0.55f);
    /// <summary>Scatter each bullet at random inside its cell instead of its centre.</summary>
    public bool m_isRandom = true;
    public FloatAnim m_cell_width = new(0.14f);
    /// <summary>Horizontal shift of each row relative to the one below.</summary>
    public float m_offset_width;
    public FloatAnim m_cell_height = new(0.11f);

    public EmitterAreaRectData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.area_rect;
        m_cycleEmit = new FloatAnim(5);
    }

    public override bool CheckValidCore(string mark) =>
        m_rectWidth.CheckValid("m_rectWidth", s_MIN_RECT, s_MAX_RECT)
        && m_rectHeight.CheckValid("m_rectHeight", s_MIN_RECT, s_MAX_RECT)
        && m_cell_width.CheckValid("m_cell_width0", s_MIN_RECT, s_MAX_RECT)
        && m_cell_height.CheckValid("m_cell_height0", s_MIN_RECT, s_MAX_RECT);
}
