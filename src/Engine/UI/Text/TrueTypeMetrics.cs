/*
 * Turns raw font bytes into the numbers text layout needs, then answers widths over several fonts.
 * Load reads a file and hands it to Parse, whose ParseCore finds the tables by tag, reads the
 * metrics and lets ReadCmap expand one character subtable into a codepoint-to-glyph dictionary.
 * Offsets go unchecked in places: a read outside the data throws, and Parse turns that into null.
 * TrueTypeMetrics then asks its faces in order, taking line metrics from the first alone. Font
 * units are divided by units per em, so results are in em.
 */
using System.Buffers.Binary;

namespace Nebrix.Engine;

/// <summary>
/// Reads what layout needs from a TrueType or OpenType file (or the first font of a collection): units per em,
/// the horizontal header's ascent, descent and line gap, the advance widths and the character map.
/// </summary>
public sealed class TrueTypeFace
{
    /// <summary>
    /// Widths in font units by glyph index. The array may end before the font's last glyph, since
    /// trailing glyphs can share the final width.
    /// </summary>
    readonly ushort[] _advances;
    readonly Dictionary<int, int> _cmap;

    public string? Path { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => _advances.Length;
    public int CodepointCount => _cmap.Count;

    TrueTypeFace(string? path, int upm, int asc, int desc, int gap, ushort[] adv, Dictionary<int, int> cmap)
    {
        Path = path; UnitsPerEm = upm; Ascender = asc; Descender = desc; LineGap = gap; _advances = adv; _cmap = cmap;
    }

    /// <summary>
    /// Glyph 0 is the missing-glyph shape, and a format 12 group can map a codepoint to it, so
    /// being in the map is not enough.
    /// </summary>
    public bool HasGlyph(int codepoint) => _cmap.TryGetValue(codepoint, out int g) && g != 0;

    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out int g) ? g : 0;

    /// <summary>Advance of the codepoint in em.</summary>
    public float AdvanceEm(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        // Half an em stands in when the font lists no widths; it also keeps the [^1] below from
        // failing on an empty array.
        if (_advances.Length == 0) return 0.5f;
        // Glyphs past the end take the last width. With 3 entries, glyph 7 uses entry 2; 1229
        // units at 2048 per em then give about 0.6.
        int a = g < _advances.Length ? _advances[g] : _advances[^1];
        return (float)a / UnitsPerEm;
    }

    public static TrueTypeFace? Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) { Log.Warning("font unreadable " + path + ": " + e.Message); return null; }
        var face = Parse(data, path);
        if (face == null) Log.Warning("font does not parse " + path);
        return face;
    }

    /// <summary>Parses font bytes; null when the tables it needs are missing or broken.</summary>
    public static TrueTypeFace? Parse(byte[] data, string? path = null)
    {
        // The filter covers what bad offsets and sizes raise here; other exceptions still reach
        // the caller.
        try { return ParseCore(data, path); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException) { return null; }
    }

    static ushort U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    static short S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));
    static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));

    static TrueTypeFace? ParseCore(byte[] d, string? path)
    {
        if (d.Length < 12) return null;
        int fontStart = 0;
        if (U32(d, 0) == 0x74746366) fontStart = (int)U32(d, 12); // "ttcf": first font of the collection
        int numTables = U16(d, fontStart + 4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            // Table records are 16 bytes each and follow the 12-byte header: tag, checksum,
            // offset, length. Offsets count from the start of the data, even within a collection.
            int rec = fontStart + 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = ((int)U32(d, rec + 8), (int)U32(d, rec + 12));
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea)
            || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap)) return null;
        int upm = U16(d, head.Offset + 18);
        // Each metric is later divided by this value, so zero is refused.
        if (upm <= 0) return null;
        int asc = S16(d, hhea.Offset + 4), desc = S16(d, hhea.Offset + 6), gap = S16(d, hhea.Offset + 8);
        int numMetrics = U16(d, hhea.Offset + 34);
        var adv = new ushort[numMetrics];
        // Each record is 4 bytes, with the advance in the first two. If the data ends early, the
        // remaining widths stay 0 and the face still loads.
        for (int i = 0; i < numMetrics && hmtx.Offset + i * 4 + 2 <= d.Length; i++) adv[i] = U16(d, hmtx.Offset + i * 4);
        var map = ReadCmap(d, cmap.Offset);
        if (map == null) return null;
        return new TrueTypeFace(path, upm, asc, desc, gap, adv, map);
    }

    static Dictionary<int, int>? ReadCmap(byte[] d, int cmapOffset)
    {
        int n = U16(d, cmapOffset + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmapOffset + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmapOffset + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            // Ranks subtables by reach: format 12 covers all of Unicode, format 4 stops at 0xFFFF.
            // A font with both (3, 1, 4) and (3, 10, 12) scores 2 and 4, so the latter is read.
            // Anything scored -1 cannot be chosen.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equally ranked subtables wins.
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, int>();
        int fmt = U16(d, best);
        if (fmt == 4)
        {
            int segX2 = U16(d, best + 6);
            // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the
            // end codes. With segX2 = 8 there are 4 segments, and starts lies 10 bytes after ends.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
                short delta = S16(d, deltas + s * 2);
                int rangeOff = U16(d, ranges + s * 2);
                // A segment starting at 0xFFFF is the table's closing marker and holds no
                // character.
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int g;
                    if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from its own position in the array, hence ranges
                        // + s * 2. For s = 1, offset 6 and the third character of the segment, the
                        // address is ranges + 2 + 6 + 4.
                        int addr = ranges + s * 2 + rangeOff + (c - start) * 2;
                        if (addr + 2 > d.Length) continue;
                        g = U16(d, addr);
                        // Zero means no glyph and must stay zero, so delta is added only to real
                        // indexes, modulo 65536.
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    if (g != 0) map[c] = g;
                }
            }
        }
        else if (fmt == 12)
        {
            int groups = (int)U32(d, best + 12);
            for (int i = 0; i < groups; i++)
            {
                int g0 = best + 16 + i * 12;
                int start = (int)U32(d, g0), end = (int)U32(d, g0 + 4), glyph = (int)U32(d, g0 + 8);
                // Skips reversed groups and those spanning more than the Unicode range, which
                // would flood the map.
                if (end < start || end - start > 0x10FFFF) continue;
                for (int c = start; c <= end; c++) map[c] = glyph + (c - start);
            }
        }
        return map;
    }
}

/// <summary>Metrics over a chain of faces: each codepoint comes from the first face that has it.</summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    readonly TrueTypeFace[] _faces;

    public TrueTypeMetrics(IReadOnlyList<TrueTypeFace> faces)
    {
        // The line metrics and the fallback in GetAdvance both read face 0, so an empty chain is
        // refused.
        if (faces.Count == 0) throw new ArgumentException("no faces");
        _faces = faces.ToArray();
        var f = _faces[0];
        Ascent = (float)f.Ascender / f.UnitsPerEm;
        // The font stores depth below the baseline as a negative number; the sign is flipped.
        // Ascender 1900, descender -500, gap 0 at 2000 units give 0.95, 0.25 and a line height of
        // 1.2.
        Descent = -(float)f.Descender / f.UnitsPerEm;
        LineHeight = (float)(f.Ascender - f.Descender + f.LineGap) / f.UnitsPerEm;
    }

    public float Ascent { get; }
    public float Descent { get; }
    public float LineHeight { get; }

    public float GetAdvance(int codepoint, out int face)
    {
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasGlyph(codepoint)) { face = i; return _faces[i].AdvanceEm(codepoint); }
        // No face has the codepoint, so the first face answers with the width of its glyph 0.
        face = 0;
        return _faces[0].AdvanceEm(codepoint);
    }

    public bool HasGlyph(int codepoint)
    {
        foreach (var f in _faces) if (f.HasGlyph(codepoint)) return true;
        return false;
    }
}
