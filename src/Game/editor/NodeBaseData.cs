using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>Spacing of an editor node's bullets: along its direction, across it, and how many rows.</summary>
[Serializable]
public class NodeBaseData
{
    /// <summary>The least spacing along a segment.</summary>
    public static float MIN_LEN = 0.1f;

    public NodeType m_nodeType;
    public float m_len_h = 0.22f;
    public float m_len_v = 0.22f;
    public int m_cnt_v = 1;
}

[Serializable]
public class NodeEmptyData : NodeBaseData
{
}

/// <summary>Bullets in rows along the segment between two handles.</summary>
[Serializable]
public class NodeLineData : NodeBaseData
{
    public Vector3 m_pt1;
    public Vector3 m_pt2;
    public string m_spriteName = "rect1_blue";

    public NodeLineData() => m_nodeType = NodeType.line;
}

/// <summary>Bullets on an arc of an ellipse around the node; angles in degrees counter-clockwise from x.</summary>
[Serializable]
public class NodeEllipseData : NodeBaseData
{
    public Vector3 m_center;
    public float m_x = 1;
    public float m_y = 1;
    public float m_start_ang = 0;
    public float m_end_ang = 360;
    public string m_spriteName = "rect1_blue";
    /// <summary>Bullets on the arc; the model wants at least 2.</summary>
    public int m_count = 17;

    public NodeEllipseData() => m_nodeType = NodeType.ellipse;
}
