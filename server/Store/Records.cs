namespace Nebrix.Server.Store;

// What the server keeps between runs: each player a JSON row of the players' database, and the form of the
// old players file that is imported once. Times are Unix seconds.

internal sealed class WorldRecord
{
    public int Version { get; set; } = 1;
    public int NextPlayerId { get; set; } = Rules.House.FirstPlayerId;
    public int NextMailId { get; set; } = 1;
    public List<PlayerRecord> Players { get; set; } = new();
    public ArenaRecord Arena { get; set; } = new();
}

internal sealed class PlayerRecord
{
    public int Pid { get; set; }
    public string AccountId { get; set; } = "";
    public string Nickname { get; set; } = "";
    public int Head { get; set; } = Rules.House.InitialHead;
    public int Coins { get; set; }
    public int Energy { get; set; }
    public int EnergyLastRecover { get; set; }
    public Dictionary<string, int> Items { get; set; } = new();

    public int NextLevel { get; set; }
    public List<int> MaxScores { get; set; } = new();
    public int LastIdleReward { get; set; }
    /// <summary>Level of the play under way (started, not reported), or -1.</summary>
    public int PlayLevel { get; set; } = -1;
    /// <summary>Arena id of a begun arena run not yet reported, or 0.</summary>
    public int ArenaRunId { get; set; }

    public int SigninDays { get; set; }
    public int SigninYear { get; set; }
    public int SigninMonth { get; set; }
    public int SigninDay { get; set; }

    public string[] SaveText { get; set; } = { "", "", "", "" };
    public int[] SaveVersion { get; set; } = { 0, 0, 0, 0 };

    public List<MailRecord> Mails { get; set; } = new();

    /// <summary>Card-room hands counted for the missions.</summary>
    public int TexasPlays { get; set; }
    public List<string> RewardedMissions { get; set; } = new();

    /// <summary>Rewarded videos paid on <see cref="AdDay"/> (days since 1970 in the player's zone).</summary>
    public int AdDay { get; set; }
    public int AdCount { get; set; }

    public Dictionary<string, int> Statistics { get; set; } = new();
    public string PushToken { get; set; } = "";
    public int TimeZoneHours { get; set; }
    public string Language { get; set; } = "";
    public int Created { get; set; }
    public int LastLogin { get; set; }

    public int ItemCount(string id) => Items.TryGetValue(id, out int n) ? n : 0;

    /// <summary>A copy that shares nothing changeable with this record (the store writes it while the rules go on).</summary>
    public PlayerRecord Copy()
    {
        var c = (PlayerRecord)MemberwiseClone();
        c.Items = new Dictionary<string, int>(Items);
        c.MaxScores = new List<int>(MaxScores);
        c.SaveText = (string[])SaveText.Clone();
        c.SaveVersion = (int[])SaveVersion.Clone();
        c.Mails = Mails.ConvertAll(m => m.Copy());
        c.RewardedMissions = new List<string>(RewardedMissions);
        c.Statistics = new Dictionary<string, int>(Statistics);
        return c;
    }
}

internal sealed class MailRecord
{
    public string Id { get; set; } = "";
    public int Timestamp { get; set; }
    public string Kind { get; set; } = Rules.House.MailSystem;
    public string Title { get; set; } = "";
    public string Content { get; set; } = "";
    public string Lan { get; set; } = "";
    public bool IsRead { get; set; }
    public List<ItemStack> Items { get; set; } = new();
    public bool ItemsReceived { get; set; }
    public int ReceiveTimestamp { get; set; }

    public MailRecord Copy()
    {
        var c = (MailRecord)MemberwiseClone();
        c.Items = Items.ConvertAll(i => i.Copy());
        return c;
    }
}

internal sealed class ItemStack
{
    public string Id { get; set; } = "";
    public int Count { get; set; }

    public ItemStack Copy() => (ItemStack)MemberwiseClone();
}

internal sealed class ArenaRecord
{
    /// <summary>Arena id: the server's day number (days since 1970, UTC) of the running arena; 0 before the first.</summary>
    public int Id { get; set; }
    public int Pool { get; set; }
    public List<RankRecord> Scores { get; set; } = new();
    /// <summary>Final rankings of the three days before, the latest first.</summary>
    public List<List<RankRecord>> History { get; set; } = new();
}

internal sealed class RankRecord
{
    public int Pid { get; set; }
    public int Score { get; set; }
    public int Time { get; set; }
}
