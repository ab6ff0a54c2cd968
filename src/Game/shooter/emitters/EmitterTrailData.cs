namespace Nebrix.Shooter;

/// <summary>
/// Lays a line of held bullets along its path during the first m_emitTime seconds of every cycle, then
/// lets the whole line go at once. A new record sweeps the playfield at the boss's height in the first
/// second of every 8, dropping a bullet every 0.08 s.
/// </summary>
[Serializable]
public class EmitterTrailData : EmitterData
{
    /// <summary>Seconds at the start of every cycle during which the trail is laid.</summary>
    public float m_emitTime = 1;

    public EmitterTrailData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.trail;
        m_animType = EmitterAnimType.line_h1;
        m_cycleEmit = new FloatAnim(0.08f);
        m_repeatTime = 8;
    }

    public override bool CheckValidCore(string mark)
    {
        string reason = m_animType == EmitterAnimType.none ? " animType can not be none"
            : m_repeatTime <= 0 ? " repeat time can not <= 0"
            : m_repeatTime <= m_emitTime ? " m_emitTime>=m_repeatTime"
            : "";
        if (reason.Length == 0) return true;
        Log.Error(string.Format("[{0}]", mark) + reason);
        return false;
    }
}
