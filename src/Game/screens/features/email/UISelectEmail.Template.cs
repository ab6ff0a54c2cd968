/*
 * Builds the mailbox's node tree: a titled panel with a scroll list holding a single row. The
 * other half of UISelectEmail hides that row, has it copied once per mail and fills the copies by
 * node name, so names here and paths there must agree.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class UISelectEmail
{
    /// <summary>The mailbox: a scroll list whose first content child is the mail row template.</summary>
    [Template("ui/UISelectEmail")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UISelectEmail");
        UIKit.Image("bg", root, new Vector2(750, 1334), null, UITheme.Dimmer);
        var close = UIKit.IconButton(root, "btnClose", "icon_close", 72f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(1, 1);
        close.AnchoredPosition = new Vector2(-60, -150);
        var area = UIKit.Panel(root, "area", new Vector2(700, 1000)).RectTransform!;
        // The title stays empty until OnBeforeShow writes it; the bar gets no close button because
        // the root has its own.
        UIKit.TitleBar(area, "", closeButton: false);
        // In the 1000 high area the list spans -470 to 390, leaving 110 above it for the title
        // bar.
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(660, 860), 10f, new Vector2(0, -40));
        row(scroll.Content!);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UISelectEmail>();
        return root.SceneObject;
    }

    static void row(RectTransform content)
    {
        var row = UIKit.Node("email", content, new Vector2(640, 130));
        UIKit.AddImage(row, "panel_row", UITheme.Row, raycast: false);
        // Both pictures sit on the same spot; the mail's kind decides which one is shown.
        var icon = UIKit.Node("icon", row, new Vector2(90, 90), new Vector2(-260, 0));
        UIKit.Picture("system", icon, new Vector2(90, 90), "mail_system", UITheme.Cyan);
        UIKit.Picture("feedback", icon, new Vector2(90, 90), "mail_feedback", UITheme.Amber);
        // The badge spans -65 to -35, so it covers the icon's lowest 10 units and ends at the
        // row's bottom edge.
        var isRead = UIKit.Image("isRead", row, new Vector2(90, 30), "round_rect", UITheme.Muted, new Vector2(-260, -50)).RectTransform!;
        UIKit.FillText("text", isRead, "", UITheme.FontBody);
        UIKit.Text("title", row, new Vector2(330, 50), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Text, new Vector2(-30, 22));
        UIKit.Text("date", row, new Vector2(330, 40), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Muted, new Vector2(-30, -28));
        UIKit.Button(row, "btnGreen", "", new Vector2(150, 70), KitButtonStyle.Success, new Vector2(230, 0));
    }
}
