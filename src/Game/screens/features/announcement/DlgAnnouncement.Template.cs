/*
 * Builds the announcement dialog: a panel with a title bar and a scroll list holding one sample of
 * each row kind. BuildTemplate makes the picture, text and button rows with empty captions, and
 * stripes gives the text and button rows two backgrounds. The node names are what the rows can be
 * found by, so they must not change on their own.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgAnnouncement
{
    /// <summary>The dialog: title bar and a scroll list whose content holds the row templates "top", "txt1", "txt2" and "btn".</summary>
    [Template("ui/DlgAnnouncement")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgAnnouncement");
        var area = UIKit.Panel(root, "area", new Vector2(680, 1000)).RectTransform!;
        UIKit.TitleBar(area, "");
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(640, 860), 0f, new Vector2(0, -50));
        // The rows carry no layout element, so the group must leave heights alone for them to keep
        // their own 300, 70, 120 and 110.
        scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildControlHeight = false;
        var content = scroll.Content!;

        var top = UIKit.Node("top", content, new Vector2(620, 300));
        // The picture spans -96 to 144 and the caption below it -148 to -104, both inside the 300
        // high row.
        var pic = UIKit.Node("image", top, new Vector2(600, 240), new Vector2(0, 24));
        pic.SceneObject.AddComponent<RawImage>();
        pic.SceneObject.AddComponent<DownloadImageHelper>();
        UIKit.Text("kind", top, new Vector2(600, 44), "", UITheme.FontTitle, TextAnchor.MiddleLeft, UITheme.Amber, new Vector2(0, -126));

        foreach (var (name, size, font) in new[] { ("txt1", 70f, UITheme.FontTitle), ("txt2", 120f, UITheme.FontBody) })
        {
            var row = UIKit.Node(name, content, new Vector2(620, size));
            stripes(row);
            UIKit.FillText("text", row, "", font, TextAnchor.MiddleLeft);
        }

        var btnRow = UIKit.Node("btn", content, new Vector2(620, 110));
        stripes(btnRow);
        var btn = UIKit.Button(btnRow, "btnYellow", "", new Vector2(240, 80), KitButtonStyle.Accent).SceneObject.RectTransform!;
        // The two looks take the button's own shape, so no square corners show around it.
        var shape = btn.SceneObject.GetComponent<Image>()!;
        var on = UIKit.AddImage(UIKit.Stretch("on", btn), null, new Color(1, 1, 1, 0.15f), raycast: false);
        // The tags mark which look belongs to the enabled and which to the disabled state.
        on.SceneObject.AddComponent<ComponentHelper>().m_tags = new[] { ComponentHelper.TagType.enable };
        var off = UIKit.AddImage(UIKit.Stretch("off", btn), null, new Color(0.3f, 0.3f, 0.3f, 0.8f), raycast: false);
        off.SceneObject.AddComponent<ComponentHelper>().m_tags = new[] { ComponentHelper.TagType.disable };
        foreach (var look in new[] { on, off }) { look.Sprite = shape.Sprite; look.Type = shape.Type; }
        // "p" holds the caption; as last sibling it is drawn over the two looks just added, which
        // would otherwise cover it.
        btn.Find("p")!.SetAsLastSibling();

        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgAnnouncement>();
        return root.SceneObject;
    }

    // The two alternating backgrounds of an announcement's rows.
    static void stripes(RectTransform row)
    {
        var a = UIKit.AddImage(UIKit.Stretch("bg1", row), null, UITheme.Row, raycast: false);
        var b = UIKit.AddImage(UIKit.Stretch("bg2", row), null, UITheme.PanelLight, raycast: false);
        // Both backgrounds go to the front of the sibling order, bg1 at 0 and bg2 at 1, so the
        // row's content is drawn over them.
        a.Transform.SetAsFirstSibling();
        b.Transform.SetSiblingIndex(1);
    }
}
