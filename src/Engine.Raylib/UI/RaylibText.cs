using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// Draws the canvas's text commands with Raylib fonts. Each face of an engine font is loaded with exactly the
/// codepoints drawn so far (the engine records them), and loaded again when new ones appear, so CJK texts cost
/// only the glyphs they use. Glyph positions come from the engine's layout; Raylib only rasterizes.
/// </summary>
public static class RaylibText
{
    /// <summary>Pixel height the glyph atlases are rasterized at (mipmapped, so smaller sizes stay smooth).</summary>
    public static int BaseSize { get; set; } = 64;

    /// <summary>How often a face's atlas was built (tests, diagnostics).</summary>
    public static int AtlasBuilds { get; private set; }

    sealed class LoadedFace
    {
        public Raylib_cs.Font Font;
        public int CodepointCount;
        public bool Valid;
    }

    sealed class LoadedFont
    {
        public LoadedFace[] Faces = Array.Empty<LoadedFace>();
        public int Version = -1;
    }

    static readonly List<Font> s_loaded = new();
    static bool s_installed;

#pragma warning disable CA2255 // the text handler must be in place before the first frame, whoever opens the window
    [ModuleInitializer]
    internal static void AutoInstall() => Install();
#pragma warning restore CA2255

    /// <summary>Registers the text handler and the platform font folders (for the fallback font); idempotent.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RaylibRenderer.SetHandler(DrawKind.Text, Draw);
        RaylibHost.Closing += _ => ReleaseAll();
        foreach (var f in PlatformFontFolders())
            if (!FontLibrary.SearchList.Contains(f)) FontLibrary.SearchList.Add(f);
    }

    /// <summary>The platform's usual font folders.</summary>
    public static IEnumerable<string> PlatformFontFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            var f = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (!string.IsNullOrEmpty(f)) yield return f;
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) yield return Path.Combine(home, ".local", "share", "fonts");
    }

    /// <summary>Frees every loaded atlas (the window is closing).</summary>
    public static void ReleaseAll()
    {
        foreach (var f in s_loaded)
        {
            if (f.GpuHandle is LoadedFont lf)
                foreach (var face in lf.Faces) if (face.Valid) Raylib.UnloadFont(face.Font);
            f.GpuHandle = null;
        }
        s_loaded.Clear();
    }

    static LoadedFont Ensure(Font font)
    {
        if (font.GpuHandle is not LoadedFont lf)
        {
            lf = new LoadedFont { Faces = font.Faces.Select(_ => new LoadedFace()).ToArray() };
            font.GpuHandle = lf;
            s_loaded.Add(font);
        }
        if (lf.Version == font.UsedVersion) return lf;
        lf.Version = font.UsedVersion;
        for (int i = 0; i < lf.Faces.Length; i++)
        {
            var used = font.GetUsedCodepoints(i);
            var face = lf.Faces[i];
            if (used.Length == 0 || used.Length == face.CodepointCount) continue;
            var path = font.Faces[i].Path;
            if (path == null || !File.Exists(path)) continue;
            var cps = i == 0 ? used.Concat(Enumerable.Range(32, 95)).Distinct().OrderBy(c => c).ToArray() : used;
            if (face.Valid) Raylib.UnloadFont(face.Font);
            face.Font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            face.Valid = Raylib.IsFontValid(face.Font);
            face.CodepointCount = used.Length;
            AtlasBuilds++;
            if (!face.Valid) { Log.Warning("font face does not load " + path); continue; }
            var tex = face.Font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            face.Font.Texture = tex;
            Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
        }
        return lf;
    }

    static void Draw(DrawCommand cmd, RaylibRenderer renderer)
    {
        if (cmd.Payload is not TextDrawData data) return;
        var font = data.Font;
        if (font.Faces.Count == 0) return;
        var lf = Ensure(font);
        float height = renderer.Height;
        foreach (ref readonly var g in data.Glyphs)
        {
            int fi = (uint)g.Face < (uint)lf.Faces.Length ? g.Face : 0;
            var face = lf.Faces[fi];
            if (!face.Valid) continue;
            var info = font.Faces[fi];
            // Raylib sizes a face by its ascent-to-descent height and hangs glyphs from the ascent line.
            float rlSize = g.Size * (info.AscentEm + info.DescentEm);
            var pos = new Vector2(g.Position.X, height - g.Position.Y - info.AscentEm * g.Size);
            Raylib.DrawTextCodepoint(face.Font, g.Codepoint, pos, rlSize, RaylibRenderer.ToRaylib(g.Color));
        }
    }
}
