using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nebrix.Server;

namespace Game.Tests.Tour;

/// <summary>The account a tour run signs in with: a new guest, or one of the stored players below.</summary>
public enum TourState { Empty, Typical, Full }

/// <summary>
/// The development server in-process on free ports, started from a players file written here: the typical
/// player (some progress, a few mails, a short ranking) and the full one (the longest nickname the server
/// takes, seven-digit coins, a full mailbox, every level played, a full ranking with the player far down).
/// The server's clock is a fixed day that runs on in real time, so every run sees the same dates.
/// </summary>
public sealed class TourServer : IAsyncDisposable
{
    public static readonly DateTime Day = new(2030, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public const string TypicalAccount = "1900000000tour_g_itch_r1";
    public const string FullAccount = "1900000001tour_g_itch_r1";

    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    public DevServerHandle Handle { get; private set; } = null!;
    public string DataFolder { get; }

    public DateTime Now => Day + _clock.Elapsed;

    TourServer(string dataFolder) => DataFolder = dataFolder;

    /// <summary>Starts a server whose players are the tour's (any players of an earlier run are replaced).</summary>
    public static TourServer Start(string dataFolder, string lan, int robots = 4)
    {
        var s = new TourServer(dataFolder);
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "players.json"), Players(lan, Unix(Day)));
        var options = new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            ApkVersion = "1.2.0",
            ResVersion = 5,
            DataFolder = dataFolder,
            FileRoot = Path.Combine(dataFolder, "files"),
            Clock = () => s.Now,
        };
        options.Texas.Robots = robots;
        options.Texas.RobotJoinDelay = TimeSpan.FromMilliseconds(200);
        options.Texas.FirstHandDelay = TimeSpan.FromSeconds(1);
        options.Texas.RobotThinkTime = TimeSpan.FromMilliseconds(300);
        options.Texas.TurnTime = TimeSpan.FromSeconds(60);
        s.Handle = DevServer.StartAsync(options).GetAwaiter().GetResult();
        return s;
    }

    public async ValueTask DisposeAsync() => await Handle.StopAsync();

    static int Unix(DateTime utc) => (int)(utc - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The players file: the two tour players, and the pilots of the full ranking.</summary>
    static string Players(string lan, int now)
    {
        int day = now / 86400;
        var yesterday = Day.AddDays(-1);
        var players = new JsonArray();
        var scores = new JsonArray();

        // The typical player: five levels played, a few mails, a short ranking with the player in it.
        players.Add(Player(20001, TypicalAccount, "Vega", 4, 12_345, 18, now, lan,
            nextLevel: 5, maxScores: new[] { 3200, 2810, 2450, 1990, 1200 }, signinDays: 2, signin: yesterday,
            items: new() { ["item_nebrixAreana"] = 2, ["item_chip"] = 0 },
            mails: new[]
            {
                Mail("t1", now - 3600, "system", Lan(lan, "Arena reward", "竞技场奖励", "競技場獎勵"), Lan(lan, "Place 2 in yesterday's arena.", "昨日竞技场第2名。", "昨日競技場第2名。"), false, ("item_coin", 500)),
                Mail("t2", now - 86400, "feedback", Lan(lan, "Re: the boss of level 3", "回复：第3关的首领", "回覆：第3關的首領"), Lan(lan, "Thanks, we looked at it.", "谢谢，我们看过了。", "謝謝，我們看過了。"), true),
                Mail("t3", now - 2 * 86400, "system", Lan(lan, "Welcome", "欢迎", "歡迎"), Lan(lan, "Welcome aboard, pilot.", "欢迎加入，飞行员。", "歡迎加入，飛行員。"), true, ("item_coin", 1000)),
            }));
        scores.Add(Rank(20001, 2450, now - 1000));
        for (int i = 0; i < 6; i++)
        {
            int pid = 20100 + i;
            players.Add(Player(pid, "1800000000pilot" + i + "_g_itch_r1", "Pilot" + (i + 1), 1 + i % 11, 5000, 30, now, lan, nextLevel: 4));
            scores.Add(Rank(pid, 3000 - i * 170, now - 2000 - i));
        }

        // The full player: the longest name, seven-digit coins, everything played, a full mailbox.
        string longName = lan == "en" ? "WWWWWWWWWW" : lan == "cn" ? "星际无敌超级王牌飞行员" [..10] : "星際無敵超級王牌飛行員"[..10];
        var mails = new List<JsonObject>();
        for (int i = 0; i < 100; i++)
            mails.Add(Mail("f" + i.ToString(CultureInfo.InvariantCulture), now - 600 * (i + 1), i % 4 == 3 ? "feedback" : "system",
                Lan(lan, "Arena reward for place 1 on a very long day", "竞技场第一名奖励，非常长的一天的奖励", "競技場第一名獎勵，非常長的一天的獎勵"),
                Lan(lan, "A reward for the best pilot of the day, with a long text to read through before the items below.",
                    "奖励当天最好的飞行员，下面的物品之前还有一段很长的文字要读完。", "獎勵當天最好的飛行員，下面的物品之前還有一段很長的文字要讀完。"),
                i % 3 == 2, ("item_coin", 9_999_999), ("item_nebrixAreana", 99), ("item_chip", 999_999)));
        players.Add(Player(20002, FullAccount, longName, 11, 9_876_543, 30, now, lan,
            nextLevel: 20, maxScores: Enumerable.Range(0, 20).Select(i => 9_999_999 - i * 1111).ToArray(), signinDays: 6, signin: yesterday,
            items: new() { ["item_nebrixAreana"] = 99, ["item_chip"] = 9_999_999 }, mails: mails.ToArray()));
        scores.Add(Rank(20002, 1_234_567, now - 500));
        for (int i = 0; i < 24; i++)
        {
            int pid = 20200 + i;
            string name = lan == "en" ? "MMMMMMMM" + (i % 10) + "W" : (lan == "cn" ? "王牌飞行员星际第" : "王牌飛行員星際第") + (i % 10) + "号";
            players.Add(Player(pid, "1800000001ace" + i + "_g_itch_r1", name, 1 + i % 11, 9_000_000, 30, now, lan, nextLevel: 20));
            scores.Add(Rank(pid, 9_999_999 - i * 12_345, now - 3000 - i));
        }

        var world = new JsonObject
        {
            ["Version"] = 1,
            ["NextPlayerId"] = 30000,
            ["NextMailId"] = 1000,
            ["Players"] = players,
            ["Arena"] = new JsonObject { ["Id"] = day, ["Pool"] = 9_876_543, ["Scores"] = scores, ["History"] = new JsonArray() },
        };
        return world.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static string Lan(string lan, string en, string cn, string tc) => lan switch { "cn" => cn, "tc" => tc, _ => en };

    static JsonObject Player(int pid, string account, string nick, int head, int coins, int energy, int now, string lan,
        int nextLevel = 0, int[]? maxScores = null, int signinDays = 0, DateTime? signin = null,
        Dictionary<string, int>? items = null, JsonObject[]? mails = null)
    {
        var p = new JsonObject
        {
            ["Pid"] = pid,
            ["AccountId"] = account,
            ["Nickname"] = nick,
            ["Head"] = head,
            ["Coins"] = coins,
            ["Energy"] = energy,
            ["EnergyLastRecover"] = now,
            ["NextLevel"] = nextLevel,
            ["MaxScores"] = new JsonArray((maxScores ?? Enumerable.Repeat(1000, nextLevel).ToArray()).Select(s => (JsonNode)s).ToArray()),
            ["LastIdleReward"] = now - 3 * 3600,
            ["SigninDays"] = signinDays,
            ["Language"] = lan,
            ["Created"] = now - 30 * 86400,
            ["LastLogin"] = now - 86400,
            ["Mails"] = new JsonArray((mails ?? Array.Empty<JsonObject>()).Select(m => (JsonNode)m).ToArray()),
        };
        if (signin is { } d) { p["SigninYear"] = d.Year; p["SigninMonth"] = d.Month; p["SigninDay"] = d.Day; }
        var it = new JsonObject();
        foreach (var (k, v) in items ?? new()) it[k] = v;
        p["Items"] = it;
        return p;
    }

    static JsonObject Mail(string id, int time, string kind, string title, string content, bool read, params (string Id, int Count)[] items) => new()
    {
        ["Id"] = id,
        ["Timestamp"] = time,
        ["Kind"] = kind,
        ["Title"] = title,
        ["Content"] = content,
        ["IsRead"] = read,
        ["Items"] = new JsonArray(items.Select(i => (JsonNode)new JsonObject { ["Id"] = i.Id, ["Count"] = i.Count }).ToArray()),
    };

    static JsonObject Rank(int pid, int score, int time) => new() { ["Pid"] = pid, ["Score"] = score, ["Time"] = time };
}
