using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// One cubic piece y = a·x³ + b·x² + c·x + d fitted through four points, running from m_pt_b to m_pt_e.
/// Distances along it are areas under the cubic (cheap and monotonic while the curve stays above y = 0).
/// </summary>
public class Polynomial3
{
    public float m_len;
    public Vector2 m_pt_b, m_pt_e;
    public float a, b, c, d;

    public void Init(Vector2 pt1, Vector2 pt2, Vector2 pt3, Vector2 pt4, Vector2 ptb, Vector2 pte)
    {
        m_pt_b = ptb; m_pt_e = pte;
        Vector2[] pts = { pt1, pt2, pt3, pt4 };
        var m = new Matrix4x4();
        for (int r = 0; r < 4; r++)
        {
            float x = pts[r].X;
            set(ref m, r, x * x * x, x * x, x, 1);
        }
        if (!Matrix4x4.Invert(m, out var inv))
        {
            // Two fitting points share an x: no cubic goes through them; a flat piece keeps the lookup sane.
            Nebrix.Base.Log.Error("Polynomial3 points share an x");
            a = b = c = 0; d = (pt1.Y + pt2.Y + pt3.Y + pt4.Y) / 4;
        }
        else
        {
            var y = new Vector4(pt1.Y, pt2.Y, pt3.Y, pt4.Y);
            a = inv.M11 * y.X + inv.M12 * y.Y + inv.M13 * y.Z + inv.M14 * y.W;
            b = inv.M21 * y.X + inv.M22 * y.Y + inv.M23 * y.Z + inv.M24 * y.W;
            c = inv.M31 * y.X + inv.M32 * y.Y + inv.M33 * y.Z + inv.M34 * y.W;
            d = inv.M41 * y.X + inv.M42 * y.Y + inv.M43 * y.Z + inv.M44 * y.W;
        }
        m_len = _integration(m_pt_e.X) - _integration(m_pt_b.X);
        if (LOGOWords.DEBUG)
        {
            foreach (var p in pts)
                if (MathF.Abs(_calcY(p.X) - p.Y) > 0.01f) Nebrix.Base.Log.Error("calc wrong");
            drawDebug();
        }
    }

    public const int DebugSegments = 19;
    public const float DebugSeconds = 200;

    /// <summary>The piece in white and its lookup in steps of equal measure, red and yellow in turn, over the screen.</summary>
    void drawDebug()
    {
        var lines = DebugLines.Instance;
        float w = Screen.Width, h = Screen.Height;
        Vector2 screen(Vector2 rel) => new(rel.X * w, rel.Y * h);
        float dx = (m_pt_e.X - m_pt_b.X) / DebugSegments;
        for (int i = 0; i < DebugSegments; i++)
        {
            float x0 = m_pt_b.X + i * dx, x1 = x0 + dx;
            lines.DrawLine(screen(new Vector2(x0, _calcY(x0))), screen(new Vector2(x1, _calcY(x1))), Color.White, DebugSeconds);
        }
        float dl = m_len / DebugSegments;
        GetPosNor(0, out var from, out _);
        for (int i = 1; i <= DebugSegments; i++)
        {
            GetPosNor(i * dl, out var to, out _);
            lines.DrawLine(screen(from), screen(to), i % 2 == 1 ? Color.Red : Color.Yellow, DebugSeconds);
            from = to;
        }
    }

    static void set(ref Matrix4x4 m, int row, float v0, float v1, float v2, float v3)
    {
        switch (row)
        {
            case 0: m.M11 = v0; m.M12 = v1; m.M13 = v2; m.M14 = v3; break;
            case 1: m.M21 = v0; m.M22 = v1; m.M23 = v2; m.M24 = v3; break;
            case 2: m.M31 = v0; m.M32 = v1; m.M33 = v2; m.M34 = v3; break;
            default: m.M41 = v0; m.M42 = v1; m.M43 = v2; m.M44 = v3; break;
        }
    }

    public float GetLen() => m_len;

    /// <summary>The point at area len from the start and the upward unit normal there.</summary>
    public void GetPosNor(float len, out Vector2 pos, out Vector2 dir)
    {
        if (len == 0) pos = m_pt_b;
        else if (len > m_len) pos = m_pt_e;
        else
        {
            float lo = m_pt_b.X, hi = m_pt_e.X, f0 = _integration(m_pt_b.X);
            float x = (lo + hi) / 2;
            for (int i = 0; i < 12; i++)
            {
                if (_integration(x) - f0 < len) lo = x; else hi = x;
                x = (lo + hi) / 2;
            }
            pos = new Vector2(x, _calcY(x));
        }
        float px = pos.X;
        var t = Vector2.Normalize(new Vector2(1, 3 * a * px * px + 2 * b * px + c));
        if (MathF.Abs(t.Y) < 0.000001f) { dir = new Vector2(0, 1); return; }
        dir = Vector2.Normalize(new Vector2(1, -t.X / t.Y));
        if (dir.Y < 0) dir = -dir;
    }

    public float _integration(float x) => a * x * x * x * x / 4 + b * x * x * x / 3 + c * x * x / 2 + d * x;

    public float _calcY(float x) => a * x * x * x + b * x * x + c * x + d;
}
