using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A number given by a keyed curve over normalized time, optionally repeated over seconds or over the
/// life, with a sine wobble of three harmonics on top. Evaluation allocates nothing.
/// </summary>
[Serializable]
public class FloatAnim
{
    /// <summary>The smallest |m_repeatTime| that validation accepts.</summary>
    public static float S_MIN_repeatTime = 2;

    public int m_version = 1;
    public AnimCurve m_curve;
    /// <summary>Kept for the editor; nothing reads it.</summary>
    public bool m_isLinear = true;
    /// <summary>Above 0: repeat every so many seconds; below 0: forth and back over |value| seconds; 0: use m_repeatCount.</summary>
    public float m_repeatTime;
    /// <summary>With m_repeatTime 0: 2 or more repeats over the life, -2 or less forth and back; else once.</summary>
    public int m_repeatCount = 1;
    /// <summary>Base angular frequency of the wobble; 0 or less: no wobble.</summary>
    public int m_randomT;
    /// <summary>Wobble amplitudes of the base, double and fourfold frequency.</summary>
    public Vector3 m_random;

    bool _warned;

    public FloatAnim() : this(0) { }

    public FloatAnim(float f) => m_curve = AnimCurve.Constant(f);

    /// <summary>The value at the seconds since the owner's start and the owner's life fraction.</summary>
    public float GetValue(float timeSinceStart, float timeNormalized)
    {
        float t = timeSinceStart, n = timeNormalized, u;
        if (m_repeatTime > 0) u = NebrixMath.Repeat(t, m_repeatTime) / m_repeatTime;
        else if (m_repeatTime < 0) u = NebrixMath.PingPong(t, -m_repeatTime) / -m_repeatTime;
        else if (m_repeatCount >= 2) u = NebrixMath.Repeat(m_repeatCount * n, 1);
        else if (m_repeatCount <= -2) u = NebrixMath.PingPong(-m_repeatCount * n, 1);
        else u = n;
        var curve = m_curve;
        if (curve == null || curve.length == 0)
        {
            // A record without keys has no value: say so once and answer 0.
            if (!_warned) { _warned = true; Log.Error("FloatAnim without keys"); }
            return 0;
        }
        float v = curve.Evaluate(u);
        if (m_randomT >= 1)
        {
            float T = m_randomT;
            v += m_random.X * MathF.Sin(T * t) + 0.5f * m_random.Y * MathF.Sin(2 * T * t) + 0.25f * m_random.Z * MathF.Sin(4 * T * t);
        }
        return v;
    }

    /// <summary>A copy sharing the curve, each wobble amplitude r replaced by a random value in [-r, r].</summary>
    public FloatAnim Clone()
    {
        var c = (FloatAnim)MemberwiseClone();
        c.m_random = new Vector3(Rand.Range(-m_random.X, m_random.X), Rand.Range(-m_random.Y, m_random.Y), Rand.Range(-m_random.Z, m_random.Z));
        return c;
    }

    public bool CheckValid(string mark, float min, float max)
    {
        int n = m_curve?.length ?? 0;
        if (n < 2)
        {
            Log.Error(string.Format("[{0}] curve length = {1}", mark, n));
            return false;
        }
        if (m_repeatTime != 0 && MathF.Abs(m_repeatTime) < S_MIN_repeatTime)
        {
            Log.Error(string.Format("[{0}] m_repeatTime is {1} < min {2} ", mark, NebrixMath.F(m_repeatTime), NebrixMath.F(S_MIN_repeatTime)));
            return false;
        }
        foreach (var k in m_curve!.keys)
        {
            if (k.value < min || k.value > max)
            {
                Log.Error(string.Format("[{0}] curve the {1} keyframe value = {2} must in range [{3}, {4}]",
                    mark, k, NebrixMath.F(k.value), NebrixMath.F(min), NebrixMath.F(max)));
                return false;
            }
        }
        return true;
    }
}
