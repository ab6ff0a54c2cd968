/*
 * Enlarges a PNG by a whole factor without smoothing, blends it over the checker by its alpha and
 * saves the opaque result through Png.Save.
 */
using StbImageSharp;

namespace Nebrix.AssetGen.Gfx;

/// <summary>Draws a PNG over a dark checker background (for looking at atlases by eye).</summary>
public static class Preview
{
    public static void Write(string png, string outPath, int scale = 1)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        int w = img.Width * scale, h = img.Height * scale;
        var o = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Integer division repeats source pixels: at scale 3, output columns 3 to 5 read
            // source column 1. The checker squares stay 16 output pixels wide at any scale.
            int si = ((y / scale) * img.Width + x / scale) * 4, ti = (y * w + x) * 4;
            bool chk = ((x / 16) + (y / 16)) % 2 == 0;
            float bg = chk ? 0.07f : 0.11f;
            float a = img.Data[si + 3] / 255f;
            for (int k = 0; k < 3; k++) o[ti + k] = (byte)MathF.Round((img.Data[si + k] / 255f * a + bg * (1 - a)) * 255f);
            o[ti + 3] = 255;
        }
        Png.Save(outPath, w, h, o);
    }
}
