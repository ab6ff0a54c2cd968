/*
 * Draws one sprite per character of a fixed string, on a canvas of constant size so that digits
 * set side by side keep equal steps.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>The "text" atlas: digit pictures "0" to "9" (and "+", "x") for numbers drawn with sprites.</summary>
public static class TextArt
{
    public static List<SpriteDef> Build()
    {
        var list = new List<SpriteDef>();
        foreach (char ch in "0123456789+x")
        {
            const int W = 48, H = 64;
            var cv = new Canvas(W, H);
            var glyph = StrokeFont.Centered(ch.ToString(), W / 2f, H / 2f, 44, 7f);
            cv.Glow(glyph, Palette.Cyan.WithA(0.5f), 6);
            cv.Fill(glyph.Offset(1.5f), Rgba.Hex("0d3f6a"));
            cv.Fill(glyph, Paints.Vertical(8, Rgba.White, H - 8, Rgba.Hex("9fe9ff")));
            // The plus sign is stored as "plus"; the other characters are their own names.
            list.Add(SpriteDef.From(ch == '+' ? "plus" : ch.ToString(), cv));
        }
        return list;
    }
}
