using System.Numerics;

namespace Nebrix.Engine;

/// <summary>An axis-aligned box in world units: centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Size = size; }

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Size * 0.5f;
    public readonly Vector3 Max => Center + Size * 0.5f;

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    public readonly bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>Overlap in x and y only (2D).</summary>
    public readonly bool Intersects2D(Bounds o)
    {
        var a0 = Min; var a1 = Max; var b0 = o.Min; var b1 = o.Max;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Size == o.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center.Format()}, Extents: {Extents.Format()}";
}

/// <summary>
/// Something with an alpha that animations and fades drive: sprite renderers here, and the UI's images and
/// canvas groups.
/// </summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
