/*
 * Turns marked-up text into a flat list of characters, each carrying its own colour, size or
 * sprite name, which TextLayout then measures and places. Parse scans the string once and hands
 * each candidate tag to ApplyTag, which either changes the open colour and size lists or refuses
 * the tag. A refused tag falls through to the plain character path, so its text stays visible.
 * Source indexes always refer to the string with its tags, which is what caret lookup works with.
 */
using System.Globalization;

namespace Nebrix.Engine;

/// <summary>One character (or inline sprite) of a parsed text with its style.</summary>
public struct RichChar
{
    /// <summary>
    /// A full Unicode code point: a valid surrogate pair in the source becomes one entry here.
    /// </summary>
    public int Codepoint;
    /// <summary>Index of the character in the source string.</summary>
    public int SourceIndex;
    /// <summary>
    /// UTF-16 units taken from the source: 1, 2 for a surrogate pair, or the whole tag for a
    /// sprite, so `&lt;sprite=x&gt;` gives 10.
    /// </summary>
    public int SourceLength;
    /// <summary>Colour from a colour tag; null uses the text's colour.</summary>
    public Color? Color;
    /// <summary>Size from a size tag; null uses the text's size.</summary>
    public float? Size;
    /// <summary>Name of an inline sprite; the codepoint is then 0xFFFC.</summary>
    public string? Sprite;
    /// <summary>
    /// Tests the name, not the codepoint, because a text may itself contain U+FFFC as an ordinary
    /// character.
    /// </summary>
    public readonly bool IsSprite => Sprite != null;
}

/// <summary>
/// Rich text: &lt;color=#rrggbb&gt; (or #rrggbbaa, or a colour name) … &lt;/color&gt;, &lt;size=n&gt; … &lt;/size&gt;, &lt;b&gt; and
/// &lt;i&gt; (accepted, drawn plain), inline sprites &lt;sprite name="x"&gt; or &lt;sprite=x&gt; (x may be "atlas|name").
/// Other well-formed tags are dropped. A tag that is broken (a bad value, a close without an open, no closing
/// bracket) is kept as plain text.
/// </summary>
public static class RichText
{
    public const int SpriteCodepoint = 0xFFFC;

    /// <summary>
    /// Lookup ignores case. As in HTML, "green" is the half-bright one and "lime" is the full
    /// Color.Green.
    /// </summary>
    static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
    };

    /// <summary>Parses the text into styled characters; with rich false every character is literal.</summary>
    public static List<RichChar> Parse(string? text, bool rich, List<RichChar>? into = null)
    {
        var list = into ?? new List<RichChar>();
        // A list passed in is emptied even when the text is null or empty, so a reused list keeps
        // nothing from the previous parse.
        list.Clear();
        if (string.IsNullOrEmpty(text)) return list;
        // Open tags, innermost last. Colour and size are kept apart, so their tags may overlap
        // without being properly nested.
        var colors = new List<Color>();
        var sizes = new List<float>();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nl = text.IndexOf('\n', i + 1);
                // Needs at least one character between the brackets and no line break before the
                // closing one; otherwise the '<' is literal.
                if (close > i + 1 && (nl < 0 || nl > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var r = ApplyTag(tag, colors, sizes, out string? sprite);
                    if (r)
                    {
                        if (sprite != null)
                            list.Add(new RichChar
                            {
                                Codepoint = SpriteCodepoint, SourceIndex = i, SourceLength = close + 1 - i, Sprite = sprite,
                                Color = colors.Count > 0 ? colors[^1] : null, Size = sizes.Count > 0 ? sizes[^1] : null,
                            });
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Reached for refused tags too: only the '<' is emitted and scanning resumes right
            // after it, so in "a<b<i>" the inner `<i>` is still recognised.
            int cp, len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); len = 2; }
            else cp = ch;
            // Carriage returns yield no entry, so "\r\n" becomes a single line break while later
            // source indexes stay correct.
            if (cp == '\r') { i += len; continue; }
            list.Add(new RichChar
            {
                Codepoint = cp, SourceIndex = i, SourceLength = len,
                Color = colors.Count > 0 ? colors[^1] : null, Size = sizes.Count > 0 ? sizes[^1] : null,
            });
            i += len;
        }
        return list;
    }

    /// <summary>The text without its tags (inline sprites dropped), as drawn.</summary>
    public static string StripTags(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in Parse(text, true)) if (!c.IsSprite) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Returns false to keep the tag as text, and does so before touching either list, so a refused
    /// tag has no effect on style.
    /// </summary>
    static bool ApplyTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, out string? sprite)
    {
        sprite = null;
        // Space just inside a bracket means ordinary text, as in "1 < 2 > 0".
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1])) return false;
        bool closing = tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        int eq = body.IndexOf('=');
        int sp = body.IndexOf(' ');
        // The name ends at the first '=' or space: "color=red" ends at 5, and "sprite name=x" at
        // 6.
        int nameEnd = eq < 0 ? (sp < 0 ? body.Length : sp) : (sp < 0 ? eq : Math.Min(eq, sp));
        var name = body[..nameEnd];
        if (name.Length == 0 || !IsName(name)) return false;
        string lname = name.ToString().ToLowerInvariant();
        // Only a '=' directly after the name gives a value; one further on belongs to an
        // attribute, and value stays empty.
        string value = eq >= 0 && eq == nameEnd ? Unquote(body[(eq + 1)..].ToString()) : "";

        if (closing)
        {
            if (body.Length != name.Length) return false;
            switch (lname)
            {
                case "color": if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true;
                case "size": if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); return true;
                // Other closing tags are dropped without needing an opener, since no state is kept
                // for them.
                default: return true;
            }
        }

        switch (lname)
        {
            case "color":
            {
                if (!TryColor(value, out var c)) return false;
                colors.Add(c);
                return true;
            }
            case "size":
            {
                var v = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
                // Invariant culture keeps '.' as the decimal point on every system. "24px" reads
                // as 24; 0 and 1001 are refused.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0 || s > 1000) return false;
                sizes.Add(s);
                return true;
            }
            case "b": case "i": case "u": case "s":
                return value.Length == 0 && eq < 0;
            case "sprite":
            {
                string? n = value.Length > 0 ? value : null;
                // Attribute form: with no direct value, look for name= among the space-separated
                // parts; the last one found wins.
                if (n == null && sp == nameEnd)
                {
                    var attrs = body[(sp + 1)..].ToString();
                    foreach (var part in attrs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        int e = part.IndexOf('=');
                        if (e > 0 && part[..e].Equals("name", StringComparison.OrdinalIgnoreCase)) n = Unquote(part[(e + 1)..]);
                    }
                }
                if (string.IsNullOrEmpty(n)) return false;
                sprite = n;
                return true;
            }
            default:
                return true;
        }
    }

    static bool IsName(ReadOnlySpan<char> s)
    {
        // Reads the first character unchecked, so the caller must rule out an empty name first.
        if (!char.IsAsciiLetter(s[0])) return false;
        foreach (var c in s) if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    static string Unquote(string v)
    {
        v = v.Trim();
        // The length check stops a lone quote from counting as both its opening and closing mark.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#')) return Color.TryParseHtml(v, out c);
        return s_names.TryGetValue(v, out c);
    }
}
