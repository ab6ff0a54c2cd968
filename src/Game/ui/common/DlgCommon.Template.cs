using System.Numerics;

namespace Nebrix.Gui;

public partial class DlgCommon
{
    const float Width = 620f;
    const float ButtonRow = 88f;
    /// <summary>The panel's height beyond its text: title bar, margins and the button row.</summary>
    const int FrameHeight = (int)UITheme.TitleBarHeight + 40 + 40 + (int)ButtonRow + 40;

    /// <summary>
    /// The message box: "area" (a panel that grows with its text) holding "title/text", "title/btnClose", "desc"
    /// and the button groups "one" ("btnLeft") and "two" ("btnLeft", "btnRight"), captions at "p/text".
    /// The modal dimmer is added by the screen manager.
    /// </summary>
    [Template("ui/DlgCommon")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgCommon");
        var area = UIKit.Panel(root, "area", new Vector2(Width, 420)).RectTransform!;
        UIKit.TitleBar(area, "");

        var desc = UIKit.Text("desc", area, new Vector2(Width - 80, 120), "", UITheme.FontBody, TextAnchor.MiddleCenter);
        desc.RectTransform!.AnchoredPosition = new Vector2(0, (ButtonRow - UITheme.TitleBarHeight) / 2);
        var helper = desc.GetComponent<TextHelper>()!;
        helper.m_controlRects = new[]
        {
            new TextControlRectSize { m_isV = true, m_rect = desc.RectTransform, m_add = 0 },
            new TextControlRectSize { m_isV = true, m_rect = area, m_add = FrameHeight },
        };

        var one = buttonRow(area, "one");
        UIKit.Button(one, "btnLeft", "", new Vector2(260, ButtonRow), KitButtonStyle.Primary);
        var two = buttonRow(area, "two");
        UIKit.Button(two, "btnLeft", "", new Vector2(240, ButtonRow), KitButtonStyle.Neutral, new Vector2(-140, 0));
        UIKit.Button(two, "btnRight", "", new Vector2(240, ButtonRow), KitButtonStyle.Primary, new Vector2(140, 0));

        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgCommon>();
        return root.SceneObject;
    }

    static RectTransform buttonRow(RectTransform area, string name)
    {
        var row = UIKit.Node(name, area, new Vector2(Width - 40, ButtonRow));
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.AnchoredPosition = new Vector2(0, 40);
        return row;
    }
}
