using System.Numerics;

namespace Tools;

/// <summary>Launchers of the pop-up widgets, placed under the canvas node "widget".</summary>
public static partial class Widget
{
    public const string s_pathTip = "prefab/widget/WidgetTip";
    public const string s_pathCoins = "prefab/widget/WidgetCoins";
    public const string s_pathCountdown = "prefab/widget/WidgetCountdown";

    /// <summary>The canvas child "widget", parent of every pop-up widget.</summary>
    public static Transform? GetRoot()
    {
        var canvas = APP.Instance.IsAlive() && APP.Instance!.m_trCanvas.IsAlive() ? APP.Instance.m_trCanvas : SceneObject.Find("always/Canvas")?.Transform;
        var root = canvas?.Find("widget");
        if (root == null) Log.Error("no widget node");
        return root;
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
        var copy = place(s_pathCoins, "WidgetCoins");
        if (copy == null) return;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.GetComponent<WidgetCoins>()?.Begin(uiParent, startPos_world, coinCount);
    }

    /// <summary>A countdown of the given steps; cb runs after the last one.</summary>
    public static void ShowWidgetCountdown(int countdown, Action cb)
    {
        var widget = place(s_pathCountdown, "WidgetCountdown")?.GetComponent<WidgetCountdown>();
        if (widget == null)
        {
            // Without a widget the caller's continuation must not be lost.
            Log.Error("ShowWidgetCountdown no widget");
            if (countdown >= 1) cb?.Invoke();
            return;
        }
        widget.Begin(countdown, cb);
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
