using System.Globalization;
using System.Text.Json;

namespace Nebrix.Content;

/// <summary>
/// The values the client keeps on this machine between runs, each under a fixed <see cref="Type"/> member
/// whose name is the storage key; most keys carry the bound account id in front so that accounts keep
/// their own values. Every write is saved to disk before the call returns.
/// </summary>
public class SaveDataManager : Singleton<SaveDataManager>
{
    public enum Type
    {
        nBegin = 0,
        volume_bgm = 1,
        volume_sound = 2,
        sensitive = 3,
        nGuided = 4,
        nAreanaID = 5,
        nEnd = 6,
        strBegin = 7,
        guestid = 8,
        lan = 9,
        lastLogin_platform = 10,
        isIgnore_today = 11,
        announcement_readed = 12,
        feedback_count = 13,
        nebrixTryTillWin = 14,
        strEnd = 15,
    }

    public class _cfg
    {
        public Type m_type;
        public bool m_useBindid = true;
    }

    public readonly Dictionary<Type, _cfg> m_allCfg = new();

    /// <summary>Store the values live in; null: the program's preference store.</summary>
    internal PrefStore? m_store;
    /// <summary>The device's local clock, for the dismissed-today dates.</summary>
    internal Func<DateTime> m_now = () => DateTime.Now;

    PrefStore Store => m_store ?? Prefs.Store;

    /// <summary>The server's save record; registered when the root starts.</summary>
    public static IServerSaveSlots? s_serverSlots;

    public SaveDataManager()
    {
        add(Type.volume_bgm);
        add(Type.volume_sound);
        add(Type.sensitive);
        add(Type.nGuided);
        add(Type.nAreanaID);
        add(Type.guestid, false);
        add(Type.lan, false);
        add(Type.lastLogin_platform, false);
        add(Type.isIgnore_today, false);
        add(Type.announcement_readed);
        add(Type.feedback_count);
        add(Type.nebrixTryTillWin);
    }

    void add(Type t, bool useBindid = true) => m_allCfg[t] = new _cfg { m_type = t, m_useBindid = useBindid };

    /// <summary>Storage key of a member, or null (logged) for the range markers.</summary>
    string? storageKey(Type t)
    {
        if (!m_allCfg.TryGetValue(t, out var cfg))
        {
            Log.Error("not have config " + t);
            return null;
        }
        return cfg.m_useBindid ? (BoundAccount.Instance.m_bindID ?? "") + t : t.ToString();
    }

    public bool HasKey(Type t)
    {
        string? key = storageKey(t);
        return key != null && Store.HasKey(key);
    }

    public int Get_n_kv(Type t, int default_v)
    {
        string? key = storageKey(t);
        return key == null ? default_v : Store.GetInt(key, default_v);
    }

    public void Set_n_kv(Type t, int nv)
    {
        string? key = storageKey(t);
        if (key == null) return;
        Store.SetInt(key, nv);
        Store.Save();
    }

    public string Get_str_kv(Type t, string default_v)
    {
        string? key = storageKey(t);
        return key == null ? default_v : Store.GetString(key, default_v);
    }

    public void Set_str_kv(Type t, string strv)
    {
        string? key = storageKey(t);
        if (key == null) return;
        Store.SetString(key, strv ?? "");
        Store.Save();
    }

    string today()
    {
        var d = m_now();
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", d.Year, d.Month, d.Day);
    }

    /// <summary>Marks a once-a-day prompt as dismissed today.</summary>
    public void SetIsIgnoreToday(string key)
    {
        key = (key ?? "").ToLowerInvariant();
        var map = Tools.Default.ParseConfig3(Get_str_kv(Type.isIgnore_today, ""));
        map[key] = today();
        Set_str_kv(Type.isIgnore_today, Tools.Default.FmtConfig3(map));
    }

    /// <summary>Whether the prompt was dismissed today (device date).</summary>
    public bool IsIgnoreToday(string key)
    {
        key = (key ?? "").ToLowerInvariant();
        var map = Tools.Default.ParseConfig3(Get_str_kv(Type.isIgnore_today, ""));
        return map.TryGetValue(key, out string? date) && date == today();
    }

    public bool IsAnnouncementReaded(string key)
    {
        string id = (key ?? "").ToLowerInvariant();
        return Get_str_kv(Type.announcement_readed, "").Split('|').Contains(id);
    }

    public void SetAnnouncementReaded(string key)
    {
        if (IsAnnouncementReaded(key)) return;
        string id = (key ?? "").ToLowerInvariant();
        string stored = Get_str_kv(Type.announcement_readed, "");
        Set_str_kv(Type.announcement_readed, stored.Length == 0 ? id : stored + "|" + id);
    }

    /// <summary>Starts of each level since its last win; pairs that are not two integers are dropped.</summary>
    public Dictionary<int, int> Get_nebrixTryTillWin()
    {
        var result = new Dictionary<int, int>();
        string text = Get_str_kv(Type.nebrixTryTillWin, "");
        if (text.Length == 0) return result;
        foreach (var (k, v) in Tools.Default.ParseConfig3(text))
        {
            if (int.TryParse(k, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)
                && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
                result[level] = count;
        }
        return result;
    }

    public void Set_nebrixTryTillWin(Dictionary<int, int> map)
    {
        if (map == null || map.Count == 0)
        {
            Set_str_kv(Type.nebrixTryTillWin, "");
            return;
        }
        var text = new List<KeyValuePair<string, string>>();
        foreach (var (k, v) in map)
            text.Add(new(k.ToString(CultureInfo.InvariantCulture), v.ToString(CultureInfo.InvariantCulture)));
        Set_str_kv(Type.nebrixTryTillWin, Tools.Default.FmtConfig3(text));
    }

    /// <summary>The record of server slot 1; its format version through nVersion.</summary>
    public SaveDataToServer1 GetSaveDataToServer1(out int nVersion) => getSaveDataToServer<SaveDataToServer1>(out nVersion);

    /// <summary>Writes the record into slot 1 of the held save record (at once) and sends that record to the server.</summary>
    public void SaveDataToServer(SaveDataToServer1 saveDataToServer, Action<msg.MsgS2C>? onReceiveData) =>
        this.saveDataToServer(saveDataToServer, SaveDataToServer1.s_nVersion, onReceiveData);

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>Slot 1 only: the client leaves slots 2 to 4 to the server.</summary>
    T getSaveDataToServer<T>(out int nVersion) where T : class, new()
    {
        nVersion = 0;
        if (serverSlots() is not { } slots) return new T();
        var (json, version) = slots.ReadSlot1();
        nVersion = version;
        return s_fromJson<T>(json);
    }

    void saveDataToServer<T>(T record, int version, Action<msg.MsgS2C>? onReceiveData) where T : class =>
        serverSlots()?.WriteSlot1(s_toJson(record), version, onReceiveData);

    static IServerSaveSlots? serverSlots()
    {
        if (s_serverSlots == null) Log.Error("no server save slots");
        return s_serverSlots;
    }

    internal static string s_toJson<T>(T record) => JsonSerializer.Serialize(record, s_json);

    /// <summary>The record of a slot text; an empty or unreadable text (logged) gives a new record.</summary>
    internal static T s_fromJson<T>(string? json) where T : class, new()
    {
        if (string.IsNullOrEmpty(json)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_json) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error("bad save slot 1: " + e.Message);
            return new T();
        }
    }
}
