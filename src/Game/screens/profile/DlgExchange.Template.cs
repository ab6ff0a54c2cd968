/*
 * Builds the node tree of the exchange dialog in code, with paths that the dialog's other half
 * uses to set texts and bind buttons. BuildTemplate makes the frame, two tab buttons, two panels
 * of the same layout and a note line; tabButton and panel hold the shared layouts. Captions,
 * slider ranges and the choice of the visible panel are left to the dialog.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgExchange
{
    /// <summary>
    /// The exchange dialog: "area" with "title" and "layout": the tab buttons "tab/btn1" and "tab/btn2" (caption
    /// "Text", highlight "selected"), the panels "exchangeToItem" and "exchangeToCoin" (amount "icon/cnt/text",
    /// maximum "txt", "Slider", confirm "btnGreen") and the note "tips/text".
    /// </summary>
    [Template("ui/DlgExchange")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgExchange");
        var area = UIKit.Panel(root, "area", new Vector2(640, 760)).RectTransform!;
        UIKit.TitleBar(area, "");
        var layout = UIKit.Node("layout", area, new Vector2(600, 620), new Vector2(0, -50));

        var tab = UIKit.Node("tab", layout, new Vector2(600, 80), new Vector2(0, 250));
        // The buttons are 290 wide with centres 300 apart, which leaves a gap of 10.
        tabButton(tab, "btn1", new Vector2(-150, 0));
        tabButton(tab, "btn2", new Vector2(150, 0));

        // Both panels take the same place, so one has to be hidden at a time; SetTab sees to that.
        // The icon shows what the player receives.
        panel(layout, "exchangeToItem", "item_chip");
        panel(layout, "exchangeToCoin", "item_coin");

        var tips = UIKit.Node("tips", layout, new Vector2(600, 50), new Vector2(0, -280));
        UIKit.FillText("text", tips, "", UITheme.FontBody - 4, TextAnchor.MiddleCenter, UITheme.TextDim);

        ScreenTemplates.AddShowHide(root.SceneObject);
        // Added after the nodes exist, because its Awake looks them up by path.
        root.SceneObject.AddComponent<DlgExchange>();
        return root.SceneObject;
    }

    static void tabButton(Transform tab, string name, Vector2 position)
    {
        var rt = UIKit.Node(name, tab, new Vector2(290, 76), position);
        var bg = UIKit.AddImage(rt, "tab_off", UITheme.PanelLight);
        // A loaded sprite is tinted white to keep its own colours; without one, the plain panel
        // colour stays as the button face.
        if (bg.Sprite != null) bg.Color = Color.White;
        var sel = UIKit.AddImage(UIKit.Stretch("selected", rt), "tab_on", UITheme.Cyan, raycast: false);
        // The same rule for the highlight, but the plain fallback is 35 percent opaque so that the
        // button face shows through.
        sel.Color = sel.Sprite != null ? Color.White : new Color(UITheme.Cyan.R, UITheme.Cyan.G, UITheme.Cyan.B, 0.35f);
        sel.SceneObject.SetActive(false);
        UIKit.FillText("Text", rt, "", UITheme.FontButton);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // This button is put together by hand, so the creation hook is called here for its
        // listeners to learn of it.
        UIKit.ButtonCreated?.Invoke(button);
    }

    static void panel(Transform layout, string name, string icon)
    {
        var rt = UIKit.Node(name, layout, new Vector2(600, 440), new Vector2(0, 0));
        var iconRt = UIKit.Node("icon", rt, new Vector2(120, 120), new Vector2(0, 130));
        var img = UIKit.AddImage(iconRt, null, Color.White, raycast: false);
        img.Sprite = SpriteHelper.s_loadSprite("item", icon);
        var cnt = UIKit.Node("cnt", iconRt, new Vector2(240, 44), new Vector2(0, -84));
        UIKit.FillText("text", cnt, "0", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.Amber);
        UIKit.Text("txt", rt, new Vector2(580, 44), "", UITheme.FontBody - 2, TextAnchor.MiddleCenter, UITheme.TextDim, new Vector2(0, -20));
        // The range is not set here; init_panel sets it from what the player holds.
        UIKit.Slider(rt, "Slider", new Vector2(480, 28), new Vector2(0, -80));
        UIKit.Button(rt, "btnGreen", "", new Vector2(260, 88), KitButtonStyle.Success, new Vector2(0, -170));
    }
}
