/*
 * Loads the game's configuration tables from text and answers lookups by key. LoadAll calls
 * LoadTable for each name; LoadTable fetches the text through ConfigText.Get, splits it into lines
 * and picks the Parse_ method from allParseFunc. That method hands TableParser the table's own
 * map, a record factory and a column list. Readers then call a Get_ method, which goes through
 * Find. The maps start empty, so a lookup made before its table is loaded gives null, just like an
 * unknown key. A new table needs its map, its name in allConfig, its parser entry, a column list,
 * and its Parse_ and Get_ methods.
 */
namespace GameConfig;

/// <summary>
/// The 24 configuration tables, each a map from the lower-cased key to its record, filled by the
/// login one table per frame in the order of <see cref="allConfig"/>. The maps keep the order in
/// which their keys first appeared.
/// </summary>
public class Manager
{
    /// <summary>
    /// Stays null until Instance is first read. HasInstance only looks at it, so asking whether the
    /// tables exist does not create them.
    /// </summary>
    static Manager? s_instance;

    /// <summary>The tables of the program, made on first use.</summary>
    public static Manager Instance => s_instance ??= new Manager();

    /// <summary>Whether the tables have been made yet.</summary>
    public static bool HasInstance => s_instance != null;

    /// <summary>
    /// Runs once, before the first use of a static member or the first construction, and after the
    /// static column lists are set up. Registering here means the reset is known to GameState
    /// before any instance can exist. The reset drops the whole object rather than emptying the
    /// maps, so code that kept a reference to the old Manager goes on seeing the old rows.
    /// </summary>
    static Manager() => GameState.Register(ResetForTests);

    /// <summary>Drops the tables so the next use makes empty ones; tests only.</summary>
    internal static void ResetForTests() => s_instance = null;
    /// <summary>Folder of the table files among the resources.</summary>
    public const string ConfigFolder = "data/config/";


    /// <summary>
    /// The maps are readonly references with changing content: parsing fills them in place, and
    /// they are public, so other code can also walk all rows in order. Field and record type often
    /// share a name; the GameConfig. prefix marks the type. Code that reads a map directly, without
    /// its Get_ method, must lower-case the key itself.
    /// </summary>
    public readonly OrderedDictionary<string, GameConfig.badWords_Text> badWords_Text = new();
    public readonly OrderedDictionary<string, GameConfig.idleCoin_main> idleCoin_main = new();
    public readonly OrderedDictionary<string, GameConfig.idleCoin_nebrix> idleCoin_nebrix = new();
    public readonly OrderedDictionary<string, GameConfig.item_main> item_main = new();
    public readonly OrderedDictionary<string, GameConfig.jdbp_room> jdbp_room = new();
    /// <summary>
    /// The seven language tables share one record type but keep separate maps, so the same key may
    /// stand in several of them without clashing.
    /// </summary>
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_game = new();
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_tips = new();
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_ui = new();
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_item = new();
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_level = new();
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_server = new();
    public readonly OrderedDictionary<string, GameConfig.lan_lan> lan_error = new();
    /// <summary>
    /// The three mission tables likewise share a record type, with one map for each game.
    /// </summary>
    public readonly OrderedDictionary<string, GameConfig.mission_mission> mission_zdkp = new();
    public readonly OrderedDictionary<string, GameConfig.mission_mission> mission_jdbp = new();
    public readonly OrderedDictionary<string, GameConfig.mission_mission> mission_texas = new();
    public readonly OrderedDictionary<string, GameConfig.rest_rest> rest_rest = new();
    public readonly OrderedDictionary<string, GameConfig.showTime_showtime> showTime_showtime = new();
    public readonly OrderedDictionary<string, GameConfig.showTime_player> showTime_player = new();
    public readonly OrderedDictionary<string, GameConfig.signin_signin> signin_signin = new();
    public readonly OrderedDictionary<string, GameConfig.texas_room> texas_room = new();
    public readonly OrderedDictionary<string, GameConfig.nebrix_levels> nebrix_levels = new();
    public readonly OrderedDictionary<string, GameConfig.nebrix_subLevels> nebrix_subLevels = new();
    public readonly OrderedDictionary<string, GameConfig.nebrix_misc> nebrix_misc = new();
    public readonly OrderedDictionary<string, GameConfig.zdkp_room> zdkp_room = new();

    /// <summary>The table names in load order; each is also the file name under "data/config/".</summary>
    public readonly string[] allConfig =
    {
        "badWords_Text",
        "idleCoin_main",
        "idleCoin_nebrix",
        "item_main",
        "jdbp_room",
        "lan_game",
        "lan_tips",
        "lan_ui",
        "lan_item",
        "lan_level",
        "lan_server",
        "lan_error",
        "mission_zdkp",
        "mission_jdbp",
        "mission_texas",
        "rest_rest",
        "showTime_showtime",
        "showTime_player",
        "signin_signin",
        "texas_room",
        "nebrix_levels",
        "nebrix_subLevels",
        "nebrix_misc",
        "zdkp_room",
    };

    /// <summary>Parser of each table by name, taking the table's lines.</summary>
    public readonly Dictionary<string, Action<string[]>> allParseFunc;

    /// <summary>
    /// The parser map is filled here and not in a field initializer because its delegates are bound
    /// to this instance, which an initializer cannot refer to. Each delegate therefore fills the
    /// maps of the Manager it came from.
    /// </summary>
    public Manager()
    {
        // Names are compared exactly, with case, unlike the row keys: "rest_rest" is found,
        // "Rest_Rest" is not. The keys must match the strings in allConfig. A name listed only
        // there makes LoadTable log and return false, while a name present only here can be loaded
        // singly but is skipped by LoadAll.
        allParseFunc = new Dictionary<string, Action<string[]>>
        {
            ["badWords_Text"] = Parse_badWords_Text,
            ["idleCoin_main"] = Parse_idleCoin_main,
            ["idleCoin_nebrix"] = Parse_idleCoin_nebrix,
            ["item_main"] = Parse_item_main,
            ["jdbp_room"] = Parse_jdbp_room,
            ["lan_game"] = Parse_lan_game,
            ["lan_tips"] = Parse_lan_tips,
            ["lan_ui"] = Parse_lan_ui,
            ["lan_item"] = Parse_lan_item,
            ["lan_level"] = Parse_lan_level,
            ["lan_server"] = Parse_lan_server,
            ["lan_error"] = Parse_lan_error,
            ["mission_zdkp"] = Parse_mission_zdkp,
            ["mission_jdbp"] = Parse_mission_jdbp,
            ["mission_texas"] = Parse_mission_texas,
            ["rest_rest"] = Parse_rest_rest,
            ["showTime_showtime"] = Parse_showTime_showtime,
            ["showTime_player"] = Parse_showTime_player,
            ["signin_signin"] = Parse_signin_signin,
            ["texas_room"] = Parse_texas_room,
            ["nebrix_levels"] = Parse_nebrix_levels,
            ["nebrix_subLevels"] = Parse_nebrix_subLevels,
            ["nebrix_misc"] = Parse_nebrix_misc,
            ["zdkp_room"] = Parse_zdkp_room,
        };
    }

    /// <summary>
    /// Each entry pairs a value kind, Text or Int, with a setter for one field. An entry carries no
    /// column name, so its place in the list is what ties it to a column of the file; the order
    /// must follow the file, key first. The setters capture nothing, so one static list serves
    /// every Manager instance.
    /// </summary>
    static readonly TableColumn<GameConfig.badWords_Text>[] s_columns_badWords_Text =
    {
        TableColumn<GameConfig.badWords_Text>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.badWords_Text>.Text((r, v) => r.word = v),
    };

    /// <summary>
    /// This list and the next have the same shape but cannot be merged, because a column is typed
    /// by its record and the two tables use different record classes.
    /// </summary>
    static readonly TableColumn<GameConfig.idleCoin_main>[] s_columns_idleCoin_main =
    {
        TableColumn<GameConfig.idleCoin_main>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.idleCoin_main>.Int((r, v) => r.nValue = v),
    };

    static readonly TableColumn<GameConfig.idleCoin_nebrix>[] s_columns_idleCoin_nebrix =
    {
        TableColumn<GameConfig.idleCoin_nebrix>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.idleCoin_nebrix>.Int((r, v) => r.nValue = v),
    };

    static readonly TableColumn<GameConfig.item_main>[] s_columns_item_main =
    {
        TableColumn<GameConfig.item_main>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.item_main>.Int((r, v) => r.priceOfCoin = v),
        TableColumn<GameConfig.item_main>.Text((r, v) => r.icon = v),
    };

    /// <summary>
    /// The compiler catches a text setter given to a number field, but not two entries of the same
    /// kind in the wrong order: swapping coinMin and coinMax would still build and would load each
    /// limit into the other field.
    /// </summary>
    static readonly TableColumn<GameConfig.jdbp_room>[] s_columns_jdbp_room =
    {
        TableColumn<GameConfig.jdbp_room>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.jdbp_room>.Text((r, v) => r.name = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.id = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.haopaiRatio = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.coinMin = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.coinMax = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.coinRound = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.maxBeishu = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.choushui = v),
        TableColumn<GameConfig.jdbp_room>.Int((r, v) => r.maxSmallRound = v),
    };

    /// <summary>
    /// Shared by all seven language tables, so a column added or moved here changes how each of
    /// them is read, and their files must change together. The id column is Text here, whereas the
    /// room tables read theirs as Int.
    /// </summary>
    static readonly TableColumn<GameConfig.lan_lan>[] s_columns_lan_lan =
    {
        TableColumn<GameConfig.lan_lan>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.lan_lan>.Text((r, v) => r.cn = v),
        TableColumn<GameConfig.lan_lan>.Text((r, v) => r.tc = v),
        TableColumn<GameConfig.lan_lan>.Text((r, v) => r.en = v),
        TableColumn<GameConfig.lan_lan>.Text((r, v) => r.id = v),
    };

    /// <summary>
    /// Shared by the three mission tables, which must therefore keep the same column layout.
    /// </summary>
    static readonly TableColumn<GameConfig.mission_mission>[] s_columns_mission_mission =
    {
        TableColumn<GameConfig.mission_mission>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.mission_mission>.Text((r, v) => r.publicKey = v),
        TableColumn<GameConfig.mission_mission>.Text((r, v) => r.name = v),
        TableColumn<GameConfig.mission_mission>.Int((r, v) => r.order = v),
        TableColumn<GameConfig.mission_mission>.Int((r, v) => r.cnt = v),
        TableColumn<GameConfig.mission_mission>.Int((r, v) => r.reward = v),
    };

    static readonly TableColumn<GameConfig.rest_rest>[] s_columns_rest_rest =
    {
        TableColumn<GameConfig.rest_rest>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.rest_rest>.Text((r, v) => r.strValue = v),
        TableColumn<GameConfig.rest_rest>.Int((r, v) => r.nValue = v),
    };

    static readonly TableColumn<GameConfig.showTime_showtime>[] s_columns_showTime_showtime =
    {
        TableColumn<GameConfig.showTime_showtime>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.showTime_showtime>.Text((r, v) => r.shortName = v),
        TableColumn<GameConfig.showTime_showtime>.Text((r, v) => r.desc = v),
        TableColumn<GameConfig.showTime_showtime>.Int((r, v) => r.seq = v),
        TableColumn<GameConfig.showTime_showtime>.Text((r, v) => r.fileName = v),
        TableColumn<GameConfig.showTime_showtime>.Text((r, v) => r.bgurl = v),
    };

    static readonly TableColumn<GameConfig.showTime_player>[] s_columns_showTime_player =
    {
        TableColumn<GameConfig.showTime_player>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.showTime_player>.Text((r, v) => r.name = v),
        TableColumn<GameConfig.showTime_player>.Text((r, v) => r.country = v),
        TableColumn<GameConfig.showTime_player>.Text((r, v) => r.head = v),
        TableColumn<GameConfig.showTime_player>.Text((r, v) => r.url = v),
    };

    static readonly TableColumn<GameConfig.signin_signin>[] s_columns_signin_signin =
    {
        TableColumn<GameConfig.signin_signin>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.signin_signin>.Int((r, v) => r.coin = v),
        TableColumn<GameConfig.signin_signin>.Text((r, v) => r.sprite = v),
    };

    /// <summary>
    /// Starts with the same six columns as the other two room lists, up to coinMax, and differs
    /// after that, so a change to the common part has to be made in each list separately.
    /// </summary>
    static readonly TableColumn<GameConfig.texas_room>[] s_columns_texas_room =
    {
        TableColumn<GameConfig.texas_room>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.texas_room>.Text((r, v) => r.name = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.id = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.haopaiRatio = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.coinMin = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.coinMax = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.maxChip = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.blind = v),
        TableColumn<GameConfig.texas_room>.Int((r, v) => r.choushui = v),
    };

    static readonly TableColumn<GameConfig.nebrix_levels>[] s_columns_nebrix_levels =
    {
        TableColumn<GameConfig.nebrix_levels>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.nebrix_levels>.Text((r, v) => r.music = v),
        TableColumn<GameConfig.nebrix_levels>.Text((r, v) => r.bg = v),
        TableColumn<GameConfig.nebrix_levels>.Text((r, v) => r.template = v),
    };

    static readonly TableColumn<GameConfig.nebrix_subLevels>[] s_columns_nebrix_subLevels =
    {
        TableColumn<GameConfig.nebrix_subLevels>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.nebrix_subLevels>.Int((r, v) => r.boss_maxLife = v),
    };

    static readonly TableColumn<GameConfig.nebrix_misc>[] s_columns_nebrix_misc =
    {
        TableColumn<GameConfig.nebrix_misc>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.nebrix_misc>.Int((r, v) => r.value = v),
    };

    /// <summary>
    /// The race fields are flat columns, five for race1 (0 to 4) and four for race2 (0 to 3). With
    /// choushui behind them, leaving one out would shift every later value by one field.
    /// </summary>
    static readonly TableColumn<GameConfig.zdkp_room>[] s_columns_zdkp_room =
    {
        TableColumn<GameConfig.zdkp_room>.Text((r, v) => r.key = v),
        TableColumn<GameConfig.zdkp_room>.Text((r, v) => r.name = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.id = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.haopaiRatio = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.coinMin = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.coinMax = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.coinRound = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race1_0 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race1_1 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race1_2 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race1_3 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race1_4 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race2_0 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race2_1 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race2_2 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.race2_3 = v),
        TableColumn<GameConfig.zdkp_room>.Int((r, v) => r.choushui = v),
    };

    /// <summary>
    /// Each Parse_ method binds one table name to its map, record factory and column list. The
    /// factory gives the parser a fresh record when it needs one, so rows do not share an object.
    /// The methods are public and take plain lines, so a table can also be filled without going
    /// through ConfigText.
    /// </summary>
    public void Parse_badWords_Text(string[] lines) => TableParser.Parse("badWords_Text", lines, badWords_Text, () => new GameConfig.badWords_Text(), s_columns_badWords_Text);
    public void Parse_idleCoin_main(string[] lines) => TableParser.Parse("idleCoin_main", lines, idleCoin_main, () => new GameConfig.idleCoin_main(), s_columns_idleCoin_main);
    public void Parse_idleCoin_nebrix(string[] lines) => TableParser.Parse("idleCoin_nebrix", lines, idleCoin_nebrix, () => new GameConfig.idleCoin_nebrix(), s_columns_idleCoin_nebrix);
    public void Parse_item_main(string[] lines) => TableParser.Parse("item_main", lines, item_main, () => new GameConfig.item_main(), s_columns_item_main);
    public void Parse_jdbp_room(string[] lines) => TableParser.Parse("jdbp_room", lines, jdbp_room, () => new GameConfig.jdbp_room(), s_columns_jdbp_room);
    /// <summary>
    /// From here to lan_error only the name and the target map differ. Both must be changed when
    /// copying a line, since all seven maps have the same type and a wrong one would still compile.
    /// </summary>
    public void Parse_lan_game(string[] lines) => TableParser.Parse("lan_game", lines, lan_game, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    public void Parse_lan_tips(string[] lines) => TableParser.Parse("lan_tips", lines, lan_tips, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    public void Parse_lan_ui(string[] lines) => TableParser.Parse("lan_ui", lines, lan_ui, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    public void Parse_lan_item(string[] lines) => TableParser.Parse("lan_item", lines, lan_item, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    public void Parse_lan_level(string[] lines) => TableParser.Parse("lan_level", lines, lan_level, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    public void Parse_lan_server(string[] lines) => TableParser.Parse("lan_server", lines, lan_server, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    public void Parse_lan_error(string[] lines) => TableParser.Parse("lan_error", lines, lan_error, () => new GameConfig.lan_lan(), s_columns_lan_lan);
    /// <summary>
    /// The same holds for the three mission maps: the compiler cannot tell them apart.
    /// </summary>
    public void Parse_mission_zdkp(string[] lines) => TableParser.Parse("mission_zdkp", lines, mission_zdkp, () => new GameConfig.mission_mission(), s_columns_mission_mission);
    public void Parse_mission_jdbp(string[] lines) => TableParser.Parse("mission_jdbp", lines, mission_jdbp, () => new GameConfig.mission_mission(), s_columns_mission_mission);
    public void Parse_mission_texas(string[] lines) => TableParser.Parse("mission_texas", lines, mission_texas, () => new GameConfig.mission_mission(), s_columns_mission_mission);
    public void Parse_rest_rest(string[] lines) => TableParser.Parse("rest_rest", lines, rest_rest, () => new GameConfig.rest_rest(), s_columns_rest_rest);
    public void Parse_showTime_showtime(string[] lines) => TableParser.Parse("showTime_showtime", lines, showTime_showtime, () => new GameConfig.showTime_showtime(), s_columns_showTime_showtime);
    public void Parse_showTime_player(string[] lines) => TableParser.Parse("showTime_player", lines, showTime_player, () => new GameConfig.showTime_player(), s_columns_showTime_player);
    public void Parse_signin_signin(string[] lines) => TableParser.Parse("signin_signin", lines, signin_signin, () => new GameConfig.signin_signin(), s_columns_signin_signin);
    public void Parse_texas_room(string[] lines) => TableParser.Parse("texas_room", lines, texas_room, () => new GameConfig.texas_room(), s_columns_texas_room);
    public void Parse_nebrix_levels(string[] lines) => TableParser.Parse("nebrix_levels", lines, nebrix_levels, () => new GameConfig.nebrix_levels(), s_columns_nebrix_levels);
    public void Parse_nebrix_subLevels(string[] lines) => TableParser.Parse("nebrix_subLevels", lines, nebrix_subLevels, () => new GameConfig.nebrix_subLevels(), s_columns_nebrix_subLevels);
    public void Parse_nebrix_misc(string[] lines) => TableParser.Parse("nebrix_misc", lines, nebrix_misc, () => new GameConfig.nebrix_misc(), s_columns_nebrix_misc);
    public void Parse_zdkp_room(string[] lines) => TableParser.Parse("zdkp_room", lines, zdkp_room, () => new GameConfig.zdkp_room(), s_columns_zdkp_room);

    /// <summary>
    /// Each Get_ method returns the record held in the map, not a copy, so a change made by one
    /// caller is seen by all others. The result is null for a missing row, and nothing is logged,
    /// so callers have to check it.
    /// </summary>
    public GameConfig.badWords_Text? Get_badWords_Text(string key) => Find(badWords_Text, key);
    public GameConfig.idleCoin_main? Get_idleCoin_main(string key) => Find(idleCoin_main, key);
    public GameConfig.idleCoin_nebrix? Get_idleCoin_nebrix(string key) => Find(idleCoin_nebrix, key);
    public GameConfig.item_main? Get_item_main(string key) => Find(item_main, key);
    public GameConfig.jdbp_room? Get_jdbp_room(string key) => Find(jdbp_room, key);
    /// <summary>
    /// Returns the whole row with all its languages; choosing the field for the current language is
    /// left to the caller.
    /// </summary>
    public GameConfig.lan_lan? Get_lan_game(string key) => Find(lan_game, key);
    public GameConfig.lan_lan? Get_lan_tips(string key) => Find(lan_tips, key);
    public GameConfig.lan_lan? Get_lan_ui(string key) => Find(lan_ui, key);
    public GameConfig.lan_lan? Get_lan_item(string key) => Find(lan_item, key);
    public GameConfig.lan_lan? Get_lan_level(string key) => Find(lan_level, key);
    public GameConfig.lan_lan? Get_lan_server(string key) => Find(lan_server, key);
    public GameConfig.lan_lan? Get_lan_error(string key) => Find(lan_error, key);
    public GameConfig.mission_mission? Get_mission_zdkp(string key) => Find(mission_zdkp, key);
    public GameConfig.mission_mission? Get_mission_jdbp(string key) => Find(mission_jdbp, key);
    public GameConfig.mission_mission? Get_mission_texas(string key) => Find(mission_texas, key);
    public GameConfig.rest_rest? Get_rest_rest(string key) => Find(rest_rest, key);
    public GameConfig.showTime_showtime? Get_showTime_showtime(string key) => Find(showTime_showtime, key);
    public GameConfig.showTime_player? Get_showTime_player(string key) => Find(showTime_player, key);
    public GameConfig.signin_signin? Get_signin_signin(string key) => Find(signin_signin, key);
    public GameConfig.texas_room? Get_texas_room(string key) => Find(texas_room, key);
    public GameConfig.nebrix_levels? Get_nebrix_levels(string key) => Find(nebrix_levels, key);
    public GameConfig.nebrix_subLevels? Get_nebrix_subLevels(string key) => Find(nebrix_subLevels, key);
    public GameConfig.nebrix_misc? Get_nebrix_misc(string key) => Find(nebrix_misc, key);
    public GameConfig.zdkp_room? Get_zdkp_room(string key) => Find(zdkp_room, key);

    /// <summary>
    /// Makes lookups ignore case by lower-casing the key the way the stored keys are: "PERIOD"
    /// finds the row "period". Spaces are not trimmed, so " period" finds nothing.
    /// </summary>
    static T? Find<T>(OrderedDictionary<string, T> map, string? key) where T : class
    {
        // Checked first because calling ToLowerInvariant on null would throw; a null key thus
        // counts as not found.
        if (key == null) return null;
        // The invariant form keeps the result independent of the device language. Under Turkish
        // rules, ToLower would turn the "I" of "PERIOD" into a dotless letter and the row would be
        // missed.
        return map.TryGetValue(key.ToLowerInvariant(), out T? record) ? record : null;
    }

    /// <summary>
    /// Reads one table through <see cref="ConfigText.Source"/>, splits it at LF and parses it.
    /// False (logged) for an unknown name or a missing text.
    /// </summary>
    public bool LoadTable(string name)
    {
        // The null test must come first, since Dictionary.TryGetValue throws on a null key. With
        // it, null is logged and refused like any unknown name.
        if (name == null || !allParseFunc.TryGetValue(name, out var parse))
        {
            Log.Error("no config table " + name);
            return false;
        }
        // For "rest_rest" the path is "data/config/rest_rest". ConfigText.Get catches exceptions
        // of its source and returns null, so a failing source arrives here as a missing text and
        // leaves two log entries, one from there and one from below.
        string? text = ConfigText.Get(ConfigFolder + name);
        // Only null counts as missing. An empty text passes and reaches the parser as a single
        // empty line.
        if (text == null)
        {
            Log.Error("no config " + name);
            return false;
        }
        // Splitting at LF alone leaves a CR at the end of each line of a CRLF text, and a final LF
        // adds an empty last line: "a\nb\n" gives "a", "b" and "". The map is not emptied here
        // before a repeated load. The parser returns nothing, so true means only that the text was
        // found and parsed without an exception.
        parse(text.Split('\n'));
        return true;
    }

    /// <summary>Reads every table in load order; false when any was missing.</summary>
    public bool LoadAll()
    {
        bool ok = true;
        // The &= operator always evaluates its right side, so one missing table does not stop the
        // rest from loading; with && the first failure would skip all later ones. Results of true,
        // false, true leave ok false, with the first and third tables loaded. An exception from a
        // parser is not caught and would end the loop.
        foreach (string name in allConfig) ok &= LoadTable(name);
        return ok;
    }
}
