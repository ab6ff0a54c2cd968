namespace Nebrix.AssetGen.Gfx;

/// <summary>Straight (not premultiplied) RGBA colour with float channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        hex = hex.TrimStart('#');
        int v = Convert.ToInt32(hex, 16);
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }

    public Rgba WithA(float a) => new(R, G, B, a);
    public Rgba Mul(float k) => new(R * k, G * k, B * k, A);

    public static Rgba Lerp(Rgba x, Rgba y, float t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    /// <summary>Mixes towards white by t (0 keeps the colour).</summary>
    public Rgba Lighten(float t) => Lerp(this, new Rgba(1, 1, 1, A), t);

    /// <summary>Mixes towards black by t.</summary>
    public Rgba Darken(float t) => Lerp(this, new Rgba(0, 0, 0, A), t);

    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}

/// <summary>Colour as a function of the pixel position (solid fills and gradients).</summary>
public delegate Rgba Paint(float x, float y);

public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>Linear gradient from c0 at (x0,y0) to c1 at (x1,y1).</summary>
    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        if (len2 < 1e-6f) len2 = 1e-6f;
        return (x, y) =>
        {
            float t = ((x - x0) * dx + (y - y0) * dy) / len2;
            return Rgba.Lerp(c0, c1, Math.Clamp(t, 0f, 1f));
        };
    }

    /// <summary>Vertical gradient, top colour at y0 and bottom colour at y1.</summary>
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => Linear(0, y0, top, 0, y1, bottom);

    /// <summary>Radial gradient, c0 at the centre and c1 at radius r and beyond.</summary>
    public static Paint Radial(float cx, float cy, float r, Rgba c0, Rgba c1)
    {
        return (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return Rgba.Lerp(c0, c1, Math.Clamp(d, 0f, 1f));
        };
    }

    /// <summary>Radial gradient through several stops (position 0..1 of the radius, colour).</summary>
    public static Paint RadialStops(float cx, float cy, float r, params (float t, Rgba c)[] stops)
    {
        return (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return Stops(stops, d);
        };
    }

    public static Rgba Stops((float t, Rgba c)[] stops, float t)
    {
        if (t <= stops[0].t) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].t)
            {
                float u = (t - stops[i - 1].t) / Math.Max(1e-6f, stops[i].t - stops[i - 1].t);
                return Rgba.Lerp(stops[i - 1].c, stops[i].c, u);
            }
        }
        return stops[^1].c;
    }
}
