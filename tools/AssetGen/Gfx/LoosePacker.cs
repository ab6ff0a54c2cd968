using System.Text.Json;
using StbImageSharp;

namespace Nebrix.AssetGen.Gfx;

/// <summary>
/// Packs every PNG of a folder (sorted by name; the sprite name is the file name without ".png")
/// into one atlas. An optional "atlas.json" in the folder gives per-sprite pivots and borders:
/// { "pixelsPerUnit": 100, "sprites": { "name": { "pivotX": 0.5, "pivotY": 0.5, "border": [l, b, r, t] } } }.
/// </summary>
public static class LoosePacker
{
    public static void Pack(string folder, string atlas, string outFolder)
    {
        var files = Directory.GetFiles(folder, "*.png").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new InvalidOperationException("no PNG in " + folder);
        int ppu = 100;
        JsonElement? meta = null;
        string metaPath = Path.Combine(folder, "atlas.json");
        if (File.Exists(metaPath))
        {
            var doc = JsonDocument.Parse(File.ReadAllText(metaPath));
            if (doc.RootElement.TryGetProperty("pixelsPerUnit", out var p)) ppu = p.GetInt32();
            if (doc.RootElement.TryGetProperty("sprites", out var s)) meta = s;
        }
        var sprites = new List<SpriteDef>();
        foreach (var f in files)
        {
            string name = Path.GetFileNameWithoutExtension(f);
            var img = ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlueAlpha);
            float px = 0.5f, py = 0.5f;
            int[] border = [0, 0, 0, 0];
            if (meta is { } m && m.TryGetProperty(name, out var one))
            {
                if (one.TryGetProperty("pivotX", out var v)) px = v.GetSingle();
                if (one.TryGetProperty("pivotY", out v)) py = v.GetSingle();
                if (one.TryGetProperty("border", out v)) border = v.EnumerateArray().Select(e => e.GetInt32()).ToArray();
            }
            sprites.Add(new SpriteDef { Name = name, W = img.Width, H = img.Height, Rgba = img.Data, PivotX = px, PivotY = py, Border = border });
        }
        AtlasPacker.Write(outFolder, atlas, sprites, ppu);
    }
}
