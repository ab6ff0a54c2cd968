namespace Nebrix.Shooter;

/// <summary>Places one scrolling shape bullet when it starts and fires nothing afterwards.</summary>
[Serializable]
public class EmitterMazeData : EmitterData
{
    public EmitterMazeData(Bullet_type bullet) : base(bullet) => m_type = Emitter_type.maze;

    public override bool CheckValidCore(string mark) => true;
}
