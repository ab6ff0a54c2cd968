/*
 * Turns painted canvases into atlas textures with a JSON manifest. SpriteDef.From takes the pixels
 * of a Canvas as straight-alpha bytes and bleeds colour into the empty pixels around the shape.
 * AtlasPacker.Write then checks the names, lets Pack choose a position for each sprite, has Blit
 * copy the pixels and their padding, and saves both files. Positions count from the top-left of
 * the texture, whereas pivots count from the bottom-left of the sprite.
 */
using System.Text.Json;

namespace Nebrix.AssetGen.Gfx;

/// <summary>One sprite to be packed: its pixels, pivot (0..1 from bottom-left) and 9-slice border.</summary>
public sealed class SpriteDef
{
    /// <summary>
    /// Must be unique within an atlas, since the manifest step looks up placements by it.
    /// </summary>
    public required string Name { get; init; }
    public required int W { get; init; }
    public required int H { get; init; }
    /// <summary>
    /// Straight-alpha bytes, four per pixel, rows from the top, so the length is W * H * 4.
    /// </summary>
    public required byte[] Rgba { get; init; }
    public float PivotX { get; init; } = 0.5f;
    public float PivotY { get; init; } = 0.5f;
    /// <summary>left, bottom, right, top in pixels.</summary>
    public int[] Border { get; init; } = [0, 0, 0, 0];

    /// <summary>
    /// ToRgba8 returns a new array, so painting on the canvas afterwards does not change the
    /// sprite.
    /// </summary>
    public static SpriteDef From(string name, Canvas c, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null) =>
        new() { Name = name, W = c.W, H = c.H, Rgba = Bleed(c.W, c.H, c.ToRgba8()), PivotX = pivotX, PivotY = pivotY, Border = border ?? [0, 0, 0, 0] };

    /// <summary>
    /// Gives fully transparent pixels next to the shape the colour of their neighbours, so that
    /// bilinear sampling of straight-alpha texels shows no dark fringe.
    /// </summary>
    public static byte[] Bleed(int w, int h, byte[] px, int passes = 2)
    {
        // Edits px in place and returns the same array. Each pass widens the coloured rim by one
        // pixel, so the default gives two.
        for (int pass = 0; pass < passes; pass++)
        {
            // Reads come from a copy; otherwise a pixel filled earlier in this pass would feed its
            // right and lower neighbours and smear colour across the image.
            var src = (byte[])px.Clone();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Empty means that all four bytes are zero. A pixel filled by an earlier pass has
                // colour but alpha 0, so it is kept and serves as a source for the next ring.
                if (src[i + 3] != 0 || src[i] != 0 || src[i + 1] != 0 || src[i + 2] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int j = (ny * w + nx) * 4;
                    if (src[j + 3] == 0 && src[j] == 0 && src[j + 1] == 0 && src[j + 2] == 0) continue;
                    r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                }
                // No coloured neighbour yet: a later pass may reach this pixel, and the division
                // below needs n above zero.
                if (n == 0) continue;
                // Averages the coloured neighbours only and leaves alpha at 0: reds of 200 and 100
                // give 150, still invisible.
                px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
            }
        }
        return px;
    }
}

/// <summary>Packs sprites into one texture (shelves, tallest first) and writes the PNG and JSON manifest.</summary>
public static class AtlasPacker
{
    const int Pad = 2;

    /// <summary>
    /// X and Y locate the sprite's own first pixel, inside the padding.
    /// </summary>
    public sealed record Placed(SpriteDef Sprite, int X, int Y);

    public static void Write(string folder, string atlas, IReadOnlyList<SpriteDef> sprites, int pixelsPerUnit = 100)
    {
        // Checked before any file is written; a repeated name would also make ToDictionary below
        // throw.
        var dup = sprites.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"atlas {atlas}: sprite {dup.Key} twice");

        var (w, h, placed) = Pack(sprites);
        var px = new byte[w * h * 4];
        foreach (var p in placed) Blit(px, w, h, p);
        Directory.CreateDirectory(folder);
        Png.Save(Path.Combine(folder, atlas + ".png"), w, h, px);

        // Manifest lists sprites in their given order, not the packing order.
        var byName = placed.ToDictionary(p => p.Sprite.Name);
        using var ms = new MemoryStream();
        // The writer must be disposed before ms is read, because it buffers and flushes its last
        // bytes on disposal.
        using (var jw = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            jw.WriteStartObject();
            jw.WriteString("texture", atlas + ".png");
            jw.WriteNumber("pixelsPerUnit", pixelsPerUnit);
            jw.WriteNumber("width", w);
            jw.WriteNumber("height", h);
            jw.WriteStartArray("sprites");
            foreach (var s in sprites)
            {
                var p = byName[s.Name];
                jw.WriteStartObject();
                jw.WriteString("name", s.Name);
                jw.WriteNumber("x", p.X);
                jw.WriteNumber("y", p.Y);
                jw.WriteNumber("w", s.W);
                jw.WriteNumber("h", s.H);
                // Rounding hides the float-to-double widening: 0.3f would otherwise be written as
                // 0.30000001192092896.
                jw.WriteNumber("pivotX", Math.Round(s.PivotX, 4));
                jw.WriteNumber("pivotY", Math.Round(s.PivotY, 4));
                jw.WriteStartArray("border");
                foreach (int b in s.Border) jw.WriteNumberValue(b);
                jw.WriteEndArray();
                jw.WriteEndObject();
            }
            jw.WriteEndArray();
            jw.WriteEndObject();
        }
        File.WriteAllBytes(Path.Combine(folder, atlas + ".json"), [.. ms.ToArray(), (byte)'\n']);
        Console.WriteLine($"atlas {atlas}: {sprites.Count} sprites, {w}x{h}");
    }

    /// <summary>
    /// Needs at least one sprite, as Max throws on an empty list.
    /// </summary>
    public static (int w, int h, List<Placed> placed) Pack(IReadOnlyList<SpriteDef> sprites)
    {
        long area = sprites.Sum(s => (long)(s.W + Pad * 2) * (s.H + Pad * 2));
        int maxW = sprites.Max(s => s.W + Pad * 2);
        // Doubles until the widest cell fits and a square of this width holds the padded area plus
        // 15 percent. A hundred 32x32 sprites make 36x36 cells, 129600 pixels or 149040 with the
        // margin: 256 squared is too small, so the width is 512.
        int width = 256;
        while (width < maxW || (long)width * width < area * 1.15) width *= 2;
        // Falling heights keep sprites of similar height on one shelf, which wastes less space.
        // The name breaks ties, so the layout does not depend on the input order.
        var order = sprites.OrderByDescending(s => s.H).ThenByDescending(s => s.W).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var placed = new List<Placed>();
        int x = 0, y = 0, shelfH = 0;
        foreach (var s in order)
        {
            int cw = s.W + Pad * 2, ch = s.H + Pad * 2;
            // Starts a new shelf below the tallest cell of the current one. A cell fits on an
            // empty shelf because width is at least maxW.
            if (x + cw > width) { x = 0; y += shelfH; shelfH = 0; }
            placed.Add(new Placed(s, x + Pad, y + Pad));
            x += cw;
            shelfH = Math.Max(shelfH, ch);
        }
        int height = y + shelfH;
        // Rounds up to a multiple of 4: 37 becomes 40, 36 stays.
        height = (height + 3) / 4 * 4;
        return (width, height, placed);
    }

    /// <summary>Copies a sprite into the atlas and repeats its edge pixels into the padding.</summary>
    static void Blit(byte[] dst, int dw, int dh, Placed p)
    {
        var s = p.Sprite;
        for (int y = -Pad; y < s.H + Pad; y++)
        for (int x = -Pad; x < s.W + Pad; x++)
        {
            // Clamping maps a padding position to the nearest sprite pixel: with W = 10, x = -2
            // reads column 0 and x = 11 reads column 9.
            int sx = Math.Clamp(x, 0, s.W - 1), sy = Math.Clamp(y, 0, s.H - 1);
            int tx = p.X + x, ty = p.Y + y;
            if (tx < 0 || ty < 0 || tx >= dw || ty >= dh) continue;
            int si = (sy * s.W + sx) * 4, ti = (ty * dw + tx) * 4;
            // True only in the padding, where clamping moved the coordinate; the sprite's own
            // border pixels keep their alpha.
            bool edge = x != sx || y != sy;
            dst[ti] = s.Rgba[si]; dst[ti + 1] = s.Rgba[si + 1]; dst[ti + 2] = s.Rgba[si + 2];
            // Padding keeps the edge colour; its alpha too only where the sprite is sliced or opaque at the edge.
            dst[ti + 3] = edge ? (byte)(s.Rgba[si + 3] >= 250 ? s.Rgba[si + 3] : 0) : s.Rgba[si + 3];
        }
    }
}
