namespace Nebrix.Shooter;

/// <summary>A bullet that slows to a stop over its life and is released at its end.</summary>
[Serializable]
public class BulletFireworkData : BulletData
{
    public BulletFireworkData()
    {
        m_type = Bullet_type.firework;
        m_speed = new FloatAnim(0.1f);
    }

    public override bool CheckValidCore(string mark) => true;
}
