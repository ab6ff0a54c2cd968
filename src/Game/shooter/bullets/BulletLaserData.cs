namespace Nebrix.Shooter;

/// <summary>A beam that turns about its origin, may travel along a second curve and ends after its life.</summary>
[Serializable]
public class BulletLaserData : BulletData
{
    /// <summary>Width preset 1, 2 or 3; another value draws as preset 1.</summary>
    public int m_width = 1;
    /// <summary>Turning speed of the beam, degrees per second.</summary>
    public FloatAnim m_speedOfAng = new(10);
    /// <summary>Direction of travel, degrees.</summary>
    public FloatAnim m_moveAng = new(0);
    /// <summary>Life of the beam in seconds; 1 or less: no time limit.</summary>
    public float m_life = 6;

    public BulletLaserData()
    {
        m_type = Bullet_type.laser;
        m_speed = new FloatAnim(0);
        m_picName = BulletName.laser1;
    }

    public override bool CheckValidCore(string mark) => true;
}
