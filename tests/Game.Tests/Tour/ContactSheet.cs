using System.Runtime.InteropServices;
using Raylib_cs;

namespace Game.Tests.Tour;

/// <summary>All screens of a tour as named thumbnails on one image.</summary>
public sealed class ContactSheet
{
    public const int ThumbWidth = 150, ThumbHeight = 267, Label = 30, Columns = 12, Gap = 6;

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
                int y0 = y * height / ThumbHeight, y1 = Math.Max(y0 + 1, (y + 1) * height / ThumbHeight);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * width + sx) * 4;
                        r += pixels[i]; g += pixels[i + 1]; b += pixels[i + 2]; n++;
                    }
                int o = (y * ThumbWidth + x) * 4;
                thumb[o] = (byte)(r / n); thumb[o + 1] = (byte)(g / n); thumb[o + 2] = (byte)(b / n); thumb[o + 3] = 255;
            }
        _thumbs.Add((name, thumb));
    }

    public int Count => _thumbs.Count;

    public void Save(string path, string title)
    {
        int rows = Math.Max(1, (_thumbs.Count + Columns - 1) / Columns);
        int cellW = ThumbWidth + Gap, cellH = ThumbHeight + Label + Gap;
        int w = Columns * cellW + Gap, h = 40 + rows * cellH + Gap;
        var img = Raylib.GenImageColor(w, h, new Color(24, 26, 34, 255));
        var sheet = new byte[w * h * 4];
        Marshal.Copy(Data(img), sheet, 0, sheet.Length);
        for (int k = 0; k < _thumbs.Count; k++)
        {
            int cx = Gap + (k % Columns) * cellW, cy = 40 + (k / Columns) * cellH;
            var t = _thumbs[k].Pixels;
            for (int y = 0; y < ThumbHeight; y++)
                Buffer.BlockCopy(t, y * ThumbWidth * 4, sheet, ((cy + y) * w + cx) * 4, ThumbWidth * 4);
        }
        Marshal.Copy(sheet, 0, Data(img), sheet.Length);
        Raylib.ImageDrawText(ref img, title, Gap, 10, 20, Color.White);
        for (int k = 0; k < _thumbs.Count; k++)
        {
            int cx = Gap + (k % Columns) * cellW, cy = 40 + (k / Columns) * cellH;
            var (line1, line2) = Split(_thumbs[k].Name);
            Raylib.ImageDrawText(ref img, line1, cx, cy + ThumbHeight + 3, 10, Color.White);
            if (line2.Length > 0) Raylib.ImageDrawText(ref img, line2, cx, cy + ThumbHeight + 15, 10, Color.LightGray);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    static unsafe nint Data(Image img) => (nint)img.Data;

    /// <summary>The name in two lines of at most 24 characters (the raster font has ASCII only).</summary>
    static (string, string) Split(string name)
    {
        var ascii = new string(name.Select(c => c < 128 ? c : '-').ToArray());
        if (ascii.Length <= 24) return (ascii, "");
        int cut = ascii.LastIndexOf(' ', 24);
        if (cut <= 0) cut = 24;
        var rest = ascii[cut..].Trim();
        return (ascii[..cut], rest.Length > 24 ? rest[..24] : rest);
    }
}
