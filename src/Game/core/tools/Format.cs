using System.Globalization;
using System.Text.RegularExpressions;

namespace Tools;

/// <summary>Short texts for amounts and durations as the screens show them.</summary>
public static class Format
{
    static readonly CultureInfo s_inv = CultureInfo.InvariantCulture;
    static readonly Regex s_richTag = new("<.+?>", RegexOptions.CultureInvariant);

    /// <summary>
    /// Localised text by key, read at every call so a language switch shows at once; the language table is linked
    /// in when the root starts (the key itself before), and tests swap it.
    /// </summary>
    public static Func<string, string> s_getText = key => key;

    static string Word(Func<string, string> text, string key) => text(key) ?? "";
    static string D(int n) => n.ToString(s_inv);

    public static string FormatNumber1(int n)
    {
        if (n <= 999) return D(n);
        if (n < 1_000_000) return ((float)n / 1000f).ToString("F2", s_inv) + "K";
        if (n < 1_000_000_000) return ((float)n / 1_000_000f).ToString("F2", s_inv) + "M";
        return ((float)n / 1_000_000_000f).ToString("F2", s_inv) + "B";
    }

    /// <summary>Duration with unit words; parts that are zero are left out.</summary>
    public static string FormatTime1(int s) => FormatTime1(s, s_getText);

    /// <summary>As above with the unit words from the given lookup.</summary>
    public static string FormatTime1(int s, Func<string, string> text)
    {
        if (s < 60) return D(s) + Word(text, "ui_second");
        if (s < 3600)
        {
            int m = s / 60, r = s % 60;
            return r == 0 ? D(m) + Word(text, "ui_minute") : D(m) + Word(text, "ui_minute") + D(r) + Word(text, "ui_second");
        }
        string result = D(s / 3600) + Word(text, "ui_hour");
        int q = s % 3600;
        if (q >= 60) result += D(q / 60) + Word(text, "ui_minute");
        if (q % 60 != 0) result += D(q % 60) + Word(text, "ui_second");
        return result;
    }

    /// <summary>Duration with every part from the largest down, zeros included.</summary>
    public static string FormatTime2(int s) => FormatTime2(s, s_getText);

    /// <summary>As above with the unit words from the given lookup.</summary>
    public static string FormatTime2(int s, Func<string, string> text)
    {
        if (s < 60) return D(s) + Word(text, "ui_second");
        if (s < 3600) return D(s / 60) + Word(text, "ui_minute") + D(s % 60) + Word(text, "ui_second");
        int q = s % 3600;
        return D(s / 3600) + Word(text, "ui_hour") + D(q / 60) + Word(text, "ui_minute") + D(q % 60) + Word(text, "ui_second");
    }

    /// <summary>Clock text h:m:s without leading zeros; negatives count as 0.</summary>
    public static string FormatTime3(int s)
    {
        if (s < 0) s = 0;
        return D(s / 3600) + ":" + D(s % 3600 / 60) + ":" + D(s % 60);
    }

    public static string FormatTime_only_s(int s) => FormatTime_only_s(s, s_getText);

    /// <summary>As above with the unit words from the given lookup.</summary>
    public static string FormatTime_only_s(int s, Func<string, string> text) => D(s) + Word(text, "ui_second");

    /// <summary>"time ago" text of the elapsed seconds, in the largest unit strictly exceeded.</summary>
    public static string FormatTime_withBefore(int s) => FormatTime_withBefore(s, s_getText);

    /// <summary>As above with the unit words from the given lookup.</summary>
    public static string FormatTime_withBefore(int s, Func<string, string> text)
    {
        string template = Word(text, "ui_time_before");
        int a = s <= 1 ? 1 : s;
        int count;
        string unit;
        if (a > 86400) { count = a / 86400; unit = Word(text, "ui_day"); }
        else if (a > 3600) { count = a / 3600; unit = Word(text, "ui_hour"); }
        else if (a > 60) { count = a / 60; unit = Word(text, "ui_minute"); }
        else { count = a; unit = Word(text, "ui_second"); }
        return template.Replace("<1>", D(count)).Replace("<2>", unit);
    }

    public static string FormatPath(string text) => text?.Replace('\\', '/') ?? "";

    public static string FormatTxt(string text) => text?.Replace("<newline>", "\n") ?? "";

    /// <summary>Plain text of a rich text: every tag removed.</summary>
    public static string RemoveAllTxtFormat(string text) => text == null ? "" : s_richTag.Replace(text, "");
}
