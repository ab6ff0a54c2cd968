namespace Nebrix.Shooter;

/// <summary>The engine-style float helpers the value models and paths use.</summary>
internal static class NebrixMath
{
    /// <summary>t - floor(t / L) * L, clamped to [0, L].</summary>
    public static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r < 0 ? 0 : r > length ? length : r;
    }

    /// <summary>Rises from 0 to L and falls back over 2L.</summary>
    public static float PingPong(float t, float length) => length - MathF.Abs(Repeat(t, length * 2) - length);

    public static float Clamp01(float f) => f < 0 ? 0 : f > 1 ? 1 : f;

    /// <summary>a + (b - a) * f with f clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float f) => a + (b - a) * Clamp01(f);

    /// <summary>The larger of c and min, where a NaN c counts as below min.</summary>
    public static float MaxOrMin(float c, float min) => c > min ? c : min;

    public static string F(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
