using System.Text.Json;
using Nebrix.Engine;

namespace Nebrix.Server.Store;

/// <summary>
/// The players file "players.json" in the data folder. Written atomically: the text goes to a temporary
/// file beside it, which then replaces the old one, so a crash leaves the old file or the new one.
/// </summary>
internal sealed class PlayerStore
{
    public const string FileName = "players.json";

    static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    readonly string _path;
    readonly object _writeLock = new();

    public PlayerStore(string dataFolder) => _path = Path.Combine(dataFolder, FileName);

    public string FilePath => _path;

    /// <summary>The stored world; a fresh one when there is no file. A file that does not read is kept aside and a fresh world starts.</summary>
    public WorldRecord Load()
    {
        if (!File.Exists(_path)) return new WorldRecord();
        try
        {
            var world = JsonSerializer.Deserialize<WorldRecord>(File.ReadAllText(_path), s_json);
            if (world != null)
            {
                world.Players ??= new();
                world.Arena ??= new();
                foreach (var p in world.Players) Repair(p);
                return world;
            }
            Log.Error("server: players file is empty: " + _path);
        }
        catch (Exception e)
        {
            Log.Error("server: players file unreadable: " + e.Message);
        }
        try
        {
            string aside = _path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(_path, aside);
            Log.Error("server: kept the unreadable players file as " + aside);
        }
        catch (Exception e)
        {
            Log.Error("server: cannot move the players file aside: " + e.Message);
        }
        return new WorldRecord();
    }

    public static string Serialize(WorldRecord world) => JsonSerializer.Serialize(world, s_json);

    /// <summary>Writes the text; false (logged) on failure, the old file then stays.</summary>
    public bool Write(string json)
    {
        lock (_writeLock)
        {
            string temp = _path + ".tmp";
            try
            {
                File.WriteAllText(temp, json);
                File.Move(temp, _path, overwrite: true);
                return true;
            }
            catch (Exception e)
            {
                Log.Error("server: cannot write the players file: " + e.Message);
                try { File.Delete(temp); } catch { }
                return false;
            }
        }
    }

    /// <summary>Fills what an older or hand-edited file may lack.</summary>
    static void Repair(PlayerRecord p)
    {
        p.Items ??= new();
        p.MaxScores ??= new();
        p.Mails ??= new();
        p.RewardedMissions ??= new();
        p.Statistics ??= new();
        p.Nickname ??= "";
        p.AccountId ??= "";
        p.PushToken ??= "";
        p.Language ??= "";
        if (p.SaveText is not { Length: 4 }) p.SaveText = new[] { "", "", "", "" };
        if (p.SaveVersion is not { Length: 4 }) p.SaveVersion = new int[4];
        for (int i = 0; i < 4; i++) p.SaveText[i] ??= "";
        foreach (var m in p.Mails)
        {
            m.Items ??= new();
            m.Id ??= "";
            m.Kind ??= Rules.House.MailSystem;
            m.Title ??= "";
            m.Content ??= "";
            m.Lan ??= "";
        }
    }
}
