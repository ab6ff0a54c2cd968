namespace Nebrix.AssetGen.Gfx;

/// <summary>
/// A tiny stroke font for the digits and card letters drawn into sprites. Glyphs live on a grid
/// 10 wide and 14 high (y down); each stroke is a polyline drawn as round-capped segments.
/// </summary>
public static class StrokeFont
{
    static List<(float x, float y)> Arc(float cx, float cy, float rx, float ry, float a0, float a1, int n = 14)
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            pts.Add((cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
        }
        return pts;
    }

    static List<(float, float)> P(params float[] v)
    {
        var l = new List<(float, float)>();
        for (int i = 0; i + 1 < v.Length; i += 2) l.Add((v[i], v[i + 1]));
        return l;
    }

    static List<(float, float)> Cat(params List<(float, float)>[] parts) => parts.SelectMany(p => p).ToList();

    static readonly Dictionary<char, List<List<(float x, float y)>>> s_glyphs = new()
    {
        ['0'] = [Arc(5, 7, 4, 6, 0, 360, 28)],
        ['1'] = [P(2.5f, 3.5f, 5.5f, 1), P(5.5f, 1, 5.5f, 13), P(2.5f, 13, 8.5f, 13)],
        ['2'] = [Cat(Arc(5, 4.5f, 4, 3.5f, 180, 360), P(8.6f, 6.2f, 1, 13, 9, 13))],
        ['3'] = [Arc(5, 4, 3.8f, 3, 200, 450), Arc(5, 9.8f, 4.1f, 3.2f, 270, 520)],
        ['4'] = [P(7, 13, 7, 1, 1, 9.5f, 9.5f, 9.5f)],
        ['5'] = [Cat(P(8.5f, 1, 2, 1, 1.6f, 6.2f), Arc(5, 9, 4, 4, 235, 500))],
        ['6'] = [Cat(Arc(5.5f, 7, 4.5f, 6, 290, 180), Arc(5, 9.3f, 4, 3.7f, 180, 540))],
        ['7'] = [P(1, 1, 9, 1, 4, 13)],
        ['8'] = [Arc(5, 3.9f, 3.4f, 2.9f, 0, 360, 24), Arc(5, 9.7f, 4, 3.3f, 0, 360, 24)],
        ['9'] = [Cat(Arc(5, 4.7f, 4, 3.7f, 0, 360), Arc(4.5f, 7, 4.5f, 6, 0, 110))],
        ['A'] = [P(1, 13, 5, 1, 9, 13), P(2.6f, 8.8f, 7.4f, 8.8f)],
        ['J'] = [Cat(P(7.5f, 1, 7.5f, 9.5f), Arc(4.5f, 9.5f, 3, 3.5f, 0, 180)), P(4.5f, 1, 9.5f, 1)],
        ['Q'] = [Arc(5, 7, 4, 6, 0, 360, 28), P(6.2f, 10, 9.5f, 14)],
        ['K'] = [P(1.5f, 1, 1.5f, 13), P(9, 1, 1.5f, 8.5f), P(4.2f, 6.2f, 9, 13)],
        ['+'] = [P(5, 3.5f, 5, 10.5f), P(1.5f, 7, 8.5f, 7)],
        ['x'] = [P(2, 5, 8, 12), P(8, 5, 2, 12)],
    };

    /// <summary>Advance of a glyph in grid units (the 1 is narrower).</summary>
    static float Advance(char c) => c == '1' ? 8f : 10.5f;

    /// <summary>Text as one shape: the top-left of the text at (x, y), grid unit scaled by size/14.</summary>
    public static Shape Text(string text, float x, float y, float size, float weight, float tracking = 0f)
    {
        float k = size / 14f;
        var parts = new List<Shape>();
        float pen = x;
        foreach (char c in text)
        {
            if (!s_glyphs.TryGetValue(c, out var strokes)) { pen += 8 * k; continue; }
            float shift = c == '1' ? -1f : 0f;
            foreach (var st in strokes)
            {
                for (int i = 0; i + 1 < st.Count; i++)
                {
                    var seg = new Capsule(pen + (st[i].x + shift) * k, y + st[i].y * k, pen + (st[i + 1].x + shift) * k, y + st[i + 1].y * k, weight * 0.5f);
                    parts.Add(seg);
                }
            }
            pen += (Advance(c) + tracking) * k;
        }
        return new Group(parts);
    }

    /// <summary>Width of the text in pixels at a size.</summary>
    public static float Measure(string text, float size, float tracking = 0f)
    {
        float k = size / 14f, w = 0f;
        foreach (char c in text) w += (s_glyphs.ContainsKey(c) ? Advance(c) + tracking : 8f) * k;
        return w - 0.5f * k - tracking * k;
    }

    /// <summary>Text centred on (cx, cy).</summary>
    public static Shape Centered(string text, float cx, float cy, float size, float weight, float tracking = 0f)
    {
        float w = Measure(text, size, tracking);
        return Text(text, cx - w / 2f, cy - size / 2f, size, weight, tracking);
    }
}
