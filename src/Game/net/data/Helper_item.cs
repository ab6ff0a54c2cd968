namespace Nebrix.Network;

/// <summary>Inventory item kinds; the lower-cased name is the item key of the item table and of the player's stacks.</summary>
#pragma warning disable CS8981 // item kinds keep their table names
public enum ItemType
{
    none = 0,
    item_chip = 1,
    item_coin = 2,
    item_nebrixAreana = 3,
}
#pragma warning restore CS8981

/// <summary>What a screen shows of one item kind.</summary>
public class ItemInfo
{
    public ItemType m_type;
    public int m_count;
    public string m_name = "";
    public GameConfig.item_main m_cfg = null!;
}

/// <summary>Item lookups by name and kind.</summary>
public static class Helper_item
{
    public static readonly Dictionary<string, ItemType> s_map_str_enum = new(StringComparer.Ordinal);

    public static ItemType StrToItemType(string? strkey)
    {
        if (s_map_str_enum.Count == 0)
            foreach (var t in Enum.GetValues<ItemType>()) s_map_str_enum[t.ToString().ToLowerInvariant()] = t;
        string key = (strkey ?? "").ToLowerInvariant();
        if (s_map_str_enum.TryGetValue(key, out var type)) return type;
        Log.Error("bad strkey " + key);
        return ItemType.none;
    }

    public static ItemInfo? GetItemInfo(ItemType itemType)
    {
        string key = itemType.ToString().ToLowerInvariant();
        var cfg = GameConfig.Manager.Instance.Get_item_main(key);
        if (cfg == null)
        {
            Log.Error("GetItemInfo " + key);
            return null;
        }
        int count = 0;
        foreach (var stack in DataItem.Instance.Get().allItem)
            if (stack != null && stack.strID == key) count = stack.count;
        return new ItemInfo { m_type = itemType, m_cfg = cfg, m_name = LanLogic.Instance.Get("item_name_" + key), m_count = count };
    }
}
