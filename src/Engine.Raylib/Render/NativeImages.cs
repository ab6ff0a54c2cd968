using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// PNG decoding through Raylib's native image loader: the same decoder family as the managed one, so the same
/// pixels, at a fraction of its time (the login's background and atlases are decoded on the first frame).
/// Other formats go to the managed decoder.
/// </summary>
public static class NativeImages
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Install() => Texture.NativeDecoder ??= DecodePng;

    public static unsafe (int Width, int Height, byte[] Rgba)? DecodePng(byte[] data)
    {
        if (data.Length < PngSignature.Length || !data.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature)) return null;
        Raylib_cs.Image img;
        fixed (byte* p = data)
        fixed (byte* type = ".png\0"u8)
            img = Raylib.LoadImageFromMemory((sbyte*)type, p, data.Length);
        if (img.Data == null) return null;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            if (img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Width <= 0 || img.Height <= 0) return null;
            var rgba = new byte[img.Width * img.Height * 4];
            Marshal.Copy((nint)img.Data, rgba, 0, rgba.Length);
            return (img.Width, img.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
