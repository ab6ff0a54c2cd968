using System.Numerics;
using Widget = Tools.Widget;

namespace Nebrix.Gui;

/// <summary>
/// The launchers of the tip, the coin burst, the countdown and the rate-the-game prompt, placed under the canvas
/// node "widget", and the item-cell filler: members of <see cref="Tools.Widget"/> that the UI kit provides.
/// </summary>
public static class WidgetLaunchers
{
    extension(Widget)
    {
        /// <summary>The rate-the-game pop-up under the widget node, begun with the action of its confirm button.</summary>
        public static void ShowWidgetTellPlayerMark(Action onPlayerClickConfirm)
        {
            var copy = placeWidget(Widget.s_pathTellPlayerMark, "WidgetTellPlayerMark");
            if (copy == null) return;
            copy.SetActive(true);
            var widget = copy.GetComponent<Widget.IConfirmWidget>();
            if (widget == null)
            {
                Log.Error("no confirm widget on " + Widget.s_pathTellPlayerMark);
                return;
            }
            widget.Begin(onPlayerClickConfirm);
        }

        /// <summary>The one tip of the run (made on first use, inactive ones reused) shown beside refGo.</summary>
        public static void ShowWidgetTip(string strTitle, string strContent, RectTransform refGo)
        {
            var root = Widget.GetRoot();
            if (root == null) return;
            var tip = root.SceneObject.GetComponentInChildren<WidgetTip>(true);
            if (tip == null)
            {
                var copy = ResourceManager.Instance.LoadPrefab(Widget.s_pathTip, root, true);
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
            var copy = placeWidget(Widget.s_pathCoins, "WidgetCoins");
            if (copy == null) return;
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.GetComponent<WidgetCoins>()?.Begin(uiParent, startPos_world, coinCount);
        }

        /// <summary>A countdown of the given steps; cb runs after the last one.</summary>
        public static void ShowWidgetCountdown(int countdown, Action cb)
        {
            var copy = placeWidget(Widget.s_pathCountdown, "WidgetCountdown");
            var widget = copy?.GetComponent<WidgetCountdown>();
            if (widget == null)
            {
                // Without its template the countdown still runs, bare, so the caller's continuation is not lost.
                var root = Widget.GetRoot();
                widget = new SceneObject("WidgetCountdown", root).AddComponent<WidgetCountdown>();
            }
            widget.Begin(countdown, cb);
        }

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
            if (num != null) num.text = "X" + Tools.Format.FormatNumber1(count);
            var name = trwidget.Find("name/text")?.SceneObject.GetComponent<TextHelper>();
            if (name != null) name.text = info.m_name;
        }
    }

    static SceneObject? placeWidget(string template, string name)
    {
        var root = Widget.GetRoot();
        if (root == null) return null;
        var copy = ResourceManager.Instance.LoadPrefab(template, root, true);
        if (copy == null) return null;
        copy.Name = name;
        return copy;
    }
}
