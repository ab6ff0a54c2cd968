using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>A circle of bullets in a group.</summary>
[Serializable]
public class GroupData_circle
{
    public string m_name = "";
    public BulletName m_bulletName = BulletName.round1_blue;
    public Vector3 m_center;
    public float m_radius = 200;
    public int m_editCount = 16;
}
