/*
 * Builds the settings dialog as a tree of named nodes whose texts are left empty. Start in the
 * same class finds the nodes by path and fills in texts, sliders and listeners, so the names here
 * and the paths there must agree. volumeRow makes the two volume rows, and lanButton makes one
 * button per code in s_lans.
 */
using System.Numerics;

namespace Nebrix.Gui;

public partial class DlgSetting
{
    const float Width = 640f;

    /// <summary>
    /// Settings: "area" with the title bar, "area/layout" holding the rows "bgm" and "sound" ("txt", "count",
    /// "slider") and "lan" ("txt", "btns/btncn|btntc|btnen" each with "text" and "selected"), and "area/crc".
    /// </summary>
    [Template("ui/DlgSetting")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgSetting");
        var area = UIKit.Panel(root, "area", new Vector2(Width, 720)).RectTransform!;
        UIKit.TitleBar(area, "");
        var layout = UIKit.Node("layout", area, new Vector2(Width - 60, 460), new Vector2(0, 10));
        var col = layout.SceneObject.AddComponent<VerticalLayoutGroup>();
        // With size control and expansion off, the rows keep their own sizes: 110 + 110 + 180 plus
        // two gaps of 24 make 448, inside the layout's height of 460.
        col.Spacing = 24; col.ChildAlignment = TextAnchor.UpperCenter;
        col.ChildControlWidth = false; col.ChildControlHeight = false;
        col.ChildForceExpandWidth = false; col.ChildForceExpandHeight = false;
        volumeRow(layout, "bgm");
        volumeRow(layout, "sound");

        var lan = UIKit.Node("lan", layout, new Vector2(Width - 60, 180));
        UIKit.Text("txt", lan, new Vector2(Width - 60, 50), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(0, 55));
        var btns = UIKit.Node("btns", lan, new Vector2(Width - 60, 90), new Vector2(0, -30));
        // Centres step by a third of the 580 width: about -193, 0 and 193. That suits three codes;
        // a fourth would be centred at 387, beyond the row's half width of 290.
        float x = -(Width - 60) / 3;
        foreach (var code in s_lans)
        {
            lanButton(btns, "btn" + code, new Vector2(x, 0));
            x += (Width - 60) / 3;
        }

        var crc = UIKit.Text("crc", area, new Vector2(Width - 60, 36), "", UITheme.FontSmall, TextAnchor.MiddleCenter, UITheme.TextDim);
        var crt = crc.RectTransform!;
        crt.AnchorMin = crt.AnchorMax = new Vector2(0.5f, 0);
        crt.AnchoredPosition = new Vector2(0, 36);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgSetting>();
        return root.SceneObject;
    }

    static void volumeRow(RectTransform layout, string name)
    {
        var row = UIKit.Node(name, layout, new Vector2(Width - 60, 110));
        // The centre at -290 + 150 = -140 puts the left edge of the 300 wide label on the row's
        // left edge.
        UIKit.Text("txt", row, new Vector2(300, 44), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(-(Width - 60) / 2 + 150, 30));
        UIKit.Text("count", row, new Vector2(120, 44), "", UITheme.FontBody, TextAnchor.MiddleRight, UITheme.Amber, new Vector2((Width - 60) / 2 - 60, 30));
        UIKit.Slider(row, "slider", new Vector2(Width - 100, 24), new Vector2(0, -24));
    }

    static void lanButton(RectTransform parent, string name, Vector2 position)
    {
        var rt = UIKit.Node(name, parent, new Vector2(180, 80), position);
        var img = UIKit.AddImage(rt, "btn_gray", UITheme.Muted);
        // White lets the sprite show its own colours; without a sprite the muted tint stays as the
        // fill.
        if (img.Sprite != null) img.Color = Color.White;
        var sel = UIKit.AddImage(UIKit.Stretch("selected", rt), "tab_on", new Color(UITheme.Cyan.R, UITheme.Cyan.G, UITheme.Cyan.B, 0.45f), raycast: false);
        if (sel.Sprite != null) sel.Color = Color.White;
        UIKit.FillText("text", rt, "", UITheme.FontBody);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        UIKit.ButtonCreated?.Invoke(button);
    }
}
