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
    static readonly int[] s_authored = [0];
    /// <summary>Further pattern blocks the levels draw from, beside the authored levels'.</summary>
    const string LibraryFolder = "tools/AssetGen/Levels/library";
    /// <summary>The level files' time limit (seconds); windows end before it.</summary>
    const double MaxTime = 178;

    /// <summary>The level from which a kind may appear, in the order the levels bring them in.</summary>
    static readonly (string emitter, string bullet, int from)[] s_unlock =
    [
        ("point_single", "single", 1), ("point_multi", "single", 1),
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
        foreach (var file in Directory.GetFiles(Path.Combine(root, LibraryFolder), "*.txt").Order(StringComparer.Ordinal))
            library.AddRange(ReadBlocks(File.ReadAllText(file)));
        var lives = BossLives(Path.Combine(data, "config/nebrix_subLevels.txt"));

        // Each level is played as it is composed: its figures must not fall below the level before.
        var texts = new Dictionary<int, string>();
        var probe = new LevelProbe(Path.Combine(root, "assets/Resources"), id => texts.GetValueOrDefault(id));
        var rng = new Rng(StartingValue);
        var summaries = new List<string>();
        var rows = new List<LevelProbe.Figures>();
        int written = 0;
        foreach (int level in LevelIds(Path.Combine(data, "config/nebrix_levels.txt")).Order())
        {
            if (s_authored.Contains(level))
            {
                rows.Add(probe.Measure(level));
                continue;
            }
            double span = Math.Clamp(ShowShare * lives.GetValueOrDefault("level_" + level, 1000) / NominalBossLossPerSecond, 10, 130);
            uint before = rng.State;
            var tried = new List<(List<Block> patterns, string text, LevelProbe.Figures figures, uint after)>();
            LevelProbe.Figures attempt(double density, double pace)
            {
                rng.State = before;
                var patterns = Compose(level, library, rng, span, density, pace);
                var text = new StringBuilder();
                foreach (var p in patterns) text.Append(BlockText(p));
                texts[level] = text.ToString();
                var figures = probe.Measure(level);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {level} rate x{density:0.###} speed x{pace:0.###}: peak {figures.PeakBullets}, near {figures.NearPerSecond:F2}/s, {figures.Seconds:F1} s"));
                tried.Add((patterns, text.ToString(), figures, rng.State));
                return figures;
            }
            // Both figures move with the emission rate and the bullet speed, neither quite in proportion, and
            // the plays are noisy: a few Newton steps in logarithms, the slopes taken from the first three
            // plays and corrected after each (Broyden), find the rate and speed that come closest to the goal.
            var (peakGoal, nearGoal) = Goal(level, rows[0]);
            (double, double) miss(LevelProbe.Figures f) =>
                (Math.Log(Math.Max(1, f.PeakBullets) / peakGoal), Math.Log(Math.Max(0.05, f.NearPerSecond) / nearGoal));
            (double r, double p) clampLog((double r, double p) x) =>
                (Math.Clamp(x.r, Math.Log(MinRate), Math.Log(MaxRate)), Math.Clamp(x.p, Math.Log(MinPace), Math.Log(MaxPace)));
            LevelProbe.Figures play((double r, double p) x) => attempt(R(Math.Exp(x.r), 3), R(Math.Exp(x.p), 3));

            (double r, double p) x0 = (0, 0), xr = (Math.Log(0.7), 0), xp = (0, Math.Log(1.25));
            var f0 = miss(play(x0));
            var fr = miss(play(xr));
            var fp = miss(play(xp));
            // Slopes: d(log peak, log near) / d(log rate, log speed).
            double a11 = (fr.Item1 - f0.Item1) / xr.r, a21 = (fr.Item2 - f0.Item2) / xr.r;
            double a12 = (fp.Item1 - f0.Item1) / xp.p, a22 = (fp.Item2 - f0.Item2) / xp.p;
            var (x, f) = (x0, f0);
            for (int k = 0; k < Refinements; k++)
            {
                double det = a11 * a22 - a12 * a21;
                (double r, double p) step = Math.Abs(det) > 1e-3
                    ? (-(a22 * f.Item1 - a12 * f.Item2) / det, -(-a21 * f.Item1 + a11 * f.Item2) / det)
                    : (-(f.Item1 + f.Item2) / 2, 0);
                double len = Math.Sqrt(step.r * step.r + step.p * step.p);
                if (len > Math.Log(2)) step = (step.r * Math.Log(2) / len, step.p * Math.Log(2) / len);
                var xn = clampLog((x.r + step.r, x.p + step.p));
                (double r, double p) dx = (xn.r - x.r, xn.p - x.p);
                if (dx.r * dx.r + dx.p * dx.p < 1e-6) break;
                var fn = miss(play(xn));
                // Broyden: the slopes change just enough to explain this step.
                double dd = dx.r * dx.r + dx.p * dx.p;
                double e1 = fn.Item1 - f.Item1 - (a11 * dx.r + a12 * dx.p), e2 = fn.Item2 - f.Item2 - (a21 * dx.r + a22 * dx.p);
                a11 += e1 * dx.r / dd; a12 += e1 * dx.p / dd; a21 += e2 * dx.r / dd; a22 += e2 * dx.p / dd;
                if (fn.Item1 * fn.Item1 + fn.Item2 * fn.Item2 < f.Item1 * f.Item1 + f.Item2 * f.Item2) (x, f) = (xn, fn);
            }
            var best = tried.MinBy(t => Miss(t.figures, rows[^1], peakGoal, nearGoal));
            rng.State = best.after;
            texts[level] = best.text;
            rows.Add(best.figures);
            File.WriteAllText(Path.Combine(levelDir, $"level_{level}.txt"), best.text, new UTF8Encoding(false));
            summaries.Add(SummaryText(level, best.patterns));
            written++;
        }

        string infoFile = Path.Combine(data, "other/level_shortInfo.txt");
        var kept = AuthoredSummaries(File.ReadAllText(infoFile));
        File.WriteAllText(infoFile, string.Join("\n", kept.Concat(summaries)) + "\n", new UTF8Encoding(false));
        Console.WriteLine($"levels: {written} level files written, summary with {kept.Count + summaries.Count} levels");
        Console.Write(LevelProbe.Table(rows));
    }

    /// <summary>Share of a level's nominal length over which its patterns come in.</summary>
    const double ShowShare = 0.6;
    /// <summary>Boss life a ship firing from below takes per second (measured from the ship's birth point: about 34).</summary>
    const double NominalBossLossPerSecond = 34;
    /// <summary>Bounds of the emission rate and the bullet speed against a level's plain ones.</summary>
    const double MinRate = 0.3, MaxRate = 2.8, MinPace = 0.5, MaxPace = 1.5;
    /// <summary>Corrected plays after the first three; the closest of all is kept.</summary>
    const int Refinements = 5;
    /// <summary>A level may fall this much below the one before.</summary>
    const double Dip = 0.97;
    /// <summary>The last level's figures; the levels between rise in equal ratios from the first level's.</summary>
    const double LastPeak = 260, LastNear = 18;
    const int LastLevel = 19;

    static (double peak, double near) Goal(int level, LevelProbe.Figures first)
    {
        double t = Math.Clamp((level - first.Level) / (double)(LastLevel - first.Level), 0, 1);
        return (first.PeakBullets * Math.Pow(LastPeak / first.PeakBullets, t), first.NearPerSecond * Math.Pow(LastNear / first.NearPerSecond, t));
    }

    /// <summary>Distance of the figures from the goal (in ratios), far more for a fall below the level before.</summary>
    static double Miss(LevelProbe.Figures f, LevelProbe.Figures before, double peakGoal, double nearGoal)
    {
        double miss = Math.Abs(Math.Log(Math.Max(1, f.PeakBullets) / peakGoal)) + Math.Abs(Math.Log(Math.Max(0.05, f.NearPerSecond) / nearGoal));
        if (f.PeakBullets < Dip * before.PeakBullets) miss += 10;
        if (f.NearPerSecond < Dip * before.NearPerSecond) miss += 10;
        return miss;
    }

    /// <summary>boss_maxLife of every row of the sub-level table, by key.</summary>
    static Dictionary<string, int> BossLives(string table)
    {
        var lives = new Dictionary<string, int>();
        foreach (var line in File.ReadAllLines(table))
        {
            string? key = null;
            int life = 0;
            foreach (var cell in line.Split(";;;;"))
            {
                var kv = cell.Split("====");
                if (kv.Length != 2) continue;
                if (kv[0] == "key") key = kv[1];
                if (kv[0] == "boss_maxLife") int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out life);
            }
            if (key != null) lives[key] = life;
        }
        return lives;
    }

    /// <summary>Plays every level of the table as its file stands and prints the difficulty figures.</summary>
    public static void PrintTable(string root)
    {
        string data = Path.Combine(root, "assets/Resources/data");
        var probe = new LevelProbe(Path.Combine(root, "assets/Resources"), _ => null);
        var rows = LevelIds(Path.Combine(data, "config/nebrix_levels.txt")).Order().Select(probe.Measure).ToList();
        Console.Write(LevelProbe.Table(rows));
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
    static List<Block> Compose(int level, List<Block> library, Rng rng, double span, double density, double pace)
    {
        // 0 at the first generated level, 1 at the last table level (19).
        double ramp = Math.Clamp((level - 1) / 18.0, 0, 1);
        int count = 3 + (int)Math.Round(5 * ramp);
        var open = library.Where(b => b.From <= level).ToList();
        var picked = new List<Block>();

        bool fits(Block b) =>
            !picked.Any(p => BaseName(p) == BaseName(b))
            && !(s_screenKinds.Contains(b.Emitter) && picked.Any(p => s_screenKinds.Contains(p.Emitter)))
            && !(s_onePerLevel.Contains(b.Emitter) && picked.Any(p => p.Emitter == b.Emitter))
            && !(b.Bullet == "group" && picked.Any(p => p.Bullet == "group"));

        // A plain stream or fan opens every level.
        var basics = open.Where(b => b.From == 1 && b.Emitter.StartsWith("point_", StringComparison.Ordinal)).ToList();
        picked.Add(rng.Pick(basics));
        // Each kind this level brings in is shown once.
        foreach (var kind in open.Where(b => b.From == level && level > 1).Select(b => b.Kind).Distinct().ToList())
        {
            var ofKind = open.Where(b => b.Kind == kind && fits(b)).ToList();
            if (ofKind.Count > 0) picked.Add(rng.Pick(ofKind));
        }
        while (picked.Count < count)
        {
            var pool = open.Where(fits).ToList();
            if (pool.Count == 0) break;
            // Kinds brought in lately come up more often than the plain ones.
            picked.Add(rng.PickWeighted(pool, b => 1 + (b.From - 1) / 3.0));
        }

        var rest = picked.Skip(1).ToList();
        rng.Shuffle(rest);
        // The falling blocks need a long window, so they never take the last start.
        var blocks = rest.FindIndex(b => b.Emitter == "tetris");
        if (blocks >= 0 && blocks == rest.Count - 1 && rest.Count > 1) (rest[blocks], rest[0]) = (rest[0], rest[blocks]);
        var order = new List<Block> { picked[0] };
        order.AddRange(rest);
        return order.Select((b, i) => Tune(b, i, order.Count, level, ramp, span, density, pace, rng)).ToList();
    }

    /// <summary>A block and its mirrored twin count as one pattern.</summary>
    static string BaseName(Block b) => b.Name.EndsWith(" mirrored", StringComparison.Ordinal) ? b.Name[..^" mirrored".Length] : b.Name;

    /// <summary>A copy of a library block with its window, ramped numbers and small variations.</summary>
    static Block Tune(Block b, int index, int count, int level, double ramp, double span, double density, double pace, Rng rng)
    {
        var e = b.EmitterBody.DeepClone().AsObject();
        var u = b.BulletBody.DeepClone().AsObject();
        string name = b.Name;

        // Windows: the opener from the start, the others staggered over the level's nominal length; longer
        // windows later make more of them overlap.
        double start, end;
        if (index == 0)
        {
            start = 0;
            end = 65 + 45 * ramp + rng.Range(0, 10);
        }
        else
        {
            double step = span / (count - 1);
            start = 2 + (index - 1) * step + rng.Range(0, 3);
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

        double speed = 1 + 0.4 * ramp, interval = (1 - 0.35 * ramp) / density, more = 1 + 0.3 * ramp;
        Scale(u, "m_speed", speed * pace);
        Scale(u, "m_pointSpeed", speed * pace);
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

        public uint State { get => _s; set => _s = value; }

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
