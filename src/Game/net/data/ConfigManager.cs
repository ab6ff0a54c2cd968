/*
 * Forwards int and string settings straight to SaveDataManager and holds no state of its own, so
 * what a missing key returns and how values are kept is decided there.
 */
namespace Nebrix.Network;

/// <summary>Thin pass-through to the local key-value store.</summary>
public static class ConfigManager
{
    public static int Get_n_kv(SaveDataManager.Type key, int default_v) => SaveDataManager.Instance.Get_n_kv(key, default_v);
    public static void Set_n_kv(SaveDataManager.Type key, int value) => SaveDataManager.Instance.Set_n_kv(key, value);
    public static string Get_str_kv(SaveDataManager.Type key, string default_v) => SaveDataManager.Instance.Get_str_kv(key, default_v);
    public static void Set_str_kv(SaveDataManager.Type key, string value) => SaveDataManager.Instance.Set_str_kv(key, value);
}
