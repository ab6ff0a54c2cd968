/*
 * Paints antialiased shapes into a float image and supplies repeatable randomness for generated
 * art. Fill and Glow limit their work to a pixel range from Span, turn a shape's distance at each
 * pixel centre into an opacity, and pass a premultiplied sample to Blend, as Draw does with pixels
 * of another canvas. Paint colours come in as straight alpha and ToRgba8 converts back to it, so
 * premultiplied values stay inside the class. Rng is independent of Canvas: its instances step
 * through a sequence, while its static noise depends only on its arguments.
 */
namespace Nebrix.AssetGen.Gfx;

/// <summary>
/// Float RGBA image (premultiplied) that shapes are painted into with source-over blending.
/// Origin top-left, pixel centres at +0.5.
/// </summary>
public sealed class Canvas
{
    public int W { get; }
    public int H { get; }
    readonly float[] m_px; // r g b a, premultiplied

    public Canvas(int w, int h)
    {
        W = w;
        H = h;
        m_px = new float[w * h * 4];
    }

    /// <summary>
    /// Turns a signed distance, negative inside the shape, into a one-pixel edge ramp: -0.5 gives
    /// 1, 0 gives 0.5 and 0.5 gives 0.
    /// </summary>
    static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Blends one premultiplied sample over the pixel.</summary>
    void Blend(int x, int y, float r, float g, float b, float a, bool add)
    {
        // There is no bounds check here, so callers must pass x and y inside the canvas.
        int i = (y * W + x) * 4;
        if (add)
        {
            m_px[i] += r; m_px[i + 1] += g; m_px[i + 2] += b; m_px[i + 3] += a;
            // Sums can pass 1, so each channel is capped, alpha included.
            for (int k = 0; k < 4; k++) if (m_px[i + k] > 1f) m_px[i + k] = 1f;
            return;
        }
        // Source-over: white at alpha 0.5 over opaque black gives 0.5 + 0 * 0.5 = 0.5 in colour
        // and 0.5 + 1 * 0.5 = 1 in alpha.
        float k1 = 1f - a;
        m_px[i] = r + m_px[i] * k1;
        m_px[i + 1] = g + m_px[i + 1] * k1;
        m_px[i + 2] = b + m_px[i + 2] * k1;
        m_px[i + 3] = a + m_px[i + 3] * k1;
    }

    /// <summary>
    /// Gives a half-open pixel range, one pixel wider than the box to leave room for the edge ramp.
    /// A box wholly off the canvas yields an empty range, so the loops do nothing.
    /// </summary>
    void Span(Box b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(b.X0 - 1));
        y0 = Math.Max(0, (int)MathF.Floor(b.Y0 - 1));
        x1 = Math.Min(W, (int)MathF.Ceiling(b.X1 + 1));
        y1 = Math.Min(H, (int)MathF.Ceiling(b.Y1 + 1));
    }

    public void Fill(Shape s, Rgba c, Shape? clip = null, bool add = false) => Fill(s, Paints.Solid(c), clip, add);

    public void Fill(Shape s, Paint p, Shape? clip = null, bool add = false)
    {
        Span(s.Bounds, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float cov = Coverage(s.Dist(px, py));
                if (cov <= 0f) continue;
                // The clip's coverage multiplies in, so a clipped edge is as smooth as a painted
                // one.
                if (clip != null) cov *= Coverage(clip.Dist(px, py));
                if (cov <= 0f) continue;
                var c = p(px, py);
                float a = c.A * cov;
                // The paint's colour is straight, so it is multiplied by the final alpha to suit
                // Blend.
                Blend(x, y, c.R * a, c.G * a, c.B * a, a, add);
            }
        }
    }

    public void Stroke(Shape s, float width, Rgba c, Shape? clip = null) => Fill(s.Outline(width), c, clip);

    /// <summary>Soft halo around a shape: full alpha inside, fading out over radius pixels.</summary>
    public void Glow(Shape s, Rgba c, float radius, bool add = false, Shape? clip = null)
    {
        // Bounds grow by the radius, since the halo reaches that far outside the shape.
        Span(s.Bounds.Grow(radius), out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float d = s.Dist(px, py);
                float t = d <= 0f ? 1f : Math.Max(0f, 1f - d / radius);
                if (t <= 0f) continue;
                // Smoothstep times t, which falls off faster than a line: halfway out, t = 0.5
                // gives 0.5 * 0.5 = 0.25.
                float k = t * t * (3f - 2f * t) * t;
                if (clip != null) k *= Coverage(clip.Dist(px, py));
                float a = c.A * k;
                if (a <= 0f) continue;
                Blend(x, y, c.R * a, c.G * a, c.B * a, a, add);
            }
        }
    }

    /// <summary>Applies a paint to every pixel (backgrounds), optionally per-pixel generated.</summary>
    public void FillAll(Paint p) => Fill(new Everything(W, H), p);

    /// <summary>Copies another canvas onto this one at (dx, dy), blended over.</summary>
    public void Draw(Canvas src, int dx, int dy)
    {
        for (int y = 0; y < src.H; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= H) continue;
            for (int x = 0; x < src.W; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= W) continue;
                int i = (y * src.W + x) * 4;
                float a = src.m_px[i + 3];
                if (a <= 0f) continue;
                // Source samples are already premultiplied and go in unchanged.
                Blend(tx, ty, src.m_px[i], src.m_px[i + 1], src.m_px[i + 2], a, false);
            }
        }
    }

    /// <summary>8-bit straight-alpha RGBA bytes, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var o = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = Math.Clamp(m_px[i * 4 + 3], 0f, 1f);
            byte ab = (byte)MathF.Round(a * 255f);
            // Leaves all four bytes zero, which SpriteDef.Bleed takes as empty, and keeps a zero
            // alpha out of the division below.
            if (ab == 0) continue;
            for (int k = 0; k < 3; k++)
            {
                // Undoes the premultiplication: 0.25 stored at alpha 0.5 is a colour of 0.5,
                // written as 128.
                float v = Math.Clamp(m_px[i * 4 + k] / a, 0f, 1f);
                o[i * 4 + k] = (byte)MathF.Round(v * 255f);
            }
            o[i * 4 + 3] = ab;
        }
        return o;
    }

    /// <summary>
    /// Saves without the Bleed pass that SpriteDef.From applies.
    /// </summary>
    public void SavePng(string path) => Png.Save(path, W, H, ToRgba8());
}

/// <summary>Deterministic noise and random numbers for the generators.</summary>
public sealed class Rng(uint randomSeed)
{
    /// <summary>
    /// A zero state would stay zero under the shifts and XORs of NextU, so seed 0 is replaced.
    /// </summary>
    uint m_s = randomSeed == 0 ? 0x9E3779B9u : randomSeed;

    public uint NextU()
    {
        m_s ^= m_s << 13; m_s ^= m_s >> 17; m_s ^= m_s << 5;
        return m_s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextU() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Next();
    /// <summary>
    /// Gives 0 to n - 1; n must be positive.
    /// </summary>
    public int Int(int n) => (int)(NextU() % (uint)n);

    static float Hash(int x, int y, int randomSeed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + randomSeed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result stays below 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float ValueNoise(float x, float y, int randomSeed)
    {
        // Floor, not a cast, keeps cells continuous below zero: x = -0.25 gives cell -1 and
        // fraction 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, randomSeed), b = Hash(xi + 1, yi, randomSeed), c = Hash(xi, yi + 1, randomSeed), d = Hash(xi + 1, yi + 1, randomSeed);
        // Blends the four corner values; at fx = fy = 1 the terms cancel to d, so neighbouring
        // cells meet without a seam.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise (octaves of value noise) in about 0..1.</summary>
    public static float Fbm(float x, float y, int randomSeed, int octaves = 5)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave has its own seed, so its lattice values differ from the previous one's.
            sum += amp * ValueNoise(x, y, randomSeed + i * 131);
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        // Dividing by the summed amplitudes, 0.96875 for five octaves, restores the 0..1 range;
        // octaves must be at least 1.
        return sum / norm;
    }
}
