namespace Nebrix.Engine;

/// <summary>
/// An RGBA8 image. Pixels live on the CPU (rows from the top) until a window host uploads them; a change of
/// Version tells the host to upload again. A texture decoded from a file keeps its encoded bytes, so once
/// uploaded it can give its CPU copy back and decode again should anyone ask for the pixels later.
/// </summary>
public sealed class Texture : ISharedOnClone
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    byte[]? _pixels;
    readonly byte[]? _encoded;
    public byte[] Pixels => _pixels ?? redecode();
    public int Version { get; private set; }
    /// <summary>Filled by the window host with its GPU copy.</summary>
    public object? GpuHandle { get; set; }
    public bool Smooth { get; set; } = true;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        _pixels = pixels ?? new byte[Width * Height * 4];
        if (_pixels.Length != Width * Height * 4) throw new ArgumentException("pixel buffer size");
    }

    Texture(string name, int width, int height, byte[] pixels, byte[] encoded) : this(name, width, height, pixels) => _encoded = encoded;

    /// <summary>True while the CPU copy is held (it is dropped only by <see cref="DropPixels"/>).</summary>
    public bool HoldsPixels => _pixels != null;

    /// <summary>
    /// Lets the CPU copy go when it can be decoded again as it was: the texture came from encoded bytes and
    /// nobody changed its pixels. The window host calls it once the GPU holds the picture.
    /// </summary>
    public bool DropPixels()
    {
        if (_encoded == null || Version != 0) return false;
        _pixels = null;
        return true;
    }

    byte[] redecode()
    {
        var again = decodeRgba(Name, _encoded!);
        var pixels = again is { } d && d.Width == Width && d.Height == Height ? d.Rgba : new byte[Width * Height * 4];
        return _pixels = pixels;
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

    /// <summary>Decodes PNG or JPEG bytes; null when they do not decode. The bytes are kept, not copied (to
    /// decode again after <see cref="DropPixels"/>): the caller hands them over.</summary>
    public static Texture? Decode(string name, byte[] data)
    {
        var d = decodeRgba(name, data);
        return d is { } img ? new Texture(name, img.Width, img.Height, img.Rgba, data) : null;
    }

    static (int Width, int Height, byte[] Rgba)? decodeRgba(string name, byte[] data)
    {
        if (NativeDecoder?.Invoke(data) is { } native && native.Width > 0 && native.Height > 0) return native;
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Log.Warning("texture does not decode " + name + ": " + e.Message);
            return null;
        }
    }
}
