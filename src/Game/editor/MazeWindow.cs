using System.Collections;
using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>
/// The maze editor's scene object: a grid of 9 square columns fitted to the bottom edge of the playfield and
/// up to <see cref="MAX_H"/> world units high, the layout being edited under "creating", the hidden templates
/// under "widget" and the marker of the selected cell "selected".
/// </summary>
public class MazeWindow : Behaviour
{
    static MazeWindow? s_instance;
    /// <summary>The window created last.</summary>
    public static MazeWindow? Instance => s_instance;

    /// <summary>Vertical grid lines: 9 columns.</summary>
    public const int CELL_COUNT = 10;
    public const int BULLET_COUNT = 3;
    /// <summary>Height of the grid, world units.</summary>
    public const float MAX_H = 8.0f;

    public Transform? m_trCreating;
    public Transform? m_trWidget;
    public Transform? m_trSelected;
    public Vector3 m_pos_lb;
    public Vector3 m_pos_rb;
    /// <summary>Cell size, world units.</summary>
    public float m_step;
    /// <summary>Horizontal grid lines; the rows are one fewer.</summary>
    public int m_cellHeight;

    protected override void Awake()
    {
        s_instance = this;
        m_trCreating = Transform.FindChecked("creating");
        m_trWidget = Transform.FindChecked("widget");
        m_trSelected = Transform.FindChecked("selected");
        Tools.EngineExt.SetChildActive(m_trWidget, false);
    }

    protected override void Start() => setGizmo();

    /// <summary>The world points, z 0, of the playfield's bottom-left and bottom-right corners; false without a game camera.</summary>
    public static bool s_playfieldBottom(out Vector3 lb, out Vector3 rb)
    {
        lb = rb = Vector3.Zero;
        var cam = NebrixCoord.getGameCamera();
        if (cam == null)
        {
            Log.Error("editor without game camera");
            return false;
        }
        var r = NebrixCoord.s_rect_screen;
        var a = cam.ScreenToWorldPoint(new Vector3(r.XMin, r.YMin, 0));
        var b = cam.ScreenToWorldPoint(new Vector3(r.XMax, r.YMin, 0));
        lb = new Vector3(a.X, a.Y, 0);
        rb = new Vector3(b.X, b.Y, 0);
        return true;
    }

    /// <summary>Fits the grid to the playfield's bottom edge and draws its lines.</summary>
    public void setGizmo()
    {
        if (!s_playfieldBottom(out m_pos_lb, out m_pos_rb)) return;
        var gizmo = Transform.FindChecked("gizmo");
        if (gizmo == null) return;
        var lbNode = gizmo.FindChecked("lb");
        var rbNode = gizmo.FindChecked("rb");
        if (lbNode != null) lbNode.Position = m_pos_lb;
        if (rbNode != null) rbNode.Position = m_pos_rb;
        m_step = (m_pos_rb.X - m_pos_lb.X) / (CELL_COUNT - 1);

        var v = gizmo.FindChecked("v");
        var vLines = v == null ? null : Tools.EngineExt.CreateFromWidget2(v, CELL_COUNT);
        if (vLines != null)
            for (int k = 0; k < vLines.Count; k++)
            {
                float x = m_pos_lb.X + m_step * k;
                stretch(vLines[k], new Vector3(x, m_pos_lb.Y, 0), new Vector3(x, m_pos_lb.Y + MAX_H, 0));
            }

        // A playfield of no width has no cells; the line count stays 0 rather than overflowing.
        m_cellHeight = m_step > 0 ? (int)(MAX_H / m_step) + 1 : 0;
        var h = gizmo.FindChecked("h");
        var hLines = h == null ? null : Tools.EngineExt.CreateFromWidget2(h, m_cellHeight);
        if (hLines != null)
            for (int k = 0; k < hLines.Count; k++)
            {
                float y = m_pos_lb.Y + m_step * k;
                stretch(hLines[k], new Vector3(m_pos_lb.X, y, 0), new Vector3(m_pos_rb.X, y, 0));
            }
    }

    static void stretch(Transform line, Vector3 start, Vector3 end)
    {
        var sr = line.SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        if (sr == null)
        {
            Log.Error("no line sprite " + Tools.EngineExt.GetPath(line));
            return;
        }
        setSpriteToLine(sr, start, end);
    }

    /// <summary>Stretches a line sprite between two world points: its right axis along the segment, its middle at the midpoint.</summary>
    public static void setSpriteToLine(SpriteRenderer sr, Vector3 start, Vector3 end)
    {
        var t = sr.Transform;
        t.Rotation = Quaternion.Identity;
        float w = sr.Bounds.Size.X;
        var d = end - start;
        float len = d.Length();
        if (w > 0)
        {
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X * len / w, s.Y, s.Z);
        }
        else Log.Error("setSpriteToLine no width " + Tools.EngineExt.GetPath(t));
        t.EulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        t.Position = (start + end) * 0.5f;
    }

    public void OnCreate() => StartCoroutine(co_create());

    IEnumerator co_create()
    {
        clearCreating();
        yield return null;
        if (m_trCreating == null) yield break;
        string name = UIMazeWindow.Instance.IsAlive() ? UIMazeWindow.Instance!.m_fileName : "";
        var layout = new SceneObject(name, m_trCreating);
        layout.AddComponent<NodeMaze>().Create();
    }

    public void OnLoad() { }

    /// <summary>Saving writes nothing yet: the routine only waits a frame.</summary>
    public void OnSave() => StartCoroutine(co_save());

    static IEnumerator co_save()
    {
        yield return null;
    }

    public void OnClose() => clearCreating();

    void clearCreating()
    {
        if (m_trCreating == null) return;
        for (int i = m_trCreating.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(m_trCreating.GetChild(i).SceneObject);
    }

    protected override void OnDestroy() => EditorWindows.s_windowGone(UI.UIMazeWindow);

    static MazeWindow() => GameState.Register(ResetForTests);

    /// <summary>Forgets the last window; tests only.</summary>
    internal static void ResetForTests() => s_instance = null;
}
