namespace Nebrix.Shooter;

/// <summary>A ring of bullets (a polygon, or a circle for 2 corners or fewer) spreading out along a radius curve.</summary>
[Serializable]
public class BulletRadiationData : BulletData
{
    /// <summary>Corners of the polygon; 2 or less makes a circle.</summary>
    public int m_edgeCount = 6;
    /// <summary>Bullets per edge (the corner included), or bullets of the circle.</summary>
    public int m_bulletCount = 10;
    /// <summary>Radius at the start, in the kind node's units.</summary>
    public float m_startRadius = 1;
    /// <summary>Growth of the radius in units per second over the ring's life in seconds.</summary>
    public CurveData m_speedOfRadius = new(1);

    public BulletRadiationData()
    {
        m_type = Bullet_type.radiation;
        m_picName = BulletName.glow1_s;
    }

    public override bool CheckValidCore(string mark) => m_speedOfRadius.CheckValid(mark, -9999, 9999);
}
