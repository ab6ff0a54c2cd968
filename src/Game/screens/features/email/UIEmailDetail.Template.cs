/*
 * Builds the node tree that the other half of UIEmailDetail fills. That half finds nodes by path,
 * such as "area", "up/title" and "items/items", so a rename or a move here must be matched there.
 * Texts start empty and are written when a mail arrives.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class UIEmailDetail
{
    /// <summary>The mail detail: two mail panels in a scroll list, each with its title, age, text and items.</summary>
    [Template("ui/UIEmailDetail")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIEmailDetail");
        UIKit.Image("bg", root, new Vector2(750, 1334), null, UITheme.Dimmer);
        var close = UIKit.IconButton(root, "btnClose", "icon_close", 72f).SceneObject.RectTransform!;
        // Both anchors at (1, 1) pin the button to the root's top right corner; the negative
        // offset moves it 60 left and 150 down.
        close.AnchorMin = close.AnchorMax = new Vector2(1, 1);
        close.AnchoredPosition = new Vector2(-60, -150);
        var area = UIKit.Panel(root, "area", new Vector2(700, 1000)).RectTransform!;
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(660, 960), 16f);
        // Replies fill the panels by child index, not by name, so these two must stay the
        // content's first children, in this order.
        panel(scroll.Content!, "email0");
        panel(scroll.Content!, "email1");
        ScreenTemplates.AddShowHide(root.SceneObject);
        // Added once the tree is complete, so the component's node lookup finds area and the
        // scroll list.
        root.SceneObject.AddComponent<UIEmailDetail>();
        return root.SceneObject;
    }

    static void panel(RectTransform content, string name)
    {
        var p = UIKit.Node(name, content, new Vector2(640, 620));
        UIKit.AddImage(p, "panel_row", UITheme.Row, raycast: false);
        // Offsets count from the panel's centre, giving bands that don't overlap in the 620
        // height: up 200 to 300, content -80 to 180, items -235 to -105, item_received -288 to
        // -252.
        var up = UIKit.Node("up", p, new Vector2(620, 100), new Vector2(0, 250));
        UIKit.Text("title", up, new Vector2(600, 50), "", UITheme.FontTitle, TextAnchor.MiddleLeft, UITheme.Text, new Vector2(0, 20));
        UIKit.Text("date", up, new Vector2(600, 36), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Muted, new Vector2(0, -28));
        UIKit.Text("content", p, new Vector2(600, 260), "", UITheme.FontBody, TextAnchor.UpperLeft, UITheme.Text, new Vector2(0, 50));
        // The outer items node is switched on or off as a whole; the inner one of the same name
        // holds the item copies and lays them out in a row.
        var items = UIKit.Node("items", p, new Vector2(620, 130), new Vector2(0, -170));
        var holder = UIKit.Node("items", items, new Vector2(620, 130));
        var row = holder.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12; row.ChildAlignment = TextAnchor.MiddleCenter;
        // The single item in the holder serves as the pattern for one copy per attached item.
        var item = UIKit.Node("item", holder, new Vector2(120, 130));
        var icon = UIKit.Image("icon", item, new Vector2(80, 80), null, Color.White, new Vector2(0, 20));
        icon.RaycastTarget = false;
        icon.SceneObject.AddComponent<SpriteHelper>();
        UIKit.FillText("text", UIKit.Node("num", item, new Vector2(120, 30), new Vector2(0, -30)), "", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.Amber);
        UIKit.FillText("text", UIKit.Node("name", item, new Vector2(120, 30), new Vector2(0, -58)), "", UITheme.FontBody);
        var received = UIKit.Node("item_received", p, new Vector2(620, 36), new Vector2(0, -270));
        UIKit.FillText("text", received, "", UITheme.FontBody, TextAnchor.MiddleRight, UITheme.Muted);
    }
}
