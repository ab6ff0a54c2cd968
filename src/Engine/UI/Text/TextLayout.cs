using System.Numerics;

namespace Nebrix.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Settings of one layout run.</summary>
public struct TextSettings
{
    public Font Font;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Truncate;
    public float LineSpacing;
    public bool RichText;
    public Color Color;
    /// <summary>Width and height the text is laid out in (0: unbounded on that axis).</summary>
    public Vector2 Extents;
}

/// <summary>A laid-out line: its characters' range, width and vertical place.</summary>
public struct TextLine
{
    public int First, Count;
    public float Width, Height, Top, Baseline, X;
}

/// <summary>A laid-out text: glyphs and inline sprites at positions relative to the layout rectangle.</summary>
public sealed class TextLayoutResult
{
    public readonly List<UIGlyph> Glyphs = new();
    public readonly List<(string Sprite, Rect Rect)> Sprites = new();
    public readonly List<TextLine> Lines = new();
    public readonly List<RichChar> Chars = new();
    /// <summary>Left edge of each character (parallel to Chars).</summary>
    public readonly List<float> CharX = new();
    public readonly List<float> CharAdvance = new();
    public readonly List<int> CharLine = new();
    /// <summary>The widest line.</summary>
    public float Width;
    /// <summary>Height of all the lines (before truncation).</summary>
    public float Height;
    /// <summary>Lines kept after truncation.</summary>
    public int VisibleLines;

    /// <summary>Caret position (x, line) before the character at a source index; at the end of the text past the last one.</summary>
    public (float X, int Line) CaretAt(int sourceIndex)
    {
        for (int i = 0; i < Chars.Count; i++)
            if (Chars[i].SourceIndex >= sourceIndex) return (CharX[i], CharLine[i]);
        if (Chars.Count == 0) return (Lines.Count > 0 ? Lines[0].X : 0, 0);
        int last = Chars.Count - 1;
        if (Chars[last].Codepoint == '\n') return (Lines.Count > 0 ? Lines[^1].X : 0, Lines.Count - 1);
        return (CharX[last] + CharAdvance[last], CharLine[last]);
    }

    /// <summary>The source index of the caret stop nearest a local point.</summary>
    public int SourceIndexAt(Vector2 local, int textLength)
    {
        if (Lines.Count == 0) return 0;
        int line = Lines.Count - 1;
        for (int i = 0; i < Lines.Count; i++) if (local.Y >= Lines[i].Top - Lines[i].Height) { line = i; break; }
        var l = Lines[line];
        for (int i = l.First; i < l.First + l.Count; i++)
        {
            if (Chars[i].Codepoint == '\n') return Chars[i].SourceIndex;
            if (local.X < CharX[i] + CharAdvance[i] * 0.5f) return Chars[i].SourceIndex;
        }
        int next = l.First + l.Count;
        return next < Chars.Count ? Chars[next].SourceIndex : textLength;
    }
}

/// <summary>Breaks a styled text into lines and places its glyphs; the same code measures and draws.</summary>
public static class TextLayout
{
    const string NoBreakBefore = "，。！？、；：）」』】》〉’”,.!?;:)]}%";

    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3)
        || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60)
        || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    public static Func<string, Sprite?>? SpriteSizeResolver;

    /// <summary>Lays out the text in a rectangle (local, origin anywhere) with the settings.</summary>
    public static TextLayoutResult Layout(string? text, in TextSettings s, Rect rect, Func<string, Sprite?>? sprites = null, TextLayoutResult? into = null)
    {
        var r = into ?? new TextLayoutResult();
        r.Glyphs.Clear(); r.Sprites.Clear(); r.Lines.Clear(); r.CharX.Clear(); r.CharAdvance.Clear(); r.CharLine.Clear();
        RichText.Parse(text, s.RichText, r.Chars);
        var m = s.Font.Metrics;
        var chars = r.Chars;
        int n = chars.Count;
        var adv = new float[n];
        var size = new float[n];
        var face = new int[n];
        var drawn = new int[n];
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            float sz = c.Size ?? s.FontSize;
            size[i] = sz;
            if (c.Codepoint == '\n') { adv[i] = 0; continue; }
            if (c.IsSprite)
            {
                var sp = (sprites ?? SpriteSizeResolver)?.Invoke(c.Sprite!);
                float aspect = sp != null && sp.PixelRect.Height > 0 ? sp.PixelRect.Width / sp.PixelRect.Height : 1f;
                adv[i] = sz * aspect;
                continue;
            }
            // A character the font lacks keeps its place in the text and is drawn, and measured, as the fallback glyph.
            drawn[i] = IsSpace(c.Codepoint) ? c.Codepoint : s.Font.DrawnCodepoint(c.Codepoint);
            adv[i] = m.GetAdvance(drawn[i], out face[i]) * sz;
        }

        // Line breaking.
        float wrapW = s.Wrap && s.Extents.X > 0 ? s.Extents.X : float.PositiveInfinity;
        var starts = new List<int>();
        int lineStart = 0;
        starts.Add(0);
        float w = 0;
        int lastBreak = -1; // index of the first char of the next line if we break at the last opportunity
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                lineStart = i + 1; starts.Add(lineStart); w = 0; lastBreak = -1;
                continue;
            }
            if (i > lineStart && CanBreakBefore(chars, i)) lastBreak = i;
            w += adv[i];
            if (w > wrapW + 0.01f && i > lineStart && !IsSpace(cp))
            {
                int brk = lastBreak > lineStart ? lastBreak : i;
                lineStart = brk;
                while (lineStart < n && lineStart <= i && IsSpace(chars[lineStart].Codepoint)) lineStart++;
                starts.Add(lineStart);
                w = 0;
                for (int k = lineStart; k <= i; k++) w += adv[k];
                lastBreak = -1;
                for (int k = lineStart + 1; k <= i; k++) if (CanBreakBefore(chars, k)) lastBreak = k;
            }
        }

        // Line metrics.
        float spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;
        float totalH = 0, maxW = 0;
        for (int li = 0; li < starts.Count; li++)
        {
            int a = starts[li];
            int b = li + 1 < starts.Count ? starts[li + 1] : n;
            float maxSize = 0, width = 0, trailing = 0;
            int count = b - a;
            for (int k = a; k < b; k++)
            {
                if (chars[k].Codepoint == '\n') continue;
                maxSize = MathF.Max(maxSize, size[k]);
                if (IsSpace(chars[k].Codepoint)) trailing += adv[k]; else { width += trailing + adv[k]; trailing = 0; }
            }
            if (maxSize == 0) maxSize = s.FontSize;
            float h = maxSize * m.LineHeight * spacing;
            r.Lines.Add(new TextLine { First = a, Count = count, Width = width, Height = h });
            totalH += h;
            maxW = MathF.Max(maxW, width);
        }
        r.Width = maxW;
        r.Height = n == 0 ? 0 : totalH;

        // Truncation: keep the lines that fit (always the first).
        int visible = r.Lines.Count;
        if (s.Truncate && s.Extents.Y > 0)
        {
            float acc = 0;
            visible = 0;
            foreach (var l in r.Lines)
            {
                if (visible > 0 && acc + l.Height > s.Extents.Y + 0.01f) break;
                acc += l.Height; visible++;
            }
        }
        r.VisibleLines = visible;
        float shownH = 0;
        for (int i = 0; i < visible; i++) shownH += r.Lines[i].Height;

        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + shownH * 0.5f,
            _ => rect.YMin + shownH,
        };

        for (int li = 0; li < r.Lines.Count; li++)
        {
            var l = r.Lines[li];
            float maxSize = 0;
            for (int k = l.First; k < l.First + l.Count; k++) if (chars[k].Codepoint != '\n') maxSize = MathF.Max(maxSize, size[k]);
            if (maxSize == 0) maxSize = s.FontSize;
            float gap = l.Height - maxSize * (m.Ascent + m.Descent);
            l.Top = top;
            l.Baseline = top - gap * 0.5f - maxSize * m.Ascent;
            l.X = col switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - l.Width * 0.5f,
                _ => rect.XMax - l.Width,
            };
            r.Lines[li] = l;
            top -= l.Height;

            float x = l.X;
            bool shown = li < visible;
            for (int k = l.First; k < l.First + l.Count; k++)
            {
                var c = chars[k];
                r.CharX.Add(x); r.CharAdvance.Add(adv[k]); r.CharLine.Add(li);
                if (shown && c.Codepoint != '\n' && !IsSpace(c.Codepoint))
                {
                    var col4 = c.Color ?? Color.White;
                    if (c.IsSprite)
                        r.Sprites.Add((c.Sprite!, new Rect(x, l.Baseline - m.Descent * size[k], adv[k], size[k])));
                    else
                        r.Glyphs.Add(new UIGlyph
                        {
                            Codepoint = drawn[k], Face = face[k], Baseline = new Vector2(x, l.Baseline), Size = size[k],
                            Color = col4, UseGraphicColor = c.Color == null,
                        });
                }
                x += adv[k];
            }
        }
        return r;
    }

    static bool CanBreakBefore(List<RichChar> chars, int i)
    {
        int cp = chars[i].Codepoint, prev = chars[i - 1].Codepoint;
        if (cp < 0x10000 && NoBreakBefore.Contains((char)cp)) return false;
        if (IsSpace(prev) && !IsSpace(cp)) return true;
        if (IsWide(cp) || IsWide(prev)) return !IsSpace(cp);
        if (prev == '-' && !IsSpace(cp)) return true;
        return false;
    }

    /// <summary>Width of the text on unbounded lines (explicit line breaks kept).</summary>
    public static float PreferredWidth(string? text, TextSettings s)
    {
        s.Wrap = false; s.Truncate = false; s.Extents = Vector2.Zero;
        return Layout(text, s, default).Width;
    }

    /// <summary>Height of the text wrapped to a width (no wrapping when width is 0 or wrapping is off).</summary>
    public static float PreferredHeight(string? text, TextSettings s, float width)
    {
        s.Truncate = false; s.Extents = new Vector2(width, 0);
        return Layout(text, s, default).Height;
    }
}
