using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>A piecewise-linear curve over seconds with a wrap mode for times past its last point.</summary>
[Serializable]
public class CurveData
{
    public enum CurveType { linear = 0 }
    public enum WrapMode { clame = 0, repeat = 1, pingpong = 2 }

    /// <summary>The smallest time step between neighbouring points that validation accepts.</summary>
    public const float MIN_DIST = 0.01f;

    public int m_version = 1;
    /// <summary>Kept for the editor; nothing reads it.</summary>
    public CurveType m_curveType = CurveType.linear;
    public WrapMode m_wrapMode = WrapMode.clame;
    /// <summary>Points (x = seconds, y = value) in increasing x, the first at x = 0.</summary>
    public Vector2[] m_data;

    bool _warned;

    public CurveData() : this(0) { }

    public CurveData(float f) => m_data = new[] { new Vector2(0, f), new Vector2(1, f) };

    /// <summary>The x of the last point; 0 without points.</summary>
    public float getTotalTime() => m_data == null || m_data.Length == 0 ? 0 : m_data[^1].X;

    public float GetValue(float t)
    {
        var d = m_data;
        if (d == null || d.Length == 0)
        {
            // A record without points would give nothing sensible: say so once and answer 0.
            if (!_warned) { _warned = true; Log.Error("CurveData has no points"); }
            return 0;
        }
        float T = d[^1].X;
        if (t > T)
        {
            if (!(T > 0))
            {
                // Wrapping over an empty span would divide by zero: hold the last point.
                if (m_wrapMode != WrapMode.clame && !_warned) { _warned = true; Log.Error("CurveData wrap over an empty span"); }
                t = T;
            }
            else if (m_wrapMode == WrapMode.pingpong) t = NebrixMath.PingPong(t, T);
            else if (m_wrapMode == WrapMode.repeat) t = NebrixMath.Repeat(t, T);
            else if (m_wrapMode == WrapMode.clame) t = T;
        }
        for (int i = 0; i < d.Length - 1; i++)
        {
            if (d[i].X <= t && t <= d[i + 1].X)
            {
                float dx = d[i + 1].X - d[i].X;
                return dx > 0 ? NebrixMath.Lerp(d[i].Y, d[i + 1].Y, (t - d[i].X) / dx) : d[i + 1].Y;
            }
        }
        return d[^1].Y;
    }

    /// <summary>A copy sharing the same point array.</summary>
    public CurveData Clone() => (CurveData)MemberwiseClone();

    public bool CheckValid(string mark, float min, float max)
    {
        int n = m_data?.Length ?? 0;
        if (n < 2)
        {
            Log.Error(string.Format("[{0}] curve length = {1}", mark, n));
            return false;
        }
        if (m_data![0].X != 0) Log.Error(string.Format("[{0}] x of the first must 0", mark));
        foreach (var p in m_data)
        {
            if (p.Y < min || p.Y > max)
            {
                Log.Error(string.Format("[{0}] curve the {1} keyframe value = {2} must in range [{3}, {4}]",
                    mark, fmt(p), NebrixMath.F(p.Y), NebrixMath.F(min), NebrixMath.F(max)));
                return false;
            }
        }
        for (int j = 1; j < n; j++)
        {
            if (m_data[j].X - m_data[j - 1].X < MIN_DIST)
            {
                Log.Error(string.Format("[{0}] curve value: ({1},{2}) is too close with ({3},{4})",
                    mark, j - 1, NebrixMath.F(m_data[j - 1].X), j, NebrixMath.F(m_data[j].X)));
                return false;
            }
        }
        return true;
    }

    static string fmt(Vector2 p) => "(" + NebrixMath.F(p.X) + ", " + NebrixMath.F(p.Y) + ")";
}
