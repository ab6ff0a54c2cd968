using System.Numerics;

namespace Nebrix.Screens;

public partial class UIFeedback
{
    /// <summary>The form under its title: a multi-line input with its label, the send button and the mascot's typed explanation.</summary>
    [Template("ui/UIFeedback")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIFeedback");
        UIKit.Image("bg", root, new Vector2(750, 1334), null, UITheme.Dimmer);
        var area = UIKit.Panel(root, "area", new Vector2(700, 1000)).RectTransform!;
        UIKit.TitleBar(area, "", closeButton: false);
        // The form's own close button sits on the right end of its title bar, drawn above it.
        var close = UIKit.IconButton(root, "btnClose", "icon_close", 72f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(1, 1);
        close.AnchoredPosition = new Vector2(-60, -(Screen.DesignHeight - 1000) / 2f - UITheme.TitleBarHeight / 2f);
        var content = UIKit.Node("content", area, new Vector2(660, 560), new Vector2(0, 120));
        UIKit.Text("leftText", content, new Vector2(640, 50), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Text, new Vector2(0, 250));
        UIKit.InputField(content, "InputField", new Vector2(640, 460), "", multiLine: true, new Vector2(0, -20));
        UIKit.Button(area, "btnSend", "", new Vector2(300, 90), KitButtonStyle.Primary, new Vector2(0, -220));
        var tips = UIKit.Node("tips", area, new Vector2(640, 200), new Vector2(0, -380));
        WidgetMascot.s_build(tips, "mascot", new Vector2(-250, 0));
        var txt2 = UIKit.Node("txt2", tips, new Vector2(480, 180), new Vector2(60, 0));
        UIKit.FillText("text", txt2, "", UITheme.FontBody, TextAnchor.MiddleLeft);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIFeedback>();
        return root.SceneObject;
    }
}
