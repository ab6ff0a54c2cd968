/*
 * Supplies small value types for colours and rectangles, plus vector conversion and formatting
 * helpers. Color and Rect are mutable structs of plain floats; their operators, Equals and hash
 * codes all go by the same fields, with exact float comparison. Neither constructor checks or
 * clamps its input, so out-of-range channels and negative sizes are stored as given. Text output
 * uses the invariant culture, so the decimal point does not change with the machine's locale.
 */
using System.Globalization;
using System.Numerics;

namespace Nebrix.Engine;

/// <summary>A colour with float channels 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' optional); false on anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before the checks, so each failing return leaves the caller with opaque white.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and get 0xFF at the bottom: "ff8000"
        // becomes 0xFF8000FF, which splits below into R 255, G 128, B 0, A 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b: a t of 1.5 gives b, not a colour beyond it.
        t = System.Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included; White leaves the other operand unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    /// <summary>
    /// Corners (1, 2) and (4, 6) give a size of 3 by 4; swapped corners give a negative size, and
    /// such a rectangle contains no point.
    /// </summary>
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);

    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so a point on the seam of two adjoining
    /// rectangles belongs to one of them: in (0, 0, 2, 2), x = 0 is in and x = 2 is out.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}

/// <summary>Vector helpers the game uses often.</summary>
public static class VectorExt
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0) => new(v.X, v.Y, z);
    public static string Format(this Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1})");
    public static string Format(this Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}
