using System.Text.RegularExpressions;

/// <summary>
/// The parameter text the local store keeps maps in: items "key=value" joined by ",".
/// Reading skips blank items and logs items that are not a pair; writing keeps the map's order.
/// </summary>
internal static partial class MapText
{
    [GeneratedRegex("(.+)=(.+)")]
    private static partial Regex PairRegex();

    public static OrderedDictionary<string, string> Parse(string? data)
    {
        var map = new OrderedDictionary<string, string>();
        if (string.IsNullOrEmpty(data)) return map;
        foreach (string item in data.Split(','))
        {
            if (string.IsNullOrWhiteSpace(item)) continue;
            var m = PairRegex().Match(item);
            if (!m.Success)
            {
                Log.Error("bad reg " + item + "," + data);
                continue;
            }
            map[m.Groups[1].Value.Trim()] = m.Groups[2].Value.Trim();
        }
        return map;
    }

    public static string Format(OrderedDictionary<string, string> map) =>
        string.Join(",", map.Select(kv => kv.Key + "=" + kv.Value));
}
