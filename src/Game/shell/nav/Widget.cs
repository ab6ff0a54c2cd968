namespace Tools;

/// <summary>Launchers of the pop-up widgets under the canvas's "widget" node, and the item-cell filler.</summary>
public static partial class Widget
{
    public static Transform? GetRoot()
    {
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : SceneObject.Find("always/Canvas")?.Transform;
        var root = canvas?.Find("widget");
        if (root == null) Log.Error("no widget node");
        return root;
    }

    /// <summary>A countdown of the given steps; cb runs after the last one.</summary>
    public static void ShowWidgetCountdown(int countdown, Action cb)
    {
        var copy = place("prefab/widget/WidgetCountdown", "WidgetCountdown");
        var widget = copy?.GetComponent<WidgetCountdown>();
        if (widget == null)
        {
            // Without its template the countdown still runs, bare, so the caller's continuation is not lost.
            var root = GetRoot();
            widget = new SceneObject("WidgetCountdown", root).AddComponent<WidgetCountdown>();
        }
        widget.Begin(countdown, cb);
    }

    /// <summary>How many coins fly for an amount.</summary>
    public static int GetCoinCount(int coinOrChip) => coinOrChip switch
    {
        <= 0 => 0,
        < 1000 => 5,
        < 10000 => 10,
        < 50000 => 15,
        < 100000 => 20,
        _ => 25,
    };

    /// <summary>Fills an item cell: icon, "X" and the short count, the item's name.</summary>
    public static void SetWidgetItem(Transform? trwidget, string itemid, int count)
    {
        if (trwidget == null) return;
        var info = Helper_item.GetItemInfo(Helper_item.StrToItemType(itemid));
        // An unknown item leaves the cell as it was; an icon text without its atlas leaves the icon.
        if (info == null) return;
        var parts = (info.m_cfg.icon ?? "").Split('|');
        if (parts.Length >= 2) trwidget.Find("icon")?.SceneObject.GetComponent<SpriteHelper>()?.SetSprite(parts[0], parts[1]);
        else Log.Error("SetWidgetItem icon " + info.m_cfg.icon);
        var num = trwidget.Find("num/text")?.SceneObject.GetComponent<TextHelper>();
        if (num != null) num.text = "X" + Format.FormatNumber1(count);
        var name = trwidget.Find("name/text")?.SceneObject.GetComponent<TextHelper>();
        if (name != null) name.text = info.m_name;
    }

    static SceneObject? place(string template, string name)
    {
        var root = GetRoot();
        if (root == null) return null;
        var copy = ResourceManager.Instance.LoadPrefab(template, root, true);
        if (copy == null) return null;
        copy.Name = name;
        return copy;
    }
}
