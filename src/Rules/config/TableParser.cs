using System.Globalization;

namespace GameConfig;

/// <summary>One column of a table: how a field value is stored into a record.</summary>
public readonly struct TableColumn<T>
{
    internal readonly Action<T, string>? SetText;
    internal readonly Action<T, int>? SetInt;

    TableColumn(Action<T, string>? text, Action<T, int>? integer)
    {
        SetText = text;
        SetInt = integer;
    }

    public static TableColumn<T> Text(Action<T, string> set) => new(set, null);
    public static TableColumn<T> Int(Action<T, int> set) => new(null, set);
}

/// <summary>
/// Reads the table text: one record per line, fields split by ";;;;", each field "name====value",
/// taken by position (the first is the key). See <see cref="Parse{T}"/> for the exact rules.
/// </summary>
public static class TableParser
{
    public const string FieldSeparator = ";;;;";
    public const string ValueSeparator = "====";

    /// <summary>
    /// Parses the lines into the map. Empty and blank lines (a lone CR from a CRLF file) are skipped;
    /// a line with fewer fields than the record or a needed field without "====" is logged and skipped;
    /// a bad integer logs "bad parse " with the line and stores 0. A repeated key (any letter case)
    /// replaces the earlier record and keeps its place in the map's order.
    /// </summary>
    public static void Parse<T>(string table, string[]? lines, OrderedDictionary<string, T> map,
        Func<T> create, TableColumn<T>[] columns)
    {
        if (lines == null) return;
        int need = columns.Length;
        var raw = new string[need];
        foreach (string? line in lines)
        {
            if (string.IsNullOrEmpty(line)) continue;
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (!Split(line, raw, out string? problem))
            {
                Log.Error("bad line " + table + " (" + problem + "): " + line);
                continue;
            }

            T record = create();
            bool bad = false;
            for (int i = 0; i < need; i++)
            {
                var col = columns[i];
                if (col.SetText != null)
                {
                    col.SetText(record, TextValue(raw[i]));
                }
                else
                {
                    if (!TryParseInt(raw[i], out int n))
                    {
                        n = 0;
                        bad = true;
                    }
                    col.SetInt!(record, n);
                }
            }
            if (bad) Log.Error("bad parse " + line);

            // The map key is the raw key lower-cased: no CR replacement, no trimming.
            map[raw[0].ToLowerInvariant()] = record;
        }
    }

    /// <summary>Fills raw with the values of the first raw.Length fields; false with the reason when the line lacks them.</summary>
    internal static bool Split(string line, string[] raw, out string? problem)
    {
        int pos = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (pos > line.Length)
            {
                problem = "has " + i + " fields, needs " + raw.Length;
                return false;
            }
            int end = line.IndexOf(FieldSeparator, pos, StringComparison.Ordinal);
            if (end < 0) end = line.Length;
            string field = line.Substring(pos, end - pos);
            int eq = field.IndexOf(ValueSeparator, StringComparison.Ordinal);
            if (eq < 0)
            {
                problem = "field " + (i + 1) + " has no \"" + ValueSeparator + "\"";
                return false;
            }
            int start = eq + ValueSeparator.Length;
            int next = field.IndexOf(ValueSeparator, start, StringComparison.Ordinal);
            raw[i] = next < 0 ? field.Substring(start) : field.Substring(start, next - start);
            pos = end + FieldSeparator.Length;
        }
        problem = null;
        return true;
    }

    /// <summary>Text rule: every CR becomes a space, then white space is trimmed at both ends.</summary>
    public static string TextValue(string raw) => raw.Replace('\r', ' ').Trim();

    /// <summary>Decimal signed 32-bit integer with an optional sign and white space around it.</summary>
    public static bool TryParseInt(string raw, out int value) =>
        int.TryParse(raw.AsSpan().Trim(" \t\r\n"),
            NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
