using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>
/// Bullets in rows along the segment between the handles "pt1" and "pt2" of its child "gizmo_NodeLine": one
/// every <see cref="NodeBaseData.m_len_h"/> from pt1, rows <see cref="NodeBaseData.m_len_v"/> apart to the left
/// of the segment. Dragging a handle lays the bullets out again.
/// </summary>
public class NodeLine : NodeBase
{
    public const string GizmoName = "gizmo_NodeLine";

    public NodeLineData m_nodeData = new();
    public Sprite? m_sprite;
    public Transform? m_trGizmo;

    protected override void Awake()
    {
        createGizmo();
        createSprite();
        gizmoToData();
        dataToBullets();
    }

    /// <summary>Keeps one handle node (the last found), drops every other "gizmo" child, makes one when none is there.</summary>
    public void createGizmo()
    {
        Transform? keep = null;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            string name = child.SceneObject.Name;
            if (child.SceneObject.IsDestroyed) continue;
            if (name == GizmoName && keep == null) keep = child;
            else if (name.Contains("gizmo", StringComparison.Ordinal)) SceneObject.Destroy(child.SceneObject);
        }
        if (keep == null)
        {
            var w = PointImageWindow.Instance;
            var copy = w.IsAlive() ? w!.CopyWidget(GizmoName, Transform) : null;
            if (copy == null)
            {
                Log.Error("NodeLine without handle template " + Tools.EngineExt.GetPath(SceneObject));
                return;
            }
            keep = copy.Transform;
        }
        m_trGizmo = keep;
        keep.SceneObject.SetActive(true);
        foreach (var handle in new[] { "pt1", "pt2" })
        {
            var pt = keep.FindChecked(handle);
            if (pt != null) EventListener.GetListener(pt.SceneObject).SetDragHandler(onDragPt);
        }
    }

    public void createSprite()
    {
        string name = m_nodeData.m_spriteName ?? "";
        if (name.Length == 0) return;
        m_sprite = SpriteHelper.s_loadSprite(ShooterSprites.AtlasBullet, name);
        if (m_sprite == null) Log.Error("bad spritename " + name);
    }

    /// <summary>The handles' world positions into the record.</summary>
    public void gizmoToData()
    {
        var pt1 = m_trGizmo?.Find("pt1");
        var pt2 = m_trGizmo?.Find("pt2");
        if (pt1 != null) m_nodeData.m_pt1 = pt1.Position;
        if (pt2 != null) m_nodeData.m_pt2 = pt2.Position;
    }

    /// <summary>The handle follows the pointer in x and y, keeping its depth; then the bullets follow.</summary>
    public void onDragPt(SceneObject handle, PointerEventData data)
    {
        var cam = NebrixCoord.getGameCamera();
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(data.Position.X, data.Position.Y, 1));
        var t = handle.Transform;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        gizmoToData();
        dataToBullets();
    }

    public void dataToBullets()
    {
        if (m_sprite == null)
        {
            Log.Error("createBullets sprite is null");
            return;
        }
        var holder = PointImageWindow.SingleHolder(Transform);
        var d0 = m_nodeData;
        d0.m_len_h = MathF.Max(NodeBaseData.MIN_LEN, d0.m_len_h);
        var seg = d0.m_pt2 - d0.m_pt1;
        float len = seg.Length();
        int rows = Math.Max(1, d0.m_cnt_v);
        int n = (int)(len / d0.m_len_h) + 1;
        var w = PointImageWindow.Instance;
        if (!w.IsAlive()) return;
        w!.PrepareBullets(holder, n * rows);
        // A segment of no length has no direction: every row then stands on the first handle.
        var d = len > 1e-5f ? seg / len : Vector3.Zero;
        var e = new Vector3(-d.Y, d.X, 0);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < rows; j++)
            {
                int k = i + j * n;
                if (k >= holder.ChildCount) return;
                var pos = d0.m_pt1 + d * (d0.m_len_h * i) + e * (d0.m_len_v * j);
                PointImageWindow.PlaceBullet(holder.GetChild(k), string.Format("{0}_{1}", j, i), pos, d0.m_spriteName, d);
            }
    }
}
