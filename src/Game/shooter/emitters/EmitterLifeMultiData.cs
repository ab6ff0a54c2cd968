namespace Nebrix.Shooter;

/// <summary>A shootable saucer that fires a fan, coming back every 10 seconds by default.</summary>
[Serializable]
public class EmitterLifeMultiData : EmitterData
{
    public FloatAnim m_count = new(12);
    public FloatAnim m_range = new(360);
    /// <summary>Distance of each bullet from the emitter when placed, world units.</summary>
    public FloatAnim m_radius = new(0);
    /// <summary>Hit points at the start of each cycle.</summary>
    public int m_life = 200;

    public EmitterLifeMultiData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.life_multi;
        m_cycleEmit = new FloatAnim(1);
        m_animType = EmitterAnimType.sin_v2;
        m_repeatTime = 10;
    }

    public override bool CheckValidCore(string mark) => checkPath(mark, m_animType);

    internal static bool checkPath(string mark, EmitterAnimType anim)
    {
        if (anim != EmitterAnimType.none) return true;
        Log.Error(string.Format("[{0}]", mark) + " animType can not be none");
        return false;
    }
}
