namespace Nebrix.Shooter;

/// <summary>Places one scrolling shape bullet when it starts and fires nothing afterwards.</summary>
[Serializable]
public class EmitterPointImageData : EmitterData
{
    public EmitterPointImageData(Bullet_type bullet) : base(bullet) => m_type = Emitter_type.point_image;

    public override bool CheckValidCore(string mark) => true;
}
