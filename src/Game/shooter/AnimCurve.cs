using System.Text.Json.Serialization;

namespace Nebrix.Shooter;

/// <summary>One key of an <see cref="AnimCurve"/>: a value at a time with the slopes on either side.</summary>
public struct AnimKey
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (value per unit of time).</summary>
    public float inTangent;
    /// <summary>Slope leaving the key.</summary>
    public float outTangent;

    public AnimKey(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}, {1})", time, value);
}

/// <summary>What a curve gives for times before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>The end key's value.</summary>
    clamp = 0,
    /// <summary>The key span repeats.</summary>
    loop = 1,
    /// <summary>The key span runs forth and back.</summary>
    pingpong = 2,
}

/// <summary>
/// A keyed curve evaluated by cubic Hermite interpolation between neighbouring keys (the out slope of the
/// left key and the in slope of the right one). Keys are kept in time order. Evaluation allocates nothing.
/// In a level file it is the object {"keys": [{"time", "value", "inTangent", "outTangent"}...],
/// "preWrapMode", "postWrapMode"}; a key without slopes is flat.
/// </summary>
public sealed class AnimCurve : IJsonOnDeserialized
{
    public AnimKey[] keys = System.Array.Empty<AnimKey>();
    public CurveWrapMode preWrapMode = CurveWrapMode.clamp;
    public CurveWrapMode postWrapMode = CurveWrapMode.clamp;

    public AnimCurve() { }

    public AnimCurve(params AnimKey[] keys)
    {
        this.keys = keys ?? System.Array.Empty<AnimKey>();
        SortKeys();
    }

    /// <summary>Two flat keys (0, v) and (1, v).</summary>
    public static AnimCurve Constant(float v) => new(new AnimKey(0, v), new AnimKey(1, v));

    /// <summary>A straight line from (t0, v0) to (t1, v1), slopes matching the line.</summary>
    public static AnimCurve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new AnimCurve(new AnimKey(t0, v0, s, s), new AnimKey(t1, v1, s, s));
    }

    [JsonIgnore] public int length => keys?.Length ?? 0;

    /// <summary>Stable sort by time, so evaluation can walk neighbours.</summary>
    public void SortKeys()
    {
        if (keys == null || keys.Length < 2) return;
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].time > k.time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        keys ??= System.Array.Empty<AnimKey>();
        SortKeys();
    }

    /// <summary>The curve's value at time t; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        int n = k == null ? 0 : k.Length;
        if (n == 0) return 0;
        if (n == 1) return k![0].value;
        float t0 = k![0].time, t1 = k[n - 1].time;
        float span = t1 - t0;
        if (!(span > 0)) return k[0].value;
        if (t < t0) t = wrap(t, t0, span, preWrapMode);
        else if (t > t1) t = wrap(t, t0, span, postWrapMode);
        if (float.IsNaN(t)) return float.NaN;
        if (t <= t0) return k[0].value;
        if (t >= t1) return k[n - 1].value;
        int i = 0;
        while (i < n - 2 && t > k[i + 1].time) i++;
        return hermite(k[i], k[i + 1], t);
    }

    // Maps an outside time into the key span; clamp keeps it at the edge.
    static float wrap(float t, float t0, float span, CurveWrapMode mode)
    {
        switch (mode)
        {
            case CurveWrapMode.loop:
                return t0 + repeat(t - t0, span);
            case CurveWrapMode.pingpong:
            {
                float r = repeat(t - t0, span * 2);
                return t0 + span - MathF.Abs(r - span);
            }
            default:
                return t;
        }
    }

    static float repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r < 0 ? 0 : r > length ? length : r;
    }

    static float hermite(in AnimKey a, in AnimKey b, float t)
    {
        float dt = b.time - a.time;
        if (!(dt > 0)) return b.value;
        float m0 = a.outTangent, m1 = b.inTangent;
        // An infinite slope holds the left value until the next key (a step).
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        // Written from the left value (h00 = 1 - h01), so a flat segment gives its value exactly.
        return a.value + h01 * (b.value - a.value) + h10 * dt * m0 + h11 * dt * m1;
    }

    public override string ToString()
    {
        var sb = new System.Text.StringBuilder("[");
        for (int i = 0; i < length; i++) sb.Append(i > 0 ? ", " : "").Append(keys[i].ToString());
        return sb.Append(']').ToString();
    }
}
