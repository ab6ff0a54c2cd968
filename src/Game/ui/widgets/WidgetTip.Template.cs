/*
 * Builds the node tree that the rest of WidgetTip works on. Editor_init finds these nodes by path
 * ("p", "board/title", "arrow" and so on), so a name changed here must change there too. WidgetTip
 * is added last, so the children exist whenever its Awake searches for them.
 */
using System.Numerics;

namespace Nebrix.Gui;

public partial class WidgetTip
{
    /// <summary>
    /// The tip: "p" across the canvas holding the "board" (title "board/title", splitter "board/spliter",
    /// content "board/content", dismissed by a press outside it) and the "arrow" whose "image" is its length.
    /// </summary>
    [Template(Tools.Widget.s_pathTip)]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "WidgetTip");
        var p = UIKit.Stretch("p", root);
        var board = UIKit.Panel(p, "board", new Vector2(520, 200)).RectTransform!;
        var col = board.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The 10 left and right add up to the 20 that show adds to the text width: 500 of text
        // gives a board of 520.
        col.Padding = new RectOffset(10, 10, 16, 16);
        col.Spacing = 8;
        col.ChildAlignment = TextAnchor.UpperCenter;
        col.ChildControlWidth = false; col.ChildControlHeight = false;
        col.ChildForceExpandWidth = false; col.ChildForceExpandHeight = false;
        board.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        board.SceneObject.AddComponent<HideSelf>();
        var title = UIKit.Text("title", board, new Vector2(500, 44), "", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.Cyan);
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UIKit.Image("spliter", board, new Vector2(500, 2), null, UITheme.Border).RaycastTarget = false;
        var content = UIKit.Text("content", board, new Vector2(500, 40), "", UITheme.FontBody, TextAnchor.UpperLeft);
        content.GetComponent<TextHelper>()!.m_controlRects = new[]
        {
            new TextControlRectSize { m_isV = true, m_rect = content.RectTransform, m_add = 0 },
        };
        var arrow = UIKit.Node("arrow", p, new Vector2(24, 30));
        // The pivot sits on the end that touches the element. s_place gives that point, and a Y
        // scale of -1 then flips the arrow about it, so it reaches down from the element's bottom
        // edge instead of up from its top.
        arrow.Pivot = new Vector2(0.5f, 0);
        var image = UIKit.Image("image", arrow, new Vector2(24, 30), null, UITheme.Panel);
        image.RaycastTarget = false;
        var irt = image.RectTransform!;
        irt.Pivot = new Vector2(0.5f, 0);
        irt.AnchorMin = irt.AnchorMax = new Vector2(0.5f, 0);
        UIKit.Node("testRect", p, new Vector2(100, 100));
        root.SceneObject.AddComponent<WidgetTip>();
        return root.SceneObject;
    }
}
