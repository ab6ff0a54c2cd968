using System.Text;
using System.Text.RegularExpressions;

namespace Nebrix.AssetGen.Fonts;

/// <summary>
/// Collects the characters the font must hold: printable ASCII, common CJK and full-width
/// punctuation, every character of the text files under assets/Resources/data, every non-ASCII
/// character of the C# sources under src/, and the baseline list tools/font/baseline.txt.
/// Writes them, sorted by code point, to tools/font/charset.txt.
/// </summary>
public static partial class Charset
{
    const string Punct = "，。、；：？！…—·‘’“”「」『』《》〈〉【】（）〔〕［］｛｝～￥＋－＝＜＞％＃＆＊＠／＼｜＿・　〇";

    static readonly string[] s_textExt = [".txt", ".json", ".bytes", ".csv", ".md"];

    public static void Write(string root)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        AddText(set, Punct);
        for (int c = 0xFF01; c <= 0xFF5E; c++) set.Add(c); // full-width ASCII forms
        AddText(set, "©®°±×÷€£¥¢§¶•←↑→↓★☆♠♥♦♣√∞");

        string fontDir = Path.Combine(root, "tools/font");
        string baseline = Path.Combine(fontDir, "baseline.txt");
        int fromBaseline = 0, fromData = 0, fromSrc = 0;
        if (File.Exists(baseline)) fromBaseline = AddText(set, File.ReadAllText(baseline));

        string data = Path.Combine(root, "assets/Resources/data");
        if (Directory.Exists(data))
            foreach (var f in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Where(f => s_textExt.Contains(Path.GetExtension(f))).Order(StringComparer.Ordinal))
                fromData += AddText(set, File.ReadAllText(f));

        string src = Path.Combine(root, "src");
        if (Directory.Exists(src))
            foreach (var f in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                fromSrc += AddText(set, string.Concat(Literals(File.ReadAllText(f))));

        Directory.CreateDirectory(fontDir);
        var sb = new StringBuilder();
        int col = 0;
        foreach (int cp in set)
        {
            if (cp < 0x20 || cp == 0x7F) continue;
            sb.Append(char.ConvertFromUtf32(cp));
            if (++col % 64 == 0) sb.Append('\n');
        }
        sb.Append('\n');
        File.WriteAllText(Path.Combine(fontDir, "charset.txt"), sb.ToString(), new UTF8Encoding(false));
        Console.WriteLine($"charset: {set.Count} characters (baseline {fromBaseline}, data {fromData}, src {fromSrc} new)");
    }

    static int AddText(SortedSet<int> set, string text)
    {
        int added = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i) is var v ? v : 0;
            if (char.IsHighSurrogate(text[i])) i++;
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && cp != 0x3000 && cp != 0x20) continue;
            if (set.Add(cp)) added++;
        }
        return added;
    }

    [GeneratedRegex("@?\\$?\"(?:[^\"\\\\\\n]|\\\\.)*\"|'(?:[^'\\\\\\n]|\\\\.)'")]
    private static partial Regex LiteralRegex();

    /// <summary>String and character literals of a C# source (regular, verbatim and interpolated).</summary>
    static IEnumerable<string> Literals(string source)
    {
        foreach (Match m in LiteralRegex().Matches(source)) yield return m.Value;
        // Raw string literals (""" ... """) are rare; take their whole text.
        int at = 0;
        while ((at = source.IndexOf("\"\"\"", at, StringComparison.Ordinal)) >= 0)
        {
            int end = source.IndexOf("\"\"\"", at + 3, StringComparison.Ordinal);
            if (end < 0) break;
            yield return source[(at + 3)..end];
            at = end + 3;
        }
    }
}
