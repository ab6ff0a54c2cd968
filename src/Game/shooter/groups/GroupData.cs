using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>A group of bullets laid out on circles and custom lines around a centre.</summary>
[Serializable]
public class GroupData
{
    public string m_name = "";
    public Vector3 m_center;
    public GroupData_circle[] m_allCircle = Array.Empty<GroupData_circle>();
    public GroupData_customLine[] m_allCustomLine = Array.Empty<GroupData_customLine>();

    /// <summary>0: the circles; 1: circles and custom lines; anything else is an error (-1).</summary>
    public int GetStepSize(int idx)
    {
        switch (idx)
        {
            case 0: return m_allCircle.Length;
            case 1: return m_allCircle.Length + m_allCustomLine.Length;
            default:
                Log.Error("not supported idx " + idx.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return -1;
        }
    }
}
