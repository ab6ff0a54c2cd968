/*
 * Shrinks screenshots to fixed-size thumbnails and lays them out in a labelled grid saved as one
 * image file. Add scales a screen at once and keeps only the small copy; Save then sizes the sheet
 * from the number kept, copies the thumbnails in and draws names and title. Compositing happens in
 * a managed byte array that starts as the blank image's pixels and goes back into native memory
 * just before the export. Text comes from a nested font class whose native glyphs live from Load
 * to Dispose, here for the length of one Save.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Game.Tests.Tour;

/// <summary>All screens of a tour as named thumbnails on one image.</summary>
public sealed class ContactSheet
{
    /// <summary>
    /// Label leaves room for two text lines: 1 + 2 * LabelSize = 33 of its 34 pixels.
    /// </summary>
    public const int ThumbWidth = 150, ThumbHeight = 267, Label = 34, LabelSize = 16, Columns = 12, Gap = 6;

    readonly List<(string Name, byte[] Pixels)> _thumbs = new();

    /// <summary>Adds a screen (RGBA rows from the top) scaled down to a thumbnail.</summary>
    public void Add(string name, byte[] pixels, int width, int height)
    {
        var thumb = new byte[ThumbWidth * ThumbHeight * 4];
        for (int y = 0; y < ThumbHeight; y++)
            for (int x = 0; x < ThumbWidth; x++)
            {
                // A box filter over the source pixels the thumbnail pixel covers.
                int x0 = x * width / ThumbWidth, x1 = Math.Max(x0 + 1, (x + 1) * width / ThumbWidth);
                // The max keeps a box at least one pixel wide and high when the source is smaller
                // than the thumbnail, so n is not 0 in the division below. For a width of 1080,
                // thumbnail column 1 covers source columns 7 to 13.
                int y0 = y * height / ThumbHeight, y1 = Math.Max(y0 + 1, (y + 1) * height / ThumbHeight);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * width + sx) * 4;
                        r += pixels[i]; g += pixels[i + 1]; b += pixels[i + 2]; n++;
                    }
                int o = (y * ThumbWidth + x) * 4;
                // Source alpha is ignored: the thumbnail is opaque.
                thumb[o] = (byte)(r / n); thumb[o + 1] = (byte)(g / n); thumb[o + 2] = (byte)(b / n); thumb[o + 3] = 255;
            }
        _thumbs.Add((name, thumb));
    }

    public int Count => _thumbs.Count;

    public void Save(string path, string title)
    {
        // Rounds up: 13 thumbnails give (13 + 11) / 12 = 2 rows, and an empty sheet still gets
        // one.
        int rows = Math.Max(1, (_thumbs.Count + Columns - 1) / Columns);
        int cellW = ThumbWidth + Gap, cellH = ThumbHeight + Label + Gap;
        int w = Columns * cellW + Gap, h = 40 + rows * cellH + Gap;
        var img = Raylib.GenImageColor(w, h, new Color(24, 26, 34, 255));
        var sheet = new byte[w * h * 4];
        Marshal.Copy(Data(img), sheet, 0, sheet.Length);
        using var small = LabelFont.Load(LabelSize);
        using var large = LabelFont.Load(24);
        for (int k = 0; k < _thumbs.Count; k++)
        {
            int cx = Gap + (k % Columns) * cellW, cy = 40 + (k / Columns) * cellH;
            var t = _thumbs[k].Pixels;
            // Copied row by row because a sheet row is longer than a thumbnail row.
            for (int y = 0; y < ThumbHeight; y++)
                Buffer.BlockCopy(t, y * ThumbWidth * 4, sheet, ((cy + y) * w + cx) * 4, ThumbWidth * 4);
            var (line1, line2) = Split(_thumbs[k].Name, small);
            small.Draw(sheet, w, h, line1, cx, cy + ThumbHeight + 1, new Color(255, 255, 255, 255));
            if (line2.Length > 0) small.Draw(sheet, w, h, line2, cx, cy + ThumbHeight + 1 + LabelSize, new Color(190, 196, 210, 255));
        }
        large.Draw(sheet, w, h, title, Gap, 6, new Color(255, 255, 255, 255));
        Marshal.Copy(sheet, 0, Data(img), sheet.Length);
        // GetFullPath gives a bare file name a directory, so there is one to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    static unsafe nint Data(Image img) => (nint)img.Data;

    /// <summary>The name in at most two lines as wide as a thumbnail, broken at spaces where it can be (ASCII only).</summary>
    static (string, string) Split(string name, LabelFont font)
    {
        var ascii = new string(name.Select(c => c < 128 ? c : '-').ToArray());
        string first = Fit(ascii, font, true);
        // Fit returns an untrimmed head of the string, so its length marks where the rest begins;
        // what the second line cannot hold is dropped.
        string rest = ascii[first.Length..].Trim();
        return (first.TrimEnd(), Fit(rest, font, false));
    }

    // The longest head of s that fits a thumbnail's width; at a space when breakAtSpace and one is in reach.
    static string Fit(string s, LabelFont font, bool breakAtSpace)
    {
        if (font.Width(s) <= ThumbWidth) return s;
        int n = s.Length;
        while (n > 1 && font.Width(s[..n]) > ThumbWidth) n--;
        // Searches back from the last character that fits. If 18 characters of "DlgCommon (leave
        // the editor)" fit, the space at index 16 ends the line; a space at 0 is refused, as it
        // would leave the head empty.
        if (breakAtSpace && s.LastIndexOf(' ', n - 1) is int space and > 0) return s[..space];
        return s[..n];
    }

    /// <summary>
    /// The game's font rasterized once at one size on the CPU (no window needed); its glyphs are blended straight
    /// into the sheet's pixels, so the names read at any zoom, thin letters included.
    /// </summary>
    sealed unsafe class LabelFont : IDisposable
    {
        readonly GlyphInfo* _glyphs;
        readonly int _count, _size;

        LabelFont(GlyphInfo* glyphs, int count, int size) { _glyphs = glyphs; _count = count; _size = size; }

        public static LabelFont Load(int size)
        {
            var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "WenQuanYiMicroHei-subset.ttf"));
            fixed (byte* p = data)
            {
                // No codepoints: the printable ASCII range.
                var glyphs = Raylib.LoadFontData(p, data.Length, size, null, 0, FontType.Default);
                if (glyphs == null) throw new InvalidOperationException("label font did not load");
                // 95 is the number of characters from 32 to 126; Glyph uses it as its bound and
                // Dispose passes it back to free them.
                return new LabelFont(glyphs, 95, size);
            }
        }

        GlyphInfo* Glyph(char c)
        {
            int i = c - 32;
            return i >= 0 && i < _count ? _glyphs + i : _glyphs + ('?' - 32);
        }

        public int Width(string s)
        {
            int x = 0;
            foreach (char c in s) x += Glyph(c)->AdvanceX;
            return x;
        }

        public void Draw(byte[] rgba, int w, int h, string s, int x, int y, Color color)
        {
            foreach (char c in s)
            {
                var g = Glyph(c);
                var im = g->Image;
                // One byte per pixel, the glyph's coverage.
                var px = (byte*)im.Data;
                for (int gy = 0; gy < im.Height; gy++)
                    for (int gx = 0; gx < im.Width; gx++)
                    {
                        int dx = x + g->OffsetX + gx, dy = y + g->OffsetY + gy;
                        if (dx < 0 || dy < 0 || dx >= w || dy >= h) continue;
                        int a = px[gy * im.Width + gx] * color.A / 255;
                        if (a == 0) continue;
                        int o = (dy * w + dx) * 4;
                        // Blends by coverage: white at a = 128 over 24 gives (255 * 128 + 24 *
                        // 127) / 255 = 139. The sheet's alpha byte is left as it is.
                        rgba[o] = (byte)((color.R * a + rgba[o] * (255 - a)) / 255);
                        rgba[o + 1] = (byte)((color.G * a + rgba[o + 1] * (255 - a)) / 255);
                        rgba[o + 2] = (byte)((color.B * a + rgba[o + 2] * (255 - a)) / 255);
                    }
                x += g->AdvanceX;
            }
        }

        public void Dispose() => Raylib.UnloadFontData(_glyphs, _count);
    }
}
