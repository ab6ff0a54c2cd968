/*
 * Keeps per-object state in one ComponentHelper component, so callers hand over a scene object and
 * never hold the component itself. Setters and callback registration go through get, which adds
 * the component when it is missing, while getters and tag checks go through find, which leaves the
 * object untouched. Registered callbacks wait in lists until the component's own enable, disable
 * or destroy hook passes its list to run. The layer name is applied by SetLayer, both when a
 * caller sets it and again from Awake.
 */
namespace Nebrix.Core;

/// <summary>
/// Named values, tags, a physics layer name and enable, disable and destroy callbacks attached to any scene
/// object. Every operation is static and takes the object; writes add the component on first use, reads never do.
/// </summary>
public class ComponentHelper : Behaviour
{
    public enum TagType
    {
        enable = 0,
        disable = 1,
        widgetCoin = 2,
    }

    public List<Action>? m_onEnable;
    public List<Action>? m_onDisable;
    public List<Action>? m_onDestroy;
    /// <summary>
    /// Each value type has its own table, so one key can hold an int and a string at the same time
    /// without either replacing the other.
    /// </summary>
    public Dictionary<string, object?> m_allObject = new();
    public Dictionary<string, int> m_allInt = new();
    public Dictionary<string, float> m_allFloat = new();
    public Dictionary<string, string> m_allString = new();
    /// <summary>
    /// Null counts as having no tags; the methods here only read this array.
    /// </summary>
    public TagType[]? m_tags;
    public string m_debugAllString = "";
    /// <summary>The layer name that leaves an object's layer as it is.</summary>
    public const string LayerNone = "none";

    public string m_layer = LayerNone;

    /// <summary>
    /// Applies a layer name already in the field when the component wakes; the default "none"
    /// changes nothing.
    /// </summary>
    protected override void Awake() => SetLayer(SceneObject, m_layer);

    protected override void OnEnable() => run(m_onEnable, "onEnable");
    protected override void OnDisable() => run(m_onDisable, "onDisable");
    protected override void OnDestroy() => run(m_onDestroy, "onDestroy");

    /// <summary>
    /// Each callback has its own try block, so one that throws is logged and the rest still run.
    /// The walk uses an array copy because a callback may register another on the same list, which
    /// would otherwise break the enumeration; the new one first runs at the next event.
    /// </summary>
    void run(List<Action>? list, string what)
    {
        if (list == null) return;
        // Copies of an object drop callbacks that pointed into the original, leaving empty slots.
        foreach (var a in list.ToArray())
        {
            if (a == null) continue;
            try { a(); }
            catch (Exception e) { Log.Error(what + " failed on " + SafePath() + " " + e); }
        }
    }

    /// <summary>
    /// The path is read only while the component is alive, so logging a failed callback does not
    /// itself fail during destruction.
    /// </summary>
    string SafePath() => SceneObjectExt.IsAlive(this) ? SceneObject.GetPath() : "?";

    static ComponentHelper? find(SceneObject? obj) => obj?.GetComponent<ComponentHelper>();

    static ComponentHelper? get(SceneObject? obj)
    {
        if (obj == null) return null;
        return obj.GetComponent<ComponentHelper>() ?? obj.AddComponent<ComponentHelper>();
    }

    // ---------- values ----------

    public static void SetSavedInt(SceneObject obj, string key, int value) { var c = get(obj); if (c != null) c.m_allInt[key] = value; }
    public static void SetSavedFloat(SceneObject obj, string key, float value) { var c = get(obj); if (c != null) c.m_allFloat[key] = value; }
    public static void SetSavedString(SceneObject obj, string key, string value) { var c = get(obj); if (c != null) c.m_allString[key] = value; }
    public static void SetSavedObject(SceneObject obj, string key, object? value) { var c = get(obj); if (c != null) c.m_allObject[key] = value; }

    public static int GetSavedInt(SceneObject? obj, string key, int def = 0) =>
        find(obj) is { } c && c.m_allInt.TryGetValue(key, out var v) ? v : def;
    public static float GetSavedFloat(SceneObject? obj, string key, float def = 0) =>
        find(obj) is { } c && c.m_allFloat.TryGetValue(key, out var v) ? v : def;
    public static string GetSavedString(SceneObject? obj, string key, string def = "") =>
        find(obj) is { } c && c.m_allString.TryGetValue(key, out var v) ? v : def;
    /// <summary>
    /// The default covers a null object, a missing component or a missing key. A key stored with
    /// null is found, so it gives null and not the default.
    /// </summary>
    public static object? GetSavedObject(SceneObject? obj, string key, object? def = null) =>
        find(obj) is { } c && c.m_allObject.TryGetValue(key, out var v) ? v : def;

    public static bool HasSavedInt(SceneObject? obj, string key) => find(obj)?.m_allInt.ContainsKey(key) ?? false;
    public static bool HasSavedFloat(SceneObject? obj, string key) => find(obj)?.m_allFloat.ContainsKey(key) ?? false;
    public static bool HasSavedString(SceneObject? obj, string key) => find(obj)?.m_allString.ContainsKey(key) ?? false;
    public static bool HasSavedObject(SceneObject? obj, string key) => find(obj)?.m_allObject.ContainsKey(key) ?? false;

    public static void RemoveSavedString(SceneObject obj, string key) => get(obj)?.m_allString.Remove(key);

    // ---------- callbacks ----------

    public static void AddOnEnable(SceneObject obj, Action callback, bool isReset = false)
    {
        // Only stores the callback: on an object that is already enabled it first runs at the next
        // enable. With isReset, callbacks registered by other callers are dropped too.
        var c = get(obj);
        if (c != null) c.m_onEnable = addTo(c.m_onEnable, callback, isReset);
    }

    public static void AddOnDisable(SceneObject obj, Action callback, bool isReset = false)
    {
        var c = get(obj);
        if (c != null) c.m_onDisable = addTo(c.m_onDisable, callback, isReset);
    }

    public static void AddOnDestroy(SceneObject obj, Action callback)
    {
        var c = get(obj);
        if (c != null) c.m_onDestroy = addTo(c.m_onDestroy, callback, false);
    }

    static List<Action> addTo(List<Action>? list, Action callback, bool reset)
    {
        list ??= new List<Action>();
        if (reset) list.Clear();
        list.Add(callback);
        return list;
    }

    // ---------- layer and tags ----------

    public static void SetLayer(SceneObject obj, string? layer)
    {
        var c = get(obj);
        if (c == null) return;
        // The name is stored before it is checked, so an unknown name stays in the field although
        // the object keeps its old layer. Null is stored as an empty string and, like "none",
        // leaves the layer alone.
        c.m_layer = layer ?? "";
        if (string.IsNullOrEmpty(layer) || layer == LayerNone) return;
        int index = obj.World.NameToLayer(layer);
        if (index < 0)
        {
            Log.Error("no layer " + layer);
            return;
        }
        obj.Layer = index;
    }

    public static bool HasTag(SceneObject? obj, TagType tag)
    {
        var tags = find(obj)?.m_tags;
        return tags != null && Array.IndexOf(tags, tag) >= 0;
    }

    /// <summary>Every object at or below the given one carrying the tag, depth first, the object itself first.</summary>
    public static List<SceneObject> GetChildByTags(SceneObject obj, TagType tag, bool includeInactive)
    {
        var list = new List<SceneObject>();
        foreach (var c in obj.GetComponentsInChildren<ComponentHelper>(includeInactive))
            if (c.m_tags != null && Array.IndexOf(c.m_tags, tag) >= 0) list.Add(c.SceneObject);
        return list;
    }
}
