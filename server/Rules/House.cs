namespace Nebrix.Server.Rules;

/// <summary>
/// The server's own numbers: the ones the configuration tables do not carry (a new player's purse,
/// the arena's base pool, limits on what a request may hold). Everything else comes from the tables.
/// </summary>
internal static class House
{
    public const int FirstPlayerId = 10001;
    public const int InitialCoins = 3000;
    public const int InitialArenaPlays = 2;
    public const int InitialHead = 1;

    /// <summary>The welcome mail of a new account.</summary>
    public const int WelcomeMailCoins = 1000;
    public const int WelcomeMailArenaPlays = 1;

    /// <summary>Coins in an arena pool before any play; each arena run adds the coin price of one play.</summary>
    public const int ArenaBasePool = 1000;
    /// <summary>Entries of a ranking sent to the client (it shows 8).</summary>
    public const int RankingSize = 20;

    /// <summary>Seconds after an idle-coin claim before the next is allowed (the tree shows nothing meanwhile).</summary>
    public const int IdleCoinIgnoreSeconds = 100;

    /// <summary>Rewarded videos paid per player and day.</summary>
    public const int MaxAdRewardsPerDay = 20;

    public const int MaxScore = 10_000_000;
    public const int MaxLevelSeconds = 24 * 3600;
    public const int MaxAccountIdLength = 128;
    /// <summary>New accounts one connection may create.</summary>
    public const int MaxAccountsPerConnection = 3;
    public const int NicknameMin = 2;
    public const int NicknameMax = 10;
    public const string NicknameForbidden = "\t #%&*/<>?\\";
    /// <summary>
    /// UTF-8 bytes of the four save slots together. Every login reply carries them beside the mail list
    /// and the arena rankings, and a reply must fit one frame, so they are kept well below a frame.
    /// </summary>
    public const int MaxSaveDataBytes = 2048;
    /// <summary>UTF-8 bytes of a feedback text: its mail must still fit one frame when it is read.</summary>
    public const int MaxFeedbackLength = 4000;
    public const int MaxTitleLength = 120;
    public const int MaxStatisticKeyLength = 64;
    public const int MaxStatisticKeys = 64;
    public const int MaxMails = 100;
    /// <summary>Encoded bytes of the mail summaries in one reply (login, mail list): the newest that fit are sent.</summary>
    public const int MaxMailListBytes = 3072;
    public const int MaxTokenLength = 512;
    public const int SeatsPerTable = 5;

    public const string RoomTexas = "texas";
    public const string ItemChip = "item_chip";
    public const string ItemCoin = "item_coin";
    public const string ItemArena = "item_nebrixAreana";
    public const string MailSystem = "system";
    public const string MailFeedback = "feedback";

    public static bool IsHead(int head) => head is >= 1 and <= 11 or >= 101 and <= 111;
}
