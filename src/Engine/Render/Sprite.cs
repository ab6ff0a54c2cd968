using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebrix.Engine;

/// <summary>A rectangle of a texture with a pivot, a size in world units and 9-slice borders.</summary>
public sealed class Sprite : ISharedOnClone
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, origin top-left.</summary>
    public Rect PixelRect { get; }
    /// <summary>Pivot as a fraction of the rectangle, origin bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public Sprite(string name, Texture texture, Rect pixelRect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name; Texture = texture; PixelRect = pixelRect; Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit; Border = border;
    }

    /// <summary>A sprite over a whole texture with a centred pivot.</summary>
    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f) =>
        new(t.Name, t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>UV rectangle (0..1, v = 0 at the top row).</summary>
    public Rect UV => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    public override string ToString() => Name;
}

/// <summary>
/// A sprite atlas: one PNG and a JSON manifest beside it under assets/Resources/spriteAtlas/.
/// Manifest: { "texture": "x.png", "pixelsPerUnit": 100, "sprites": [ { "name", "x", "y", "w", "h",
/// "pivotX", "pivotY", "border": [l, b, r, t] } ] } with pixel rects from the top-left of the PNG.
/// </summary>
public sealed class SpriteAtlas : ISharedOnClone
{
    readonly Dictionary<string, Sprite> _sprites;

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    SpriteAtlas(string name, Texture texture, Dictionary<string, Sprite> sprites) { Name = name; Texture = texture; _sprites = sprites; }

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    sealed class ManifestSprite
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("x")] public float X { get; set; }
        [JsonPropertyName("y")] public float Y { get; set; }
        [JsonPropertyName("w")] public float W { get; set; }
        [JsonPropertyName("h")] public float H { get; set; }
        [JsonPropertyName("pivotX")] public float PivotX { get; set; } = 0.5f;
        [JsonPropertyName("pivotY")] public float PivotY { get; set; } = 0.5f;
        [JsonPropertyName("border")] public float[]? Border { get; set; }
    }

    sealed class Manifest
    {
        [JsonPropertyName("texture")] public string Texture { get; set; } = "";
        [JsonPropertyName("pixelsPerUnit")] public float PixelsPerUnit { get; set; } = 100;
        [JsonPropertyName("sprites")] public List<ManifestSprite> Sprites { get; set; } = new();
    }

    /// <summary>Reads an atlas from its manifest text and PNG bytes; null (logged) when either is bad.</summary>
    public static SpriteAtlas? Load(string name, string manifestJson, byte[] png)
    {
        Manifest? m;
        try { m = JsonSerializer.Deserialize<Manifest>(manifestJson); }
        catch (JsonException e) { Log.Error("bad atlas manifest " + name + ": " + e.Message); return null; }
        if (m == null) { Log.Error("bad atlas manifest " + name); return null; }
        var tex = Texture.Decode(name, png);
        if (tex == null) return null;
        var dict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in m.Sprites)
        {
            if (string.IsNullOrEmpty(s.Name) || s.W <= 0 || s.H <= 0 || s.X < 0 || s.Y < 0 || s.X + s.W > tex.Width || s.Y + s.H > tex.Height)
            {
                Log.Warning($"atlas {name}: bad sprite entry {s.Name}");
                continue;
            }
            var b = s.Border is { Length: 4 } ? new Vector4(s.Border[0], s.Border[1], s.Border[2], s.Border[3]) : Vector4.Zero;
            dict.TryAdd(s.Name, new Sprite(s.Name, tex, new Rect(s.X, s.Y, s.W, s.H), new Vector2(s.PivotX, s.PivotY), m.PixelsPerUnit, b));
        }
        return new SpriteAtlas(name, tex, dict);
    }

    static readonly Dictionary<string, SpriteAtlas?> s_loaded = new(StringComparer.Ordinal);

    /// <summary>The built-in atlas of that name, loaded once; null (logged) when missing.</summary>
    public static SpriteAtlas? LoadBuiltIn(string name)
    {
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(name, out var a)) return a;
            string? json = Resources.LoadText("spriteAtlas/" + name);
            byte[]? png = Resources.Resolve("spriteAtlas/" + name, new[] { ".png" }) is { } p ? File.ReadAllBytes(p) : null;
            a = json != null && png != null ? Load(name, json, png) : null;
            if (a == null) Log.Error("no atlas " + name);
            s_loaded[name] = a;
            return a;
        }
    }
}
