using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nebrix.AssetGen.Levels;

/// <summary>
/// Writes the level files the authored ones do not cover (data/nebrix_level/level_N.txt for every further
/// key of nebrix_levels) and the level summary for all levels. The pattern blocks of the authored levels are
/// the library: each new level takes 4 to 8 of them, kinds unlocked one after another, and scales their
/// speeds, intervals and counts along a ramp over the levels. A fixed starting value makes every run write
/// the same bytes.
/// </summary>
public static class LevelGen
{
    const string Start = "start--------", End = "end--------";
    const uint StartingValue = 0x4E42_5831;
    /// <summary>Levels drawn by hand; their files and summary entries are kept as they are.</summary>
    static readonly int[] s_authored = [0, 1, 2];
    /// <summary>The level files' time limit (seconds); windows end before it.</summary>
    const double MaxTime = 178;

    /// <summary>The level from which a kind may appear, in the order the levels bring them in.</summary>
    static readonly (string emitter, string bullet, int from)[] s_unlock =
    [
        ("point_single", "single", 3), ("point_multi", "single", 3),
        ("point_multi", "firework", 4),
        ("area_circle", "single", 5),
        ("trail", "single", 6),
        ("point_single", "follow", 7),
        ("area_rect", "single", 8),
        ("life_single", "single", 9),
        ("laser", "laser", 10),
        ("life_multi", "single", 11),
        ("point_single", "group", 12), ("point_multi", "group", 12),
        ("radiation", "radiation", 13),
        ("tunnel", "tunnel", 14),
        ("point_image", "point_image", 15),
        ("maze", "maze", 16),
        ("tetris", "tetris", 17),
    ];

    /// <summary>Kinds that fill the whole playfield: one of them per level at most.</summary>
    static readonly HashSet<string> s_screenKinds = ["point_image", "maze", "tetris"];
    /// <summary>Emitter kinds of which a level holds one pattern at most (saucers are tracked per kind).</summary>
    static readonly HashSet<string> s_onePerLevel = ["life_single", "life_multi", "laser", "trail", "area_rect"];

    /// <summary>Picture families (first and last value of BulletName) a single bullet may change colour within.</summary>
    static readonly (int first, int last)[] s_families =
    [
        (1, 3), (4, 6), (7, 9), (10, 16), (50, 55), (100, 106), (107, 112), (113, 118), (200, 206),
        (300, 305), (310, 315), (566, 573), (616, 623),
    ];
    const int SkullFirst = 500, SkullLast = 507;

    sealed record Block(string Emitter, string Bullet, string Name, JsonObject EmitterBody, JsonObject BulletBody, int From)
    {
        public string Kind => Emitter + "/" + Bullet;
    }

    public static void Write(string root)
    {
        string data = Path.Combine(root, "assets/Resources/data");
        string levelDir = Path.Combine(data, "nebrix_level");
        var library = new List<Block>();
        foreach (int l in s_authored) library.AddRange(ReadBlocks(File.ReadAllText(Path.Combine(levelDir, $"level_{l}.txt"))));

        var rng = new Rng(StartingValue);
        var summaries = new List<string>();
        int written = 0;
        foreach (int level in LevelIds(Path.Combine(data, "config/nebrix_levels.txt")))
        {
            if (s_authored.Contains(level)) continue;
            var patterns = Compose(level, library, rng);
            var text = new StringBuilder();
            foreach (var p in patterns) text.Append(BlockText(p));
            File.WriteAllText(Path.Combine(levelDir, $"level_{level}.txt"), text.ToString(), new UTF8Encoding(false));
            summaries.Add(SummaryText(level, patterns));
            written++;
        }

        string infoFile = Path.Combine(data, "other/level_shortInfo.txt");
        var kept = AuthoredSummaries(File.ReadAllText(infoFile));
        File.WriteAllText(infoFile, string.Join("\n", kept.Concat(summaries)) + "\n", new UTF8Encoding(false));
        Console.WriteLine($"levels: {written} level files written, summary with {kept.Count + summaries.Count} levels");
    }

    /// <summary>Level indexes of the table's "key====level_N" rows, in table order.</summary>
    static IEnumerable<int> LevelIds(string table)
    {
        foreach (var line in File.ReadAllLines(table))
        {
            var key = line.Split(";;;;")[0];
            const string prefix = "key====level_";
            if (key.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(key.AsSpan(prefix.Length), out int id)) yield return id;
        }
    }

    // ---------- reading ----------

    static List<Block> ReadBlocks(string text)
    {
        var lines = text.Split('\n').Select(l => l.Trim()).ToArray();
        var list = new List<Block>();
        int i = 0;
        while ((i = Array.IndexOf(lines, Start, i)) >= 0)
        {
            string emitter = lines[i + 1], bullet = lines[i + 2], name = lines[i + 3];
            int e0 = Array.IndexOf(lines, Start, i + 4) + 1, e1 = Array.IndexOf(lines, End, e0);
            int b0 = Array.IndexOf(lines, Start, e1) + 1, b1 = Array.IndexOf(lines, End, b0);
            var from = s_unlock.FirstOrDefault(u => u.emitter == emitter && u.bullet == bullet);
            if (from.emitter == null) throw new InvalidDataException($"kind {emitter}/{bullet} has no place in the unlock order");
            list.Add(new Block(emitter, bullet, name, parse(e0, e1), parse(b0, b1), from.from));
            i = Array.IndexOf(lines, End, b1 + 1) + 1;
        }
        return list;

        JsonObject parse(int from, int to) =>
            JsonNode.Parse(string.Join("\n", lines[from..to]), null, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })!.AsObject();
    }

    /// <summary>The summary blocks of the authored levels, as their text stands.</summary>
    static List<string> AuthoredSummaries(string text)
    {
        var lines = text.Split('\n');
        var kept = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Trim() != Start) continue;
            int e = i + 1;
            while (e < lines.Length && lines[e].Trim() != End) e++;
            string body = string.Join("\n", lines[(i + 1)..e]);
            string key = JsonNode.Parse(body)!["m_levelKey"]!.GetValue<string>();
            if (s_authored.Any(l => key == "level_" + l)) kept.Add(string.Join("\n", lines[i..(e + 1)]));
            i = e;
        }
        return kept;
    }

    // ---------- composing ----------

    /// <summary>Picks and tunes the patterns of one level, in the order of their start times.</summary>
    static List<Block> Compose(int level, List<Block> library, Rng rng)
    {
        // 0 at the first generated level, 1 at the last table level (19).
        double ramp = Math.Clamp((level - 3) / 16.0, 0, 1);
        int count = 4 + (int)Math.Round(4 * ramp);
        var open = library.Where(b => b.From <= level).ToList();
        var picked = new List<Block>();

        bool fits(Block b) =>
            !picked.Any(p => BaseName(p) == BaseName(b))
            && !(s_screenKinds.Contains(b.Emitter) && picked.Any(p => s_screenKinds.Contains(p.Emitter)))
            && !(s_onePerLevel.Contains(b.Emitter) && picked.Any(p => p.Emitter == b.Emitter))
            && !(b.Bullet == "group" && picked.Any(p => p.Bullet == "group"));

        // A plain stream or fan opens every level.
        var basics = open.Where(b => b.From == 3 && b.Emitter.StartsWith("point_", StringComparison.Ordinal)).ToList();
        picked.Add(rng.Pick(basics));
        // Each kind this level brings in is shown once.
        foreach (var kind in open.Where(b => b.From == level && level > 3).Select(b => b.Kind).Distinct().ToList())
        {
            var ofKind = open.Where(b => b.Kind == kind && fits(b)).ToList();
            if (ofKind.Count > 0) picked.Add(rng.Pick(ofKind));
        }
        while (picked.Count < count)
        {
            var pool = open.Where(fits).ToList();
            if (pool.Count == 0) break;
            // Kinds brought in lately come up more often than the plain ones.
            picked.Add(rng.PickWeighted(pool, b => 1 + (b.From - 3) / 3.0));
        }

        var rest = picked.Skip(1).ToList();
        rng.Shuffle(rest);
        // The falling blocks need a long window, so they never take the last start.
        var blocks = rest.FindIndex(b => b.Emitter == "tetris");
        if (blocks >= 0 && blocks == rest.Count - 1 && rest.Count > 1) (rest[blocks], rest[0]) = (rest[0], rest[blocks]);
        var order = new List<Block> { picked[0] };
        order.AddRange(rest);
        return order.Select((b, i) => Tune(b, i, order.Count, level, ramp, rng)).ToList();
    }

    /// <summary>A block and its mirrored twin count as one pattern.</summary>
    static string BaseName(Block b) => b.Name.EndsWith(" mirrored", StringComparison.Ordinal) ? b.Name[..^" mirrored".Length] : b.Name;

    /// <summary>A copy of a library block with its window, ramped numbers and small variations.</summary>
    static Block Tune(Block b, int index, int count, int level, double ramp, Rng rng)
    {
        var e = b.EmitterBody.DeepClone().AsObject();
        var u = b.BulletBody.DeepClone().AsObject();
        string name = b.Name;

        // Windows: the opener from the start, the others staggered; longer windows later make more of them overlap.
        double start, end;
        if (index == 0)
        {
            start = 0;
            end = 65 + 45 * ramp + rng.Range(0, 10);
        }
        else
        {
            double step = 130.0 / (count - 1);
            start = 4 + (index - 1) * step + rng.Range(0, 4);
            end = start + 45 + 40 * ramp + rng.Range(0, 12);
            if (index == count - 1) end = MaxTime;
        }
        if (b.Emitter == "tetris") { start = Math.Min(start, 95); end = start + 75; }
        if (b.Emitter is "maze" or "point_image") end = MaxTime; // a scrolling chain runs on once placed
        // The window leads the body, the library's other members follow in their order.
        var timed = new JsonObject { ["m_startTime_s"] = R(start, 1), ["m_endTime_s"] = R(Math.Min(end, MaxTime), 1) };
        foreach (var (k, v) in e.ToList())
        {
            if (k is "m_startTime_s" or "m_endTime_s") continue;
            e.Remove(k);
            timed[k] = v;
        }
        e = timed;

        double speed = 1 + 0.4 * ramp, interval = 1 - 0.35 * ramp, more = 1 + 0.3 * ramp;
        Scale(u, "m_speed", speed);
        Scale(u, "m_pointSpeed", speed);
        Scale(u, "m_wholeSpeed", 1 + 0.25 * ramp);
        Scale(u, "m_speedOfRadius", 1 + 0.3 * ramp);
        if (b.Emitter == "laser")
        {
            // A beam lives m_life seconds: the next pair comes only after the last has gone.
            double life = u["m_life"]?.GetValue<double>() ?? 6;
            ScaleCurve(e, "m_cycleEmit", v => Math.Max(life + 2, v * interval));
            Scale(u, "m_speedOfAng", speed);
        }
        else if (b.Emitter is not ("maze" or "point_image" or "tetris"))
            ScaleCurve(e, "m_cycleEmit", v => Math.Max(0.05, v * interval));
        if (b.Emitter is "point_multi" or "life_multi") ScaleCurve(e, "m_count", v => Math.Round(v * more));
        if (b.Emitter == "area_circle") ScaleCurve(e, "m_count", v => Math.Clamp(Math.Round(v * more), 4, 128));
        if (u["m_bulletCount"] is JsonValue bc) u["m_bulletCount"] = (int)Math.Round(bc.GetValue<double>() * (1 + 0.25 * ramp));
        if (e["m_life"] is JsonValue life0) e["m_life"] = (int)Math.Round(life0.GetValue<double>() * more / 10) * 10;

        // Variations: a colour of the same picture, skulls late on, a mirrored side.
        if (b.Bullet is "single" or "follow" or "firework" && u["m_picName"] is JsonValue pic)
        {
            int p = pic.GetValue<int>();
            if (level >= 15 && b.Bullet == "single" && rng.Range(0, 1) < 0.3) u["m_picName"] = SkullFirst + rng.Int(SkullLast - SkullFirst + 1);
            else
            {
                var fam = s_families.FirstOrDefault(f => p >= f.first && p <= f.last);
                if (fam.last > 0) u["m_picName"] = fam.first + rng.Int(fam.last - fam.first + 1);
            }
        }
        if (b.Emitter is "point_single" or "point_multi" or "area_circle" or "life_multi" && rng.Range(0, 1) < 0.5 && Mirror(e, u))
            name = name.EndsWith(" mirrored", StringComparison.Ordinal) ? name[..^" mirrored".Length] : name + " mirrored";
        if (b.Emitter == "tetris" && e["m_drops"] is JsonArray drops)
        {
            var list = drops.Select(d => d!.DeepClone()).ToList();
            rng.Shuffle(list);
            e["m_drops"] = new JsonArray(list.ToArray());
        }
        return b with { Name = name, EmitterBody = e, BulletBody = u };
    }

    /// <summary>Mirrors left and right: offsets, aim angles about straight down, spins. False when nothing changed.</summary>
    static bool Mirror(JsonObject e, JsonObject u)
    {
        bool changed = false;
        if (e["m_startPos"] is JsonObject pos && pos["x"] is JsonValue x && x.GetValue<double>() != 0)
        {
            pos["x"] = -x.GetValue<double>();
            changed = true;
        }
        if (e["m_initAng"] is JsonObject ang)
        {
            var keys = ang["m_curve"]?["keys"]?.AsArray();
            if (keys != null && keys.Any(k => k!["value"]!.GetValue<double>() != 270))
            {
                ScaleCurve(e, "m_initAng", v => 540 - v);
                foreach (var k in keys) foreach (var t in new[] { "inTangent", "outTangent" })
                    if (k![t] is JsonValue tv) k[t] = -tv.GetValue<double>();
                changed = true;
            }
        }
        if (u["m_selfRotate"] is JsonValue r && r.GetValue<double>() != 0)
        {
            u["m_selfRotate"] = -r.GetValue<double>();
            changed = true;
        }
        if (e["m_offset"] is JsonValue off && off.GetValue<double>() != 0)
        {
            e["m_offset"] = -off.GetValue<double>();
            changed = true;
        }
        return changed;
    }

    /// <summary>Multiplies an animated number (its keys and slopes) or a point curve (its values) by a factor.</summary>
    static void Scale(JsonObject body, string member, double factor)
    {
        if (body[member] is not JsonObject anim) return;
        if (anim["m_data"] is JsonArray points)
        {
            foreach (var p in points) p!["y"] = R(p["y"]!.GetValue<double>() * factor, 4);
            return;
        }
        foreach (var k in anim["m_curve"]?["keys"]?.AsArray() ?? [])
            foreach (var t in new[] { "inTangent", "outTangent" })
                if (k![t] is JsonValue tv) k[t] = R(tv.GetValue<double>() * factor, 4);
        ScaleCurve(body, member, v => v * factor);
    }

    static void ScaleCurve(JsonObject body, string member, Func<double, double> f)
    {
        foreach (var k in body[member]?["m_curve"]?["keys"]?.AsArray() ?? [])
            k!["value"] = R(f(k["value"]!.GetValue<double>()), 4);
    }

    static double R(double v, int digits) => Math.Round(v, digits, MidpointRounding.AwayFromZero);

    // ---------- writing ----------

    static string BlockText(Block b) =>
        string.Join("\n", "", Start, b.Emitter, b.Bullet, b.Name, Start, BodyText(b.EmitterBody), End, Start, BodyText(b.BulletBody), End, End, "", "");

    /// <summary>One member a line, each value on one line, as the authored files are laid out.</summary>
    static string BodyText(JsonObject o)
    {
        var sb = new StringBuilder("{\n");
        int i = 0;
        foreach (var (k, v) in o)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(k)).Append(": ").Append(Compact(v));
            sb.Append(++i < o.Count ? ",\n" : "\n");
        }
        return sb.Append('}').ToString();
    }

    static string Compact(JsonNode? n) => n switch
    {
        JsonObject o when o.Count == 0 => "{}",
        JsonObject o => "{ " + string.Join(", ", o.Select(kv => JsonSerializer.Serialize(kv.Key) + ": " + Compact(kv.Value))) + " }",
        JsonArray a when a.Count == 0 => "[]",
        JsonArray a => "[ " + string.Join(", ", a.Select(Compact)) + " ]",
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out double d) => d.ToString("0.####", CultureInfo.InvariantCulture),
        null => "null",
        _ => n.ToJsonString(),
    };

    static string SummaryText(int level, List<Block> patterns)
    {
        var kinds = patterns.Select(p => $"{{ \"m_emitter_type\": {EmitterValue(p.Emitter)}, \"m_bullet_type\": {BulletValue(p.Bullet)} }}").ToList();
        var rows = kinds.Chunk(3).Select(c => string.Join(", ", c));
        return string.Join("\n", Start, "{", $"  \"m_levelKey\": \"level_{level}\",",
            "  \"m_allNebrix\": [ " + string.Join(",\n    ", rows) + " ],",
            "  \"m_tags\": [" + (Tags(patterns) is { Count: > 0 } t ? " " + string.Join(", ", t) + " " : "") + "]", "}", End);
    }

    /// <summary>Tags of the notable kinds: saucers first (the map's headline), the others as they first appear.</summary>
    static List<int> Tags(List<Block> patterns)
    {
        var tags = new List<int>();
        if (patterns.Any(p => p.Emitter.StartsWith("life_", StringComparison.Ordinal))) tags.Add(2);
        foreach (var p in patterns)
        {
            foreach (int t in TagsOf(p))
                if (!tags.Contains(t)) tags.Add(t);
        }
        return tags;
    }

    static IEnumerable<int> TagsOf(Block p)
    {
        switch (p.Emitter)
        {
            case "trail": yield return 1; break;
            case "point_image": yield return 3; break;
            case "tetris": yield return 4; break;
            case "maze": yield return 5; break;
            case "tunnel": yield return 6; break;
            case "laser": yield return 7; break;
            case "radiation": yield return 8; break;
        }
        if (p.Bullet == "follow") yield return 100;
        if (p.Bullet == "group")
        {
            int g = p.BulletBody["m_groupType"]?.GetValue<int>() ?? 15;
            if (g == 15) yield return 101;
            if (g == 10) yield return 102;
        }
        if (p.BulletBody["m_picName"] is JsonValue pic && pic.GetValue<int>() is >= SkullFirst and <= SkullLast) yield return 103;
    }

    // Values of the game's kind enumerations, as the summary stores them.
    static int EmitterValue(string k) => Array.IndexOf(s_emitterNames, k);
    static int BulletValue(string k) => Array.IndexOf(s_bulletNames, k);

    static readonly string[] s_emitterNames =
        ["none", "trail", "point_single", "point_multi", "area_rect", "area_circle", "life_single", "life_multi", "point_image", "tetris", "maze", "tunnel", "laser", "radiation"];
    static readonly string[] s_bulletNames =
        ["none", "single", "group", "firework", "follow", "point_image", "tetris", "maze", "tunnel", "laser", "radiation"];

    /// <summary>A small xorshift generator: the same numbers on every platform and runtime.</summary>
    sealed class Rng(uint state)
    {
        uint _s = state == 0 ? 1u : state;

        uint Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s;
        }

        public int Int(int n) => (int)(Next() % (uint)n);
        public double Range(double a, double b) => a + (b - a) * (Next() / 4294967296.0);
        public T Pick<T>(IReadOnlyList<T> list) => list[Int(list.Count)];

        public T PickWeighted<T>(IReadOnlyList<T> list, Func<T, double> weight)
        {
            double total = list.Sum(weight), r = Range(0, total);
            foreach (var x in list)
            {
                r -= weight(x);
                if (r < 0) return x;
            }
            return list[^1];
        }

        public void Shuffle<T>(IList<T> list)
        {
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = Int(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }
}
