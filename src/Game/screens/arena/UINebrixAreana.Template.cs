/*
 * Builds the node tree of the arena screen: dimmed root, panel, tab strip and two scroll pages.
 * BuildTemplate works from the outside in, while title, ranking, row and fixedHeight make the
 * repeated pieces. Captions are mostly left empty, as findNodes, setFixText and the draw methods
 * look the nodes up by path and fill them, so renaming or moving a node here breaks those lookups.
 * Sibling order matters too: it sets the order of the blocks on a page, and the code fetches some
 * nodes as first child.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class UINebrixAreana
{
    /// <summary>
    /// The arena screen: "area" with "title" ("text", "btnClose") and the tab bar "tabs" ("top/btn1",
    /// "top/btn2" each with "text" and "selected/text"; pages "content/tab1", "content/tab2", scroll views).
    /// The current page holds "title_rank", "title_play", "play" and "rank"; the record page "title_rank1..3"
    /// and "rank1..3".
    /// </summary>
    [Template("ui/UINebrixAreana")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UINebrixAreana");
        // The lobby stays behind the screen: dimmed, and the panel fits between its top and bottom bars.
        UIKit.Dimmer(root, "bg");
        // With y pointing up, the space between the bars is centred at (bottom - top) / 2, which
        // this offset gives: bars of 120 above and 80 below would put the panel 20 under the
        // canvas centre.
        var area = UIKit.Panel(root, "area", new Vector2(700, PanelHeight), new Vector2(0, (UITheme.TopBarHeight - UIMain.BottomBarHeight) / -2f)).RectTransform!;
        UIKit.TitleBar(area, "");

        float tabsHeight = PanelHeight - UITheme.TitleBarHeight - 20;
        // The offset reduces to -TitleBarHeight / 2; with the 20 taken off the height, that leaves
        // 10 units free above the tabs and 10 below.
        var tabs = UIKit.Node("tabs", area, new Vector2(660, tabsHeight), new Vector2(0, -(UITheme.TitleBarHeight + 10) / 2f + 5));
        var top = UIKit.Node("top", tabs, new Vector2(660, 80), new Vector2(0, tabsHeight / 2 - 40));
        for (int i = 1; i <= 2; i++)
        {
            var btn = UIKit.Button(top, "btn" + i, "", new Vector2(320, 80), KitButtonStyle.Neutral, new Vector2(i == 1 ? -165 : 165, 0)).SceneObject.RectTransform!;
            // The tab's own caption at "text", the highlight "selected" with its caption above it.
            btn.Find("p/text")!.SceneObject.Name = "text";
            // The caption inside the button's "p" node is hidden because setFixText writes to a
            // "text" directly under the button, added next.
            btn.Find("p/text")?.SceneObject.SetActive(false);
            UIKit.FillText("text", btn, "", UITheme.FontButton);
            var sel = UIKit.AddImage(UIKit.Stretch("selected", btn), "tab_on", UITheme.Cyan, raycast: false);
            // Cyan is the flat colour used when "tab_on" has no picture; a picture that was found
            // must not be tinted, so it gets white.
            if (sel.Sprite != null) sel.Color = Color.White;
            UIKit.FillText("text", sel.RectTransform!, "", UITheme.FontButton, TextAnchor.MiddleCenter, UITheme.TextDark);
        }
        var content = UIKit.Node("content", tabs, new Vector2(660, tabsHeight - 90), new Vector2(0, -45));
        var current = UIKit.ScrollList(content, "tab1", new Vector2(660, tabsHeight - 90)).Content!;
        var record = UIKit.ScrollList(content, "tab2", new Vector2(660, tabsHeight - 90)).Content!;

        title(current, "title_play");
        var play = fixedHeight(UIKit.Node("play", current, new Vector2(640, 220)));
        UIKit.Text("text", play, new Vector2(360, 50), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(-120, 60));
        UIKit.Text("textForAnim", play, new Vector2(120, 50), "", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.Danger, new Vector2(80, 60));
        UIKit.Button(play, "btnStart", "", new Vector2(260, 90), KitButtonStyle.Success, new Vector2(-150, -50));
        var help = UIKit.IconButton(play, "btnHelp", "icon_help", 64f, new Vector2(260, 60)).SceneObject.RectTransform!;
        var tip = UIKit.Node("tip", help, new Vector2(200, 44), new Vector2(-150, 0));
        var tipImage = UIKit.Image("image", tip, new Vector2(200, 44), "tip_bg", UITheme.PanelLight).RectTransform!;
        UIKit.FillText("text", tipImage, "", UITheme.FontBody);
        var pool = UIKit.Node("pool", play, new Vector2(300, 90), new Vector2(160, -50));
        UIKit.Text("txtPool", pool, new Vector2(300, 40), "", UITheme.FontBody, position: new Vector2(0, 22));
        UIKit.Text("txtCoin", pool, new Vector2(300, 44), "", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.Amber, new Vector2(0, -22));

        title(current, "title_rank");
        ranking(current, "rank", withSelf: true);
        for (int d = 1; d <= 3; d++)
        {
            title(record, "title_rank" + d);
            ranking(record, "rank" + d, withSelf: false);
        }
        // The record page shows when its tab is chosen.
        record.Transform.Parent!.SceneObject.SetActive(false);

        // Added once the tree is complete: findNodes looks the nodes up a single time, so children
        // built after that lookup would stay unknown to the screen.
        root.SceneObject.AddComponent<UINebrixAreana>();
        ScreenTemplates.AddShowHide(root.SceneObject);
        return root.SceneObject;
    }

    // Rows of the layout groups keep the height they are built with.
    static RectTransform fixedHeight(RectTransform rt)
    {
        // SizeDelta is read once, so the node must have its final size before this call; a later
        // resize does not reach the layout element.
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = rt.SizeDelta.Y;
        le.MinHeight = rt.SizeDelta.Y;
        return rt;
    }

    static void title(RectTransform parent, string name)
    {
        var t = fixedHeight(UIKit.Node(name, parent, new Vector2(640, 56)));
        UIKit.AddImage(t, "title_bar", UITheme.PanelLight, raycast: false);
        UIKit.FillText("text", t, "", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.Cyan);
    }

    const float RowHeight = 64f;
    /// <summary>Height of the arena panel: the canvas less the lobby's top and bottom bars and a small margin.</summary>
    const float PanelHeight = Screen.DesignHeight - UITheme.TopBarHeight - UIMain.BottomBarHeight - 20;

    static RectTransform ranking(RectTransform parent, string name, bool withSelf)
    {
        // With the player's own row the height is 64 * 10.6 + 16 = 694.4, enough for the list
        // (544), the splitter (4), the own block (128) and two gaps of 4, 684 in all. "emptyRank"
        // needs no room of its own, since it is shown only when the other blocks are hidden.
        var rank = fixedHeight(UIKit.Node(name, parent, new Vector2(640, RowHeight * (MaxRows + (withSelf ? 2.6f : 0.2f)) + 16)));
        var col = rank.SceneObject.AddComponent<VerticalLayoutGroup>();
        col.Spacing = 4; col.ChildAlignment = TextAnchor.UpperCenter;
        col.ChildControlWidth = true; col.ChildControlHeight = false; col.ChildForceExpandWidth = true; col.ChildForceExpandHeight = false;
        var empty = fixedHeight(UIKit.Node("emptyRank", rank, new Vector2(640, 120)));
        UIKit.FillText("text", empty, "", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.TextDim);
        var other = fixedHeight(UIKit.Node("rankOther", rank, new Vector2(640, RowHeight * MaxRows + 4 * MaxRows)));
        var rows = other.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 4; rows.ChildAlignment = TextAnchor.UpperCenter;
        rows.ChildControlWidth = true; rows.ChildControlHeight = false; rows.ChildForceExpandWidth = true; rows.ChildForceExpandHeight = false;
        // One row is enough here: fillRows asks CreateFromWidget2 for as many as the ranking has,
        // up to MaxRows.
        row(other, "row");
        // The record rankings end here; drawRecord touches just "emptyRank" and "rankOther".
        if (!withSelf) return rank;
        fixedHeight(UIKit.Image("spliter", rank, new Vector2(640, 4), null, UITheme.Border).RectTransform!).SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var self = fixedHeight(UIKit.Node("rankSelf", rank, new Vector2(640, RowHeight * 2)));
        // This block has no layout group, so the row is moved to the upper half by hand and "desc"
        // to the lower. The row must stay the first child, because drawCurrentRank fills
        // GetChild(0).
        var r = row(self, "row");
        r.AnchoredPosition = new Vector2(0, RowHeight / 2);
        UIKit.Text("desc", self, new Vector2(620, RowHeight - 8), "", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.Amber, new Vector2(0, -RowHeight / 2));
        return rank;
    }

    /// <summary>
    /// The columns do not overlap: order spans -310 to -220, head -211 to -159, name -140 to 120
    /// and coin 140 to 300, inside a row from -320 to 320.
    /// </summary>
    static RectTransform row(RectTransform parent, string name)
    {
        var r = fixedHeight(UIKit.Node(name, parent, new Vector2(640, RowHeight)));
        UIKit.AddImage(r, "panel_row", UITheme.Row, raycast: false);
        UIKit.Text("order", r, new Vector2(90, RowHeight), "", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.Amber, new Vector2(-265, 0));
        // fillRow takes the first child of "head" and setHead looks for "image" below it, so this
        // nesting has to stay.
        var head = UIKit.Node("head", r, new Vector2(52, 52), new Vector2(-185, 0));
        var avatar = UIKit.Node("avatar", head, new Vector2(52, 52));
        UIKit.Image("image", avatar, new Vector2(52, 52), null, UITheme.PanelLight).RaycastTarget = false;
        UIKit.Text("name", r, new Vector2(260, RowHeight), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(-10, 0));
        UIKit.Text("coin", r, new Vector2(160, RowHeight), "", UITheme.FontBody, TextAnchor.MiddleRight, UITheme.Cyan, new Vector2(220, 0));
        return r;
    }
}
