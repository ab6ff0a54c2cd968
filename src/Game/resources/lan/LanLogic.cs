using GameConfig;

namespace Nebrix.Content;

/// <summary>
/// Localised texts by key in the run's language. The key's prefix before its first "_" picks the table
/// (tips, ui, game, item, level, error), the rest is the row; a missing row shows as "!!" and the key.
/// </summary>
public class LanLogic : Singleton<LanLogic>
{
    public string m_lan = "en";

    public static string lan_en = "en";
    public static string lan_cn = "cn";
    public static string lan_tc = "tc";

    /// <summary>Prefix of a text that is shown in place of a missing one.</summary>
    public const string MissingMark = "!!";

    /// <summary>Tables the texts come from; null: the program's configuration tables.</summary>
    internal Manager? m_config;

    Manager Config => m_config ?? Manager.Instance;

    // Texts the no-network message box needs before the tables have been downloaded.
    const string s_builtIn_ui =
        "key====confirm;;;;cn====确定;;;;tc====確定;;;;en====Confirm;;;;id====konfirmasi\r\n" +
        "key====cancel;;;;cn====取消;;;;tc====取消;;;;en====Cancel;;;;id====Membatalkan\r\n";

    const string s_builtIn_tips =
        "key====no_net;;;;cn====当前无法联网。请检查网络;;;;tc====當前無法聯網。請檢查網絡;;;;en====Can not connect to internet right now. Please check the internet;;;;id====Saat ini tidak dapat terhubung ke Internet. Silakan periksa jaringan\r\n";

    /// <summary>The table of a kind prefix, or null when the prefix names none.</summary>
    public OrderedDictionary<string, lan_lan>? GetTable(string prefix) => prefix switch
    {
        "tips" => Config.lan_tips,
        "ui" => Config.lan_ui,
        "game" => Config.lan_game,
        "item" => Config.lan_item,
        "level" => Config.lan_level,
        "error" => Config.lan_error,
        _ => null,
    };

    /// <summary>The row of a key (any letter case), or null when there is none.</summary>
    public lan_lan? GetRow(string key, bool logProblems = false)
    {
        key = (key ?? "").ToLowerInvariant();
        int sep = key.IndexOf('_');
        if (sep < 0)
        {
            if (logProblems) Log.Error("bad key:" + key);
            return null;
        }
        string prefix = key.Substring(0, sep);
        var table = GetTable(prefix);
        if (table == null)
        {
            if (logProblems) Log.Error("bad type:" + key + ", " + prefix);
            return null;
        }
        return table.TryGetValue(key.Substring(sep + 1), out var row) ? row : null;
    }

    /// <summary>The localised text; placeholders "&lt;1&gt;" to "&lt;3&gt;" are left for the caller.</summary>
    public string Get(string key)
    {
        string lower = (key ?? "").ToLowerInvariant();
        var row = GetRow(lower, logProblems: true);
        if (row == null) return MissingMark + lower;
        string text;
        if (m_lan == lan_cn) text = row.cn;
        else if (m_lan == lan_tc) text = row.tc;
        else if (m_lan == lan_en) text = row.en;
        else
        {
            Log.Error("not supported lan " + m_lan);
            return "";
        }
        return text.Replace("<newline>", "\n");
    }

    public string GetLan() => m_lan;

    public string GetLanToServer() => m_lan;

    /// <summary>Sets the language ("cn", "tc" or "en") and stores the built-in rows; false (logged) for any other code.</summary>
    public bool SetLan(string lan)
    {
        if (lan != lan_cn && lan != lan_tc && lan != lan_en)
        {
            Log.Error("setlan not ok " + lan);
            return false;
        }
        m_lan = lan;
        preLoadSomeKind();
        return true;
    }

    public void preLoadSomeKind()
    {
        preload("lan_ui", s_builtIn_ui);
        preload("lan_tips", s_builtIn_tips);
        foreach (string key in new[] { "tips_no_net", "ui_confirm", "ui_cancel" })
            Log.Info("preLoadSomeKind, " + key + ", " + Get(key) + ", ");
    }

    void preload(string table, string block)
    {
        var lines = block.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        Config.allParseFunc[table](lines);
    }

    public void Init()
    {
    }
}
