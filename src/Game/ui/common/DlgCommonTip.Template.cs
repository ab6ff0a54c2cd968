/*
 * Builds the toast's node tree and adds the DlgCommonTip component, whose Start looks the text up
 * by the path "area/desc", so both node names must match it.
 */
using System.Numerics;

namespace Nebrix.Gui;

public partial class DlgCommonTip
{
    /// <summary>The toast: a strip "area" low on the canvas that grows with its text "area/desc"; it takes no input.</summary>
    [Template("ui/DlgCommonTip")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgCommonTip");
        var area = UIKit.Image("area", root, new Vector2(640, 100), "toast_bg", new Color(0.02f, 0.04f, 0.12f, 0.9f), new Vector2(0, -360));
        area.RaycastTarget = false;
        // A sprite that was found is tinted white to keep its own colours; without one the dark
        // translucent fill stays.
        if (area.Sprite != null) area.Color = Color.White;
        var desc = UIKit.Text("desc", area.RectTransform!, new Vector2(580, 40), "", UITheme.FontBody, TextAnchor.MiddleCenter);
        // The strip's height follows the text's plus 48, so a text 40 high gives a strip of 88.
        desc.GetComponent<TextHelper>()!.m_controlRects = new[]
        {
            new TextControlRectSize { m_isV = true, m_rect = desc.RectTransform, m_add = 0 },
            new TextControlRectSize { m_isV = true, m_rect = area.RectTransform, m_add = 48 },
        };
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        root.SceneObject.AddComponent<DlgCommonTip>();
        return root.SceneObject;
    }
}
