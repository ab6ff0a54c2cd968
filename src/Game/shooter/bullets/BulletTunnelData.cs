namespace Nebrix.Shooter;

/// <summary>A polygon ring of bullets that grows by scaling while it turns.</summary>
[Serializable]
public class BulletTunnelData : BulletData
{
    public int m_edgeCount = 6;
    /// <summary>Bullets per edge, the corner included.</summary>
    public int m_bulletCount = 10;
    public float m_startRadius = 1;
    /// <summary>Growth of the radius in units per second.</summary>
    public FloatAnim m_speedOfRadius = new(1);
    /// <summary>Turning speed in degrees per second.</summary>
    public FloatAnim m_speedOfAng = new(10);

    public BulletTunnelData()
    {
        m_type = Bullet_type.tunnel;
        m_picName = BulletName.glow1_s;
    }

    public override bool CheckValidCore(string mark) => true;
}
