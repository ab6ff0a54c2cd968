using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgNebrixPlayerDie
{
    /// <summary>
    /// The death dialog: "area" with "title" ("text", "btnClose", the picture "icon"), "normal" ("btnExit", "btnCoin" whose
    /// "coin/text" shows the price), "areana" ("btnExit") and "btnContinue". The dimmer is the manager's.
    /// </summary>
    [Template("ui/DlgNebrixPlayerDie")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgNebrixPlayerDie");
        var area = UIKit.Panel(root, "area", new Vector2(620, 520)).RectTransform!;
        var title = UIKit.TitleBar(area, "");
        // The header carries no words (its text stays hidden): the broken heart says the last heart is gone.
        UIKit.Picture("icon", title, new Vector2(64, 64), "icon_heart_broken", UITheme.Danger);

        var normal = UIKit.Node("normal", area, new Vector2(580, 100), new Vector2(0, -150));
        UIKit.Button(normal, "btnExit", "", new Vector2(250, 90), KitButtonStyle.Neutral, new Vector2(-140, 0));
        var coin = UIKit.Button(normal, "btnCoin", "", new Vector2(250, 90), KitButtonStyle.Accent, new Vector2(140, 0)).SceneObject.RectTransform!;
        var p = coin.Find("p/text")!.SceneObject.RectTransform!;
        p.OffsetMin = new Vector2(0, 30);
        var price = UIKit.Node("coin", coin, new Vector2(200, 34), new Vector2(0, -22));
        UIKit.Image("icon", price, new Vector2(30, 30), "icon_coin", UITheme.Amber, new Vector2(-60, 0)).RaycastTarget = false;
        UIKit.Text("text", price, new Vector2(140, 34), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.TextDark, new Vector2(30, 0));

        var areana = UIKit.Node("areana", area, new Vector2(580, 100), new Vector2(0, -150));
        UIKit.Button(areana, "btnExit", "", new Vector2(300, 90), KitButtonStyle.Neutral);

        UIKit.Button(area, "btnContinue", "", new Vector2(420, 100), KitButtonStyle.Success, new Vector2(0, 10));

        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgNebrixPlayerDie>();
        return root.SceneObject;
    }
}
