using GameConfig;

namespace Nebrix.Server.Rules;

/// <summary>
/// The game's configuration tables as the server reads them (the same files and parser as the
/// client), with the numbers the rules need. A missing row is logged once at start and a safe
/// stand-in is used, so a broken table never crashes a request.
/// </summary>
internal sealed class Tables
{
    public readonly Manager Config = new();

    public int MaxEnergy { get; private set; }
    public int EnergyRecoverSeconds { get; private set; }
    public int EnergyCoin { get; private set; }
    public int EnergyCost { get; private set; }
    public int ChangeNameCoin { get; private set; }
    public int AdCoin { get; private set; }
    public int IdlePeriod { get; private set; }
    public int InitReward { get; private set; }
    public int EveryLevelReward { get; private set; }
    public int ImproveReward { get; private set; }
    public int LevelCount { get; private set; }
    public int ArenaUnlockLevel { get; private set; }

    public static Tables Load(string resourcesFolder)
    {
        var t = new Tables();
        string folder = Path.Combine(resourcesFolder, "data", "config");
        foreach (string name in t.Config.allConfig)
        {
            string file = Path.Combine(folder, name + ".txt");
            try
            {
                if (!File.Exists(file))
                {
                    Log.Error("server: no config table " + file);
                    continue;
                }
                t.Config.allParseFunc[name](File.ReadAllText(file).Split('\n'));
            }
            catch (Exception e)
            {
                Log.Error("server: config table " + name + ": " + e.Message);
            }
        }
        t.MaxEnergy = t.rest("max_energy", 30);
        t.EnergyRecoverSeconds = t.rest("energy_recover_s", 300);
        t.EnergyCoin = t.rest("energy_coin", 100);
        t.EnergyCost = Math.Max(0, t.rest("energy_cost", 1));
        t.ChangeNameCoin = Math.Max(0, t.rest("changeName_coin", 500));
        t.AdCoin = Math.Max(0, t.rest("ad_coin", 300));
        t.IdlePeriod = t.Config.Get_idleCoin_main("period")?.nValue ?? missing("idleCoin_main period", 7200);
        t.InitReward = t.idle("initReward", 100);
        t.EveryLevelReward = t.idle("everyLevelReward", 20);
        t.ImproveReward = t.idle("improveReward", 50);
        t.LevelCount = Math.Max(1, t.idle("allLevelCount", 20));
        t.ArenaUnlockLevel = t.misc("areana_unlock_level", 3);
        return t;
    }

    /// <summary>Coin price of one item, or -1 when the item has no row.</summary>
    public int ItemPrice(string itemId) => Config.Get_item_main(itemId)?.priceOfCoin ?? -1;

    /// <summary>Percent of the arena pool for a place 1..3; 0 for other places or a missing row.</summary>
    public int ArenaRewardPercent(int place) =>
        place is >= 1 and <= 3 ? Math.Clamp(Config.Get_nebrix_misc("areana_reward_" + place)?.value ?? 0, 0, 100) : 0;

    /// <summary>Sign-in coins of a day 1..7 of the cycle.</summary>
    public int SigninCoin(int day) => Math.Max(0, Config.Get_signin_signin("sign_" + day)?.coin ?? 0);

    public texas_room? Room(int id) => Config.Get_texas_room("room" + id);

    public IEnumerable<mission_mission> Missions => Config.mission_texas.Values;

    /// <summary>Idle coins of a full tree: initial reward plus the per-level reward for each level reached.</summary>
    public long FullIdleCoin(int nextLevel) => InitReward + (long)EveryLevelReward * nextLevel;

    /// <summary>Coins of one revive: five full trees.</summary>
    public long RevivePrice(int nextLevel) => 5 * FullIdleCoin(nextLevel);

    int rest(string key, int fallback) => Config.Get_rest_rest(key)?.nValue ?? missing("rest_rest " + key, fallback);
    int idle(string key, int fallback) => Config.Get_idleCoin_nebrix(key)?.nValue ?? missing("idleCoin_nebrix " + key, fallback);
    int misc(string key, int fallback) => Config.Get_nebrix_misc(key)?.value ?? missing("nebrix_misc " + key, fallback);

    static int missing(string what, int fallback)
    {
        Log.Error("server: no config row " + what + ", using " + fallback);
        return fallback;
    }
}
