using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// Lays the letter children "c0", "c1", … along a random smooth curve across a region of the screen, each turned
/// to the curve's upward normal; with a cycle time it slides them to a new random curve every cycle.
/// </summary>
public class LOGOWords : Behaviour
{
    public float m_relMinX = 0, m_relMaxX = 1, m_relMinY = 0, m_relMaxY = 1;
    /// <summary>Seconds per curve; 0 or less keeps the first curve.</summary>
    public float m_cycle = 0;
    public float m_cycle_count;

    public static bool DEBUG = false;
    public const int PT_COUNT = 16;

    public List<Transform> m_allTrans = new();
    public List<Vector3> m_pos_cur = new(), m_dir_cur = new(), m_pos_nxt = new(), m_dir_nxt = new();
    /// <summary>The UI camera; set before start to use another one.</summary>
    public Camera? m_camera;

    protected override void Start()
    {
        if (m_camera == null && AppRoot.Current.IsAlive()) m_camera = AppRoot.Current!.m_uiCamera;
        if (m_camera == null) Log.Error("LOGOWords no ui camera " + SceneObject.GetPath());
        m_allTrans.Clear();
        int n = Transform.ChildCount;
        for (int i = 0; i < n; i++)
        {
            string name = "c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var t = Transform.Find(name);
            if (t == null) Log.Error(SceneObject.Name + " must have " + name);
            else m_allTrans.Add(t);
        }
        if (n == 0) Log.Error("bad cnt");
        _genPos(m_pos_cur, m_dir_cur);
        if (m_cycle > 0) _genPos(m_pos_nxt, m_dir_nxt);
        _setTrans(m_pos_cur, m_dir_cur);
        m_cycle_count = 0;
    }

    protected override void Update()
    {
        if (m_cycle <= 0 || m_pos_cur.Count == 0) return;
        m_cycle_count += Time.DeltaTime;
        if (m_cycle_count < m_cycle)
        {
            float f = m_cycle_count / m_cycle;
            for (int i = 0; i < m_allTrans.Count && i < m_pos_cur.Count && i < m_pos_nxt.Count; i++)
                place(m_allTrans[i], Vector3.Lerp(m_pos_cur[i], m_pos_nxt[i], f), Vector3.Lerp(m_dir_cur[i], m_dir_nxt[i], f));
            return;
        }
        (m_pos_cur, m_pos_nxt) = (m_pos_nxt, m_pos_cur);
        (m_dir_cur, m_dir_nxt) = (m_dir_nxt, m_dir_cur);
        _setTrans(m_pos_cur, m_dir_cur);
        _genPos(m_pos_nxt, m_dir_nxt);
        m_cycle_count = 0;
    }

    /// <summary>A new random curve and the letters' world places and up directions on it.</summary>
    void _genPos(List<Vector3> vpos, List<Vector3> vdir)
    {
        vpos.Clear(); vdir.Clear();
        var pts = new Vector2[PT_COUNT];
        float m = m_relMinX, s = (m_relMaxX - m_relMinX) / (PT_COUNT - 1);
        for (int k = 0; k < PT_COUNT; k++)
        {
            float x = k == 0 ? m_relMinX : k == PT_COUNT - 1 ? m_relMaxX : Rand.Range(m + k * s - s / 4, m + k * s + s / 4);
            pts[k] = new Vector2(x, Rand.Range(m_relMinY, m_relMaxY));
        }
        var pieces = BuildPieces(pts);
        float e = 0;
        foreach (var p in pieces) e += p.m_len;
        int n = m_allTrans.Count;
        for (int i = 0; i < n; i++)
        {
            // A single letter stands at the start.
            float rest = n > 1 ? i * e / (n - 1) : 0;
            LookUp(pieces, rest, out var pos, out var dir);
            _trans_rel_world(pos, dir, out var pw, out var dw);
            vpos.Add(pw); vdir.Add(dw);
        }
    }

    /// <summary>The chain of cubic pieces through the control points: 0..2, then 2..4, 4..6, … while k &lt; count − 2.</summary>
    public static List<Polynomial3> BuildPieces(IReadOnlyList<Vector2> pts)
    {
        var list = new List<Polynomial3>();
        if (pts.Count < 4) return list;
        var first = new Polynomial3();
        first.Init(pts[0], pts[1], pts[2], pts[3], pts[0], pts[2]);
        list.Add(first);
        for (int k = 2; k < pts.Count - 2; k += 2)
        {
            var p = new Polynomial3();
            p.Init(pts[k - 1], pts[k], pts[k + 1], pts[k + 2], pts[k], pts[k + 2]);
            list.Add(p);
        }
        return list;
    }

    /// <summary>The point at a measure along the chain (never past the last piece).</summary>
    public static void LookUp(List<Polynomial3> pieces, float rest, out Vector2 pos, out Vector2 dir)
    {
        int idx = 0;
        while (idx < pieces.Count - 1 && rest > pieces[idx].m_len) { rest -= pieces[idx].m_len; idx++; }
        if (pieces.Count == 0) { pos = Vector2.Zero; dir = Vector2.UnitY; return; }
        pieces[idx].GetPosNor(rest, out pos, out dir);
    }

    void _setTrans(List<Vector3> vpos, List<Vector3> vdir)
    {
        for (int i = 0; i < m_allTrans.Count && i < vpos.Count; i++) place(m_allTrans[i], vpos[i], vdir[i]);
    }

    static void place(Transform t, Vector3 pos, Vector3 dir)
    {
        if (!t.IsAlive()) return;
        t.Position = pos;
        // Turn the up axis onto dir (both in the screen plane).
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-dir.X, dir.Y));
    }

    void _trans_rel_world(Vector2 pos, Vector2 dir, out Vector3 pos_w, out Vector3 dir_w)
    {
        var screen = new Vector3(pos.X * Screen.Width, pos.Y * Screen.Height, 0.1f);
        pos_w = m_camera != null ? m_camera.ScreenToWorldPoint(screen) : screen;
        dir_w = new Vector3(dir.X, dir.Y, 0);
    }
}
