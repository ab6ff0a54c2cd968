/*
 * Shows a titled help text in a dialog and builds the node tree for it. ShowSelf opens the dialog
 * through UIManager and hands the strings to Init, which writes them into nodes found by path.
 * Those paths must match the names given in BuildTemplate, so rename a node in both places.
 */
using System.Numerics;

namespace Nebrix.Gui;

/// <summary>A title and a long text in a vertical scroll view.</summary>
public partial class DlgHelp : UIBase
{
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;

    public static void ShowSelf(string title, string desc) =>
        UIManager.Instance.ShowUI(UI.DlgHelp, ui => (ui as DlgHelp)?.Init(title, desc), null);

    protected override void Awake()
    {
        m_trArea = Transform.FindChecked("area");
        // Must be set before the Init call below, which reaches the description through it and
        // would otherwise return after the title.
        m_scrollRect = Transform.FindComponent<ScrollRect>("area/scrollView_v");
        Init("", "");
        Transform.FindComponent<ButtonHelper>("area/title/btnClose")?.SetListener(Close);
    }

    /// <summary>
    /// Null strings become empty ones. A missing title node is skipped, while missing scroll
    /// content ends the call before the description and the layout.
    /// </summary>
    public void Init(string title, string desc)
    {
        var t = Transform.FindComponent<TextHelper>("area/title/text");
        if (t != null) t.text = title ?? "";
        var content = m_scrollRect?.Content;
        if (content == null) return;
        var d = content.FindComponent<TextHelper>("desc");
        if (d != null) d.text = desc ?? "";
        // The scroll range fits the new text at once.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    [Template("ui/DlgHelp")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgHelp");
        var area = UIKit.Panel(root, "area", new Vector2(640, 900)).RectTransform!;
        UIKit.TitleBar(area, "");
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(600, 760), 0, new Vector2(0, -40));
        var desc = UIKit.Text("desc", scroll.Content!, new Vector2(580, 40), "", UITheme.FontBody, TextAnchor.UpperLeft);
        desc.GetComponent<TextHelper>()!.m_controlRects = new[]
        {
            new TextControlRectSize { m_isV = true, m_rect = desc.RectTransform, m_add = 0 },
        };
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgHelp>();
        return root.SceneObject;
    }
}
