using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>
/// Bullets on an arc of the ellipse around the node, each turned outwards. A partial arc has a bullet on both
/// ends; the full turn (0 to 360) none twice on the same spot.
/// </summary>
public class NodeEllipse : NodeBase
{
    public NodeEllipseData m_nodeData = new();
    public Sprite? m_sprite;
    public Transform? m_trGizmo;

    protected override void Awake()
    {
        createSprite();
        dataToBullets();
    }

    public void createSprite()
    {
        string name = m_nodeData.m_spriteName ?? "";
        if (name.Length == 0) return;
        m_sprite = SpriteHelper.s_loadSprite(ShooterSprites.AtlasBullet, name);
        if (m_sprite == null) Log.Error("bad spritename " + name);
    }

    /// <summary>The angle of bullet k, degrees; an arc of fewer than 2 bullets has its one bullet at the start.</summary>
    public static float AngleOf(NodeEllipseData data, int k)
    {
        bool fullTurn = data.m_start_ang == 0 && data.m_end_ang == 360;
        int divisions = Math.Max(1, fullTurn ? data.m_count : data.m_count - 1);
        return data.m_start_ang + (data.m_end_ang - data.m_start_ang) / divisions * k;
    }

    public void dataToBullets()
    {
        if (m_sprite == null)
        {
            Log.Error("createBullets sprite is null");
            return;
        }
        var w = PointImageWindow.Instance;
        if (!w.IsAlive()) return;
        var holder = PointImageWindow.SingleHolder(Transform);
        int count = Math.Max(0, m_nodeData.m_count);
        w!.PrepareBullets(holder, count);
        var centre = Transform.Position;
        for (int k = 0; k < count && k < holder.ChildCount; k++)
        {
            float a = AngleOf(m_nodeData, k) * MathF.PI / 180f;
            var offset = new Vector3(m_nodeData.m_x * MathF.Cos(a), m_nodeData.m_y * MathF.Sin(a), 0);
            PointImageWindow.PlaceBullet(holder.GetChild(k), string.Format("{0}", k), centre + offset, m_nodeData.m_spriteName, offset);
        }
    }
}
