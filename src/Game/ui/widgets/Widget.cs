using System.Numerics;

namespace Tools;

/// <summary>Launchers of the tip, the coin burst and the rate-the-game prompt, placed under the canvas node "widget"; the template paths of the widgets.</summary>
public static partial class Widget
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

    /// <summary>The rate-the-game pop-up under the widget node, begun with the action of its confirm button.</summary>
    public static void ShowWidgetTellPlayerMark(Action onPlayerClickConfirm)
    {
        var copy = placeWidget(s_pathTellPlayerMark, "WidgetTellPlayerMark");
        if (copy == null) return;
        copy.SetActive(true);
        var widget = copy.GetComponent<IConfirmWidget>();
        if (widget == null)
        {
            Log.Error("no confirm widget on " + s_pathTellPlayerMark);
            return;
        }
        widget.Begin(onPlayerClickConfirm);
    }

    /// <summary>The one tip of the run (made on first use, inactive ones reused) shown beside refGo.</summary>
    public static void ShowWidgetTip(string strTitle, string strContent, RectTransform refGo)
    {
        var root = GetRoot();
        if (root == null) return;
        var tip = root.SceneObject.GetComponentInChildren<WidgetTip>(true);
        if (tip == null)
        {
            var copy = ResourceManager.Instance.LoadPrefab(s_pathTip, root, true);
            if (copy == null) return;
            copy.Name = "WidgetTip";
            tip = copy.GetComponent<WidgetTip>();
        }
        tip?.ShowTip(strTitle, strContent, refGo);
    }

    /// <summary>A burst of coinCount coins from a world point, bouncing on the tagged elements under uiParent.</summary>
    public static void ShowWidgetCoins(Transform uiParent, Vector3 startPos_world, int coinCount)
    {
        if (coinCount == 0) return;
        var copy = placeWidget(s_pathCoins, "WidgetCoins");
        if (copy == null) return;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.GetComponent<WidgetCoins>()?.Begin(uiParent, startPos_world, coinCount);
    }

    static SceneObject? placeWidget(string template, string name)
    {
        var root = GetRoot();
        if (root == null) return null;
        var copy = ResourceManager.Instance.LoadPrefab(template, root, true);
        if (copy == null) return null;
        copy.Name = name;
        return copy;
    }
}
