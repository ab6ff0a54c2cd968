/*
 * Builds the login screen's nodes in code, with both sign-in panels made by one helper, and puts
 * UILogin on the root. UILogin finds the nodes by name, and its showPanel fills in captions and
 * listeners, so the buttons are left blank here.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class UILogin
{
    /// <summary>
    /// The login screen: the background "bg/ui/login", the title, the bar "Slider" with the job text
    /// "debugText" under it, and the two sign-in panels "ios" and "googlePlay" (inactive until used).
    /// </summary>
    [Template("ui/UILogin")]
    internal static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UILogin");
        var bg = UIKit.AddImage(UIKit.Stretch("bg", root), null, Color.White, raycast: true);
        bg.Sprite = ResourceManager.Instance.LoadSprite("bg/ui/login");
        // Without the picture the white image would cover the screen in white, so it takes the
        // backdrop colour.
        if (bg.Sprite == null) bg.Color = UITheme.Backdrop;

        UIKit.Text("title", root, new Vector2(680, 120), "NEBRIX", 72, TextAnchor.MiddleCenter, UITheme.Text, new Vector2(0, 380));
        UIKit.ProgressBar(root, "Slider", new Vector2(600, 28), null, new Vector2(0, -430));
        UIKit.Text("debugText", root, new Vector2(680, 48), "", UITheme.FontSmall, TextAnchor.MiddleCenter, UITheme.TextDim, new Vector2(0, -480));

        // The third argument names the group around the blue button, giving "ios/btnBlue" here and
        // "gplay/btnBlue" below, the paths that showPanel receives.
        panel(root, "ios", "ios", "btnBlue");
        panel(root, "googlePlay", "gplay", "btnBlue");

        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UILogin>();
        return root.SceneObject;
    }

    static void panel(Transform root, string name, string group, string blue)
    {
        // Offsets add up through the nesting: "info" ends at -360 - 60 - 60 = -480, the height of
        // "debugText", so the two must not be visible together.
        var p = UIKit.Node(name, root, new Vector2(640, 420), new Vector2(0, -360));
        var g = UIKit.Node(group, p, new Vector2(640, 110), new Vector2(0, 140));
        UIKit.Button(g, blue, "", new Vector2(520, 100), KitButtonStyle.Primary);
        var visitor = UIKit.Node("visitor", p, new Vector2(640, 240), new Vector2(0, -60));
        UIKit.Button(visitor, "btnYellow", "", new Vector2(520, 100), KitButtonStyle.Accent, new Vector2(0, 50));
        UIKit.Text("info", visitor, new Vector2(620, 90), "", UITheme.FontSmall, TextAnchor.MiddleCenter, UITheme.TextDim, new Vector2(0, -60));
        // panelShown reads this active flag to tell whether the player already has buttons.
        p.SceneObject.SetActive(false);
    }
}
