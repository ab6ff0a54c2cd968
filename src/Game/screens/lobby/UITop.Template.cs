/*
 * Builds the node tree of the lobby's top bar in code and puts the UITop component on its root.
 * BuildTemplate lays a strip along the top edge and fills it with three pills and a settings
 * button; the pill helper returns the button's transform so that the caller can hang its own
 * labels on it. UITop finds these nodes by path, such as "area/btnEnergy" or "p/icon", so a name
 * changed here has to change there too.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class UITop
{
    /// <summary>
    /// The top bar "area" across the top of the canvas: avatar "btnSelf" (nickname "Text", head "p/icon"), coins
    /// "btnCoin" ("Text", icon "p/icon"), energy "btnEnergy" ("num", "countdown", "numForAnim") and "btnSetting".
    /// </summary>
    [Template("ui/UITop")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UITop");
        var area = UIKit.Node("area", root, new Vector2(0, UITheme.TopBarHeight));
        // The anchors span the parent's top edge, so a SizeDelta X of 0 means the parent's full
        // width, and the pivot at the top makes the bar hang down by TopBarHeight.
        area.AnchorMin = new Vector2(0, 1); area.AnchorMax = new Vector2(1, 1); area.Pivot = new Vector2(0.5f, 1);
        area.SizeDelta = new Vector2(0, UITheme.TopBarHeight); area.AnchoredPosition = Vector2.Zero;
        UIKit.AddImage(area, null, new Color(0.03f, 0.05f, 0.14f, 0.92f));

        // The empty icon name makes pill skip its own icon; the head below takes that place
        // because UITop sets the avatar through a SpriteHelper on "p/icon".
        var self = pill(area, "btnSelf", new Vector2(230, 84), new Vector2(-238, -4), "", UITheme.Text);
        var head = UIKit.Image("icon", self.Find("p")!, new Vector2(72, 72), null, Color.White, new Vector2(-72, 0));
        head.SceneObject.AddComponent<SpriteHelper>();
        head.RaycastTarget = false;
        UIKit.Text("Text", self, new Vector2(140, 40), "", UITheme.FontSmall, TextAnchor.MiddleLeft).Transform.LocalPosition = new Vector3(40, 0, 0);

        var coin = pill(area, "btnCoin", new Vector2(180, 64), new Vector2(-20, -4), "icon_coin", UITheme.Amber);
        UIKit.Text("Text", coin, new Vector2(110, 40), "0", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Amber).Transform.LocalPosition = new Vector3(26, 0, 0);

        var energy = pill(area, "btnEnergy", new Vector2(180, 64), new Vector2(180, -4), "icon_energy", UITheme.Cyan);
        UIKit.Text("num", energy, new Vector2(110, 40), "0", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Cyan).Transform.LocalPosition = new Vector3(26, 0, 0);
        UIKit.Text("countdown", energy, new Vector2(180, 26), "", 18, TextAnchor.MiddleCenter, UITheme.TextDim).Transform.LocalPosition = new Vector3(0, -46, 0);
        UIKit.Text("numForAnim", energy, new Vector2(80, 40), "-1", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.Danger).Transform.LocalPosition = new Vector3(0, 0, 0);

        UIKit.IconButton(area, "btnSetting", "icon_settings", 72, new Vector2(325, -4));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UITop>();
        return root.SceneObject;
    }

    // A dark rounded button with an icon at "p/icon" on the left.
    static RectTransform pill(Transform parent, string name, Vector2 size, Vector2 position, string icon, Color iconColor)
    {
        var b = UIKit.Button(parent, name, "", size, KitButtonStyle.Neutral, position);
        var rt = b.SceneObject.RectTransform!;
        var img = b.SceneObject.GetComponent<Image>()!;
        img.Sprite = UIKit.GetSprite("round_rect");
        img.Color = new Color(0.08f, 0.12f, 0.26f, 1f);
        if (icon.Length > 0)
        {
            // The icon's centre stays 34 in from the left edge at any width: a pill 180 wide gives
            // -90 + 34 = -56.
            var ic = UIKit.Image("icon", rt.Find("p")!, new Vector2(48, 48), icon, iconColor, new Vector2(-size.X / 2 + 34, 0));
            ic.RaycastTarget = false;
            // White lets a loaded sprite show its own colours; without a sprite the image keeps
            // iconColor.
            if (ic.Sprite != null) ic.Color = Color.White;
        }
        return rt;
    }
}
