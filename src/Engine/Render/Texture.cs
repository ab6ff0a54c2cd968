namespace Nebrix.Engine;

/// <summary>
/// An RGBA8 image. Pixels live on the CPU (rows from the top) until a window host uploads them; a change of
/// Version tells the host to upload again.
/// </summary>
public sealed class Texture : ISharedOnClone
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Filled by the window host with its GPU copy.</summary>
    public object? GpuHandle { get; set; }
    public bool Smooth { get; set; } = true;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        Pixels = pixels ?? new byte[Width * Height * 4];
        if (Pixels.Length != Width * Height * 4) throw new ArgumentException("pixel buffer size");
    }

    /// <summary>Call after changing Pixels.</summary>
    public void MarkChanged() => Version++;

    public static Texture Solid(string name, int width, int height, Color color)
    {
        var t = new Texture(name, width, height);
        byte r = (byte)(color.R * 255), g = (byte)(color.G * 255), b = (byte)(color.B * 255), a = (byte)(color.A * 255);
        for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = r; t.Pixels[i + 1] = g; t.Pixels[i + 2] = b; t.Pixels[i + 3] = a; }
        return t;
    }

    static Texture? s_white;
    /// <summary>A 4x4 white texture for untextured quads.</summary>
    public static Texture White => s_white ??= Solid("white", 4, 4, Color.White);

    /// <summary>
    /// A host's native decoder (RGBA rows from the top), tried before the managed one, which it must match
    /// pixel for pixel; it gives null for what it cannot read. It may be called from any thread.
    /// </summary>
    public static Func<byte[], (int Width, int Height, byte[] Rgba)?>? NativeDecoder { get; set; }

    /// <summary>Decodes PNG or JPEG bytes; null when they do not decode.</summary>
    public static Texture? Decode(string name, byte[] data)
    {
        if (NativeDecoder?.Invoke(data) is { } native && native.Width > 0 && native.Height > 0)
            return new Texture(name, native.Width, native.Height, native.Rgba);
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Log.Warning("texture does not decode " + name + ": " + e.Message);
            return null;
        }
    }
}
