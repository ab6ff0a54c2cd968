using System.Numerics;

namespace Nebrix.CardRoom;

/// <summary>The cubic y(x) = a·x³ + b·x² + c·x + d through two points with given end slopes.</summary>
public class Polynomial3_cp
{
    public float m_len;
    public Vector2 m_pt_b;
    public Vector2 m_pt_e;
    public float a, b, c, d;

    /// <summary>Fits the curve through ptb and pte with end slopes tan(rotb_radian) and tan(rote_radian).</summary>
    public void Init(Vector2 ptb, Vector2 pte, float rotb_radian, float rote_radian)
    {
        m_pt_b = ptb;
        m_pt_e = pte;
        double xb = ptb.X, xe = pte.X;
        double[,] m =
        {
            { xb * xb * xb, xb * xb, xb, 1 },
            { xe * xe * xe, xe * xe, xe, 1 },
            { 3 * xb * xb, 2 * xb, 1, 0 },
            { 3 * xe * xe, 2 * xe, 1, 0 },
        };
        double[] rhs = { ptb.Y, pte.Y, Math.Tan(rotb_radian), Math.Tan(rote_radian) };
        var sol = solve(m, rhs);
        if (sol == null)
        {
            // Both ends at one x: no curve fits; a flat line through the begin point stands in.
            Log.Error("Polynomial3_cp no curve for equal end x " + xb);
            a = b = c = 0;
            d = ptb.Y;
        }
        else
        {
            a = (float)sol[0]; b = (float)sol[1]; c = (float)sol[2]; d = (float)sol[3];
        }
        m_len = _integration(pte.X) - _integration(ptb.X);
        if (CardPileAnim.DEBUG)
        {
            if (MathF.Abs(_calcY(ptb.X) - ptb.Y) > 0.01f) Log.Error("calc wrong");
            if (MathF.Abs(_calcY(pte.X) - pte.Y) > 0.01f) Log.Error("calc wrong");
        }
    }

    // Gaussian elimination with partial pivoting; null for a singular system.
    static double[]? solve(double[,] m, double[] rhs)
    {
        int n = rhs.Length;
        var A = (double[,])m.Clone();
        var y = (double[])rhs.Clone();
        for (int col = 0; col < n; col++)
        {
            int piv = col;
            for (int r = col + 1; r < n; r++) if (Math.Abs(A[r, col]) > Math.Abs(A[piv, col])) piv = r;
            if (Math.Abs(A[piv, col]) < 1e-12) return null;
            if (piv != col)
            {
                for (int k = 0; k < n; k++) (A[col, k], A[piv, k]) = (A[piv, k], A[col, k]);
                (y[col], y[piv]) = (y[piv], y[col]);
            }
            for (int r = col + 1; r < n; r++)
            {
                double f = A[r, col] / A[col, col];
                for (int k = col; k < n; k++) A[r, k] -= f * A[col, k];
                y[r] -= f * y[col];
            }
        }
        var x = new double[n];
        for (int r = n - 1; r >= 0; r--)
        {
            double s = y[r];
            for (int k = r + 1; k < n; k++) s -= A[r, k] * x[k];
            x[r] = s / A[r, r];
        }
        return x;
    }

    public float _calcY(float x) => a * x * x * x + b * x * x + c * x + d;

    public float _integration(float x) => a * x * x * x * x * 0.25f + b * x * x * x * 0.33333334f + c * x * x * 0.5f + d * x;

    float slope(float x) => 3 * a * x * x + 2 * b * x + c;

    public float GetLen() => m_len;

    /// <summary>len samples evenly spaced in x from the begin to the end point, with unit tangents.</summary>
    public void GetPosNorm(int len, List<Vector2> lpos, List<Vector2> lnorm)
    {
        if (len <= 0) return;
        float xb = m_pt_b.X, xe = m_pt_e.X;
        for (int i = 0; i < len; i++)
        {
            float x = len == 1 ? xb : xb + (xe - xb) / (len - 1) * i;
            lpos.Add(new Vector2(x, _calcY(x)));
            lnorm.Add(Vector2.Normalize(new Vector2(1, slope(x))));
        }
    }

    /// <summary>The point where the integral from the begin point reaches len, with the upward unit normal there.</summary>
    public void GetPosNor(float len, out Vector2 pos, out Vector2 dir)
    {
        float xb = m_pt_b.X, xe = m_pt_e.X, x;
        if (len <= 0) { x = xb; pos = m_pt_b; }
        else if (len > m_len) { x = xe; pos = m_pt_e; }
        else
        {
            float lo = xb, hi = xe;
            x = (lo + hi) * 0.5f;
            float i0 = _integration(xb);
            for (int step = 0; step < 12; step++)
            {
                if (_integration(x) - i0 < len) { lo = x; x = (x + hi) * 0.5f; }
                else { hi = x; x = (x + lo) * 0.5f; }
            }
            pos = new Vector2(x, _calcY(x));
        }
        var t = Vector2.Normalize(new Vector2(1, slope(x)));
        if (MathF.Abs(t.Y) < 0.000001f) dir = new Vector2(0, 1);
        else
        {
            dir = Vector2.Normalize(new Vector2(1, -t.X / t.Y));
            if (dir.Y < 0) dir = -dir;
        }
    }
}
