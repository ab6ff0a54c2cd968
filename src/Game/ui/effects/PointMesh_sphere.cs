using System.Globalization;
using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// A ball of small cubes on a lattice. Each time it is shown again the cubes fly in from one random spot to
/// their places; the cubes are made once, when it starts, and reused for every showing.
/// </summary>
public class PointMesh_sphere : PointMesh
{
    public float m_radius_big = 1;
    /// <summary>Scale of one point.</summary>
    public float m_radius_small = 0.01f;
    /// <summary>Points per unit of length.</summary>
    public int m_pointPer1 = 4;

    public class animInfo
    {
        public Transform m_tr = null!;
        public Vector3 m_initPos;
    }

    readonly List<animInfo> m_allInitPos = new();
    public const float SPEED = 2.1f;
    public const float MIN_DIST = 0.1f;

    public IReadOnlyList<animInfo> AllInitPos => m_allInitPos;

    protected override void Start() => Create();

    protected override void OnEnable() => StartAnim();

    /// <summary>Builds the lattice points strictly inside the ball.</summary>
    public void Create()
    {
        float r = m_radius_big;
        if (m_pointPer1 <= 0 || r <= 0) { Log.Error("PointMesh_sphere bad size " + r + " " + m_pointPer1); return; }
        float s = 1f / m_pointPer1;
        int idx = 0;
        // Stepping by index keeps the lattice exact (adding s up to R drifts past the last point).
        int n = (int)MathF.Floor(2 * r / s + 1e-4f);
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                for (int k = 0; k <= n; k++)
                {
                    float x = -r + i * s, y = -r + j * s, z = -r + k * s;
                    if (x * x + y * y + z * z < r * r) createOne(new Vector3(x, y, z), idx++);
                }
    }

    void createOne(Vector3 pos, int idx)
    {
        var o = PointMeshHelper.CreatePointWidget(PointMeshHelper.widgetType.emitter, Transform);
        if (o == null) return;
        // The points are drawn by the ball's camera, not by whichever draws the template's layer.
        o.Layer = SceneObject.Layer;
        o.Transform.LocalScale = new Vector3(m_radius_small);
        o.Transform.LocalPosition = pos;
        o.Name = idx.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Records the home positions once, then puts every point at one random spot.</summary>
    public void StartAnim()
    {
        if (m_allInitPos.Count == 0)
            foreach (var c in Transform.Children)
                m_allInitPos.Add(new animInfo { m_tr = c, m_initPos = c.LocalPosition });
        var q = new Vector3(Rand.Range(-1.1f, 1.1f), Rand.Range(-1.1f, 1.1f), Rand.Range(-1.1f, 1.1f));
        foreach (var a in m_allInitPos)
            if (a.m_tr.IsAlive()) a.m_tr.LocalPosition = q;
    }

    protected override void Update()
    {
        float step = SPEED * Time.DeltaTime;
        foreach (var a in m_allInitPos)
        {
            if (!a.m_tr.IsAlive()) continue;
            var pos = a.m_tr.LocalPosition;
            var to = a.m_initPos - pos;
            if (to == Vector3.Zero) continue;
            var next = pos + Vector3.Normalize(to) * step;
            a.m_tr.LocalPosition = Vector3.Distance(next, a.m_initPos) < MIN_DIST ? a.m_initPos : next;
        }
    }
}
