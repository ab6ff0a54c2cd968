namespace Nebrix.Screens;

/// <summary>What the profile, exchange and energy dialogs read of the player's held records and the rest table.</summary>
public static class ProfileData
{
    public const string ItemChip = "item_chip";

    public static int GetCoin() => PlayerLogic.Instance.GetCoin();

    public static int GetEnergy() => PlayerLogic.Instance.GetEnergy();

    /// <summary>The held count of the item; 0 when none is held or the item has no configuration row (logged).</summary>
    public static int GetItemCount(string id) => Helper_item.GetItemInfo(Helper_item.StrToItemType(id))?.m_count ?? 0;

    /// <summary>nValue of a rest_rest record, or null (logged) when the record is missing.</summary>
    public static int? RestValue(string key)
    {
        var record = GameConfig.Manager.Instance.Get_rest_rest(key);
        if (record != null) return record.nValue;
        Log.Error("no rest_rest " + key);
        return null;
    }

    public static void PlayClick() => AudioManager.Instance?.PlaySound(AudioName.once_click, 100);

}
