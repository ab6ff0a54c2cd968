using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>A drawn line of bullets in a group.</summary>
[Serializable]
public class GroupData_customLine
{
    public string m_name = "";
    public BulletName m_bulletName = BulletName.none;
    public Vector3[] m_points = Array.Empty<Vector3>();
    public Vector3[] m_editorPoints = Array.Empty<Vector3>();
    public int m_editCount;
}
