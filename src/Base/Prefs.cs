namespace Nebrix.Base;

/// <summary>
/// The program's preference store: "prefs.json" in the writable folder (see <see cref="PrefStore"/>).
/// Opened on first use, and again when the writable folder has been pointed elsewhere; unsaved
/// changes are written at process exit.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly object s_lock = new();
    static PrefStore? s_store;

    static Prefs()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveIfDirty();
    }

    /// <summary>The store behind the static calls, for callers that want to hold it.</summary>
    public static PrefStore Store
    {
        get
        {
            lock (s_lock)
            {
                string path = Path.GetFullPath(Path.Combine(AppPaths.WritableFolder, FileName));
                if (s_store == null || s_store.FilePath != path)
                {
                    if (s_store is { IsDirty: true }) s_store.Save();
                    s_store = new PrefStore(path);
                }
                return s_store;
            }
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to disk now; false when it could not be written.</summary>
    public static bool Save() => Store.Save();

    static void SaveIfDirty()
    {
        PrefStore? store;
        lock (s_lock) store = s_store;
        if (store is { IsDirty: true }) store.Save();
    }

    /// <summary>Forgets the open store without saving it (tests that switch folders).</summary>
    internal static void ResetForTests()
    {
        lock (s_lock) s_store = null;
    }
}
