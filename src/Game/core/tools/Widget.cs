namespace Tools;

/// <summary>
/// The pop-up widgets under the canvas's "widget" node: their root, their template paths and the coin count of
/// a burst. The launchers and the item-cell filler are the UI kit's, as extension members of this class.
/// </summary>
public static class Widget
{
    public const string s_pathTip = "prefab/widget/WidgetTip";
    public const string s_pathCoins = "prefab/widget/WidgetCoins";
    public const string s_pathCountdown = "prefab/widget/WidgetCountdown";
    public const string s_pathTellPlayerMark = "prefab/widget/WidgetTellPlayerMark";

    /// <summary>A pop-up that begins with the action its confirm button runs.</summary>
    public interface IConfirmWidget
    {
        void Begin(Action? onConfirm);
    }

    public static Transform? GetRoot()
    {
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : SceneObject.Find("always/Canvas")?.Transform;
        var root = canvas?.Find("widget");
        if (root == null) Log.Error("no widget node");
        return root;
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
}
