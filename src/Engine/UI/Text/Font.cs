using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// Glyph metrics of a font in em units (multiples of the font size): vertical metrics of the main face and the
/// advance of each codepoint with the face that has it. Layout runs on these alone, so it needs no window.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Height above the baseline, em.</summary>
    float Ascent { get; }
    /// <summary>Depth below the baseline (positive), em.</summary>
    float Descent { get; }
    /// <summary>Distance between baselines at line spacing 1, em.</summary>
    float LineHeight { get; }
    /// <summary>Advance of the codepoint in em and the index of the face that draws it.</summary>
    float GetAdvance(int codepoint, out int face);
    /// <summary>Whether some face has a real glyph for the codepoint.</summary>
    bool HasGlyph(int codepoint);
}

/// <summary>Every glyph has the same advance: measurements in tests are plain arithmetic.</summary>
public sealed class FixedAdvanceMetrics : IFontMetrics
{
    public float Advance { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineHeight { get; }

    public FixedAdvanceMetrics(float advance = 0.5f, float ascent = 0.8f, float descent = 0.2f, float lineHeight = 1f)
    {
        Advance = advance; Ascent = ascent; Descent = descent; LineHeight = lineHeight;
    }

    public float GetAdvance(int codepoint, out int face) { face = 0; return Advance; }
    public bool HasGlyph(int codepoint) => true;
}

/// <summary>One font file as a window host draws it.</summary>
public sealed class FontFace
{
    /// <summary>Font file (null for fonts that only measure).</summary>
    public string? Path { get; }
    public float AscentEm { get; }
    public float DescentEm { get; }

    public FontFace(string? path, float ascentEm, float descentEm) { Path = path; AscentEm = ascentEm; DescentEm = descentEm; }
}

/// <summary>
/// A font: its metrics for layout and its faces for drawing. The codepoints drawn so far are recorded per face, so
/// a window host can build glyph atlases for exactly the glyphs the texts use.
/// </summary>
public sealed class Font : ISharedOnClone
{
    readonly HashSet<int>[] _used;

    public string Name { get; }
    public IFontMetrics Metrics { get; }
    public IReadOnlyList<FontFace> Faces { get; }
    /// <summary>Grows whenever a codepoint is drawn for the first time.</summary>
    public int UsedVersion { get; private set; }
    /// <summary>Filled by the window host with its loaded faces.</summary>
    public object? GpuHandle { get; set; }

    public Font(string name, IFontMetrics metrics, IReadOnlyList<FontFace>? faces = null)
    {
        Name = name;
        Metrics = metrics;
        Faces = faces ?? Array.Empty<FontFace>();
        _used = new HashSet<int>[Math.Max(1, Faces.Count)];
        for (int i = 0; i < _used.Length; i++) _used[i] = new HashSet<int>();
    }

    /// <summary>Codepoints tried in order for the glyph drawn in place of one no face has.</summary>
    static readonly int[] s_fallbacks = { 0x25A1, 0xFFFD, '?' };
    int? _fallback;

    /// <summary>The glyph drawn for a codepoint no face has (a box, else a question mark); -1 when the font has none of them.</summary>
    public int FallbackCodepoint => _fallback ??= FindFallback();

    int FindFallback()
    {
        foreach (int cp in s_fallbacks) if (Metrics.HasGlyph(cp)) return cp;
        return -1;
    }

    /// <summary>The codepoint that draws a character: itself when a face has it, else the fallback glyph.</summary>
    public int DrawnCodepoint(int codepoint)
    {
        if (Metrics.HasGlyph(codepoint)) return codepoint;
        int fb = FallbackCodepoint;
        return fb < 0 ? codepoint : fb;
    }

    /// <summary>A measuring-only font with fixed advances (tests).</summary>
    public static Font CreateFixed(string name = "fixed", float advance = 0.5f) => new(name, new FixedAdvanceMetrics(advance));

    internal void NoteUsed(int codepoint, int face)
    {
        if ((uint)face >= (uint)_used.Length) face = 0;
        if (_used[face].Add(codepoint)) UsedVersion++;
    }

    /// <summary>Codepoints drawn so far with the face.</summary>
    public int[] GetUsedCodepoints(int face)
    {
        if ((uint)face >= (uint)_used.Length) return Array.Empty<int>();
        var a = _used[face].ToArray();
        Array.Sort(a);
        return a;
    }

    /// <summary>Records codepoints ahead of drawing (a host may load them at start).</summary>
    public void Preload(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            Metrics.GetAdvance(r.Value, out int face);
            NoteUsed(r.Value, face);
        }
    }

    public override string ToString() => Name;
}

/// <summary>The payload of a text draw command: glyphs at screen positions (pen on the baseline, origin bottom-left).</summary>
public sealed class TextDrawData
{
    TextGlyph[] _glyphs;

    public Font Font { get; private set; }
    public int Count { get; private set; }
    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, Count);

    public TextDrawData(Font font, int capacity)
    {
        Font = font;
        _glyphs = new TextGlyph[Math.Max(1, capacity)];
    }

    // Every text on screen makes one of these each frame; the frame's draw list holds them only until the
    // next frame is built, so they are handed out again from then on.
    static readonly List<TextDrawData> s_pool = new();
    static int s_used;

    /// <summary>Starts a frame: the payloads handed out for the previous one are free again.</summary>
    internal static void BeginFrame() => s_used = 0;

    /// <summary>An empty payload from the frame's pool with room for the glyphs.</summary>
    public static TextDrawData Rent(Font font, int capacity)
    {
        if (s_used == s_pool.Count) s_pool.Add(new TextDrawData(font, capacity));
        var d = s_pool[s_used++];
        d.Font = font;
        d.Count = 0;
        if (d._glyphs.Length < capacity) d._glyphs = new TextGlyph[capacity];
        return d;
    }

    public void Add(in TextGlyph g)
    {
        if (Count == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[Count++] = g;
    }

    /// <summary>The drawn codepoints as a string (tests, logs).</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var g in Glyphs) sb.Append(char.ConvertFromUtf32(g.Codepoint));
        return sb.ToString();
    }
}

public struct TextGlyph
{
    public int Codepoint;
    public int Face;
    /// <summary>Pen position on the baseline, screen pixels.</summary>
    public Vector2 Position;
    /// <summary>Font size (em) in screen pixels.</summary>
    public float Size;
    public Color Color;
}
