namespace Nebrix.Shooter;

/// <summary>A small shootable saucer that fires one bullet along its own motion.</summary>
[Serializable]
public class EmitterLifeSingleData : EmitterData
{
    /// <summary>Hit points at the start of each cycle.</summary>
    public int m_life = 100;

    public EmitterLifeSingleData(Bullet_type bullet) : base(bullet)
    {
        m_type = Emitter_type.life_single;
        m_animType = EmitterAnimType.sin_v1;
    }

    public override bool CheckValidCore(string mark) => EmitterLifeMultiData.checkPath(mark, m_animType);
}
