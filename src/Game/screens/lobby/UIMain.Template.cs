using System.Numerics;

namespace Nebrix.Screens;

public partial class UIMain
{
    static readonly Color s_red = new(1f, 0.38f, 0.4f, 1f);
    static readonly Color s_yellow = new(1f, 0.8f, 0.3f, 1f);
    static readonly Color s_blue = new(0.35f, 0.75f, 1f, 1f);

    /// <summary>Height of one level's slot on the map: planet and card above, a foot of two rows of tags below.</summary>
    public const float SlotHeight = 300f;
    /// <summary>Height of the feature buttons' bar along the bottom; screens over the lobby keep their controls above it.</summary>
    public const float BottomBarHeight = 130f;
    const float TagHeight = 24f, TagGap = 4f, TagPadding = 10f;
    const int TagFontSize = 16;
    static readonly Vector2 s_planet = new(-200, 30);

    /// <summary>
    /// The lobby: the map "area/levels/ScrollView_v" (slot template first in its content), the three level-node
    /// templates under "area/levels/template" and the quick bar "area/levels/quick" at the right.
    /// </summary>
    [Template("ui/UIMain")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIMain");
        UIKit.AddImage(UIKit.Stretch("bg", root), null, UITheme.Backdrop, raycast: false);
        var area = UIKit.Stretch("area", root);
        var levels = UIKit.Stretch("levels", area);

        var scroll = UIKit.ScrollList(levels, "ScrollView_v", new Vector2(600, 1040), 0f, new Vector2(-55, -90));
        scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0, 0, 380, 380);
        UIKit.Node("slot", scroll.Content, new Vector2(600, SlotHeight)).SceneObject.SetActive(false);

        var templates = UIKit.Node("template", levels, new Vector2(600, SlotHeight));
        levelNode(templates, "item_red1", s_red);
        levelNode(templates, "item_yellow1", s_yellow);
        levelNode(templates, "item_blue1", s_blue);

        quickBar(levels);
        bottomBar(area);
        var close = UIKit.IconButton(root, "btnClose", "icon_close", 64f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(0, 1);
        close.AnchoredPosition = new Vector2(50, -170);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIMain>();
        return root.SceneObject;
    }

    static void levelNode(Transform parent, string name, Color tint)
    {
        var node = UIKit.Node(name, parent, new Vector2(600, SlotHeight));
        var d2 = UIKit.Stretch("2d", node);
        var circle = UIKit.Image("circle", d2, new Vector2(240, 240), "soft_dot", new Color(tint.R, tint.G, tint.B, 0.55f), s_planet);
        circle.RaycastTarget = false;
        var btn = UIKit.Button(d2, "btn", "", new Vector2(150, 150), KitButtonStyle.Primary, s_planet);
        var img = btn.SceneObject.GetComponent<Image>()!;
        // Blue planets use the blue node as drawn; yellow and red ones the amber node, the red one tinted.
        bool blue = name == "item_blue1";
        img.Sprite = UIKit.GetSprite(blue ? "level_node" : "level_node_current");
        img.Color = img.Sprite == null ? tint : name == "item_red1" ? new Color(1f, 0.5f, 0.5f, 1f) : Color.White;
        var num = btn.Transform.Find("p/text")!.SceneObject.GetComponent<Text>()!;
        num.FontSize = UITheme.FontTitle;
        var edge = UIKit.Image("edge", d2, new Vector2(186, 186), "ring", UITheme.Amber, s_planet);
        edge.RaycastTarget = false;
        // A locked planet is dimmed lightly and carries the lock as a badge at its lower right, so its number
        // still reads through the veil instead of hiding under the lock.
        var lockImg = UIKit.Image("lock", d2, new Vector2(56, 56), "icon_lock", UITheme.Text, s_planet + new Vector2(58, -58));
        lockImg.RaycastTarget = false;
        var lockDim = UIKit.Image("shade", lockImg.RectTransform!, new Vector2(150, 150), "circle", new Color(0, 0, 0.05f, 0.3f), new Vector2(-58, 58));
        lockDim.RaycastTarget = false;
        lockDim.Transform.SetAsFirstSibling();

        var select = UIKit.Panel(d2, "select", new Vector2(330, 160), new Vector2(115, 58)).RectTransform!;
        var up = UIKit.Node("up", select, new Vector2(310, 48), new Vector2(0, 48));
        UIKit.Text("txt", up, new Vector2(310, 44), "", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.Amber);
        var down = UIKit.Node("down", select, new Vector2(310, 96), new Vector2(0, -26));
        foreach (var desc in new[] { "desc_finished", "desc_notFinished" })
        {
            var d = UIKit.Node(desc, down, new Vector2(310, 96));
            UIKit.Text("text", d, new Vector2(300, 32), "", UITheme.FontSmall, TextAnchor.MiddleCenter, UITheme.Text).Transform.LocalPosition = new Vector3(0, 26, 0);
            var t2 = UIKit.Text("text2", d, new Vector2(300, 56), "", 18, TextAnchor.UpperCenter, UITheme.TextDim);
            t2.Transform.LocalPosition = new Vector3(0, -18, 0);
        }
        UIKit.Button(d2, "btnStart", "", new Vector2(200, 58), KitButtonStyle.Accent, new Vector2(115, -58));

        // The tags fill rows across the slot's foot, below the start button (laid out when filled).
        var tags = UIKit.Node("tags", d2, new Vector2(600, 2 * TagHeight + TagGap), new Vector2(0, -SlotHeight / 2 + TagHeight + TagGap));
        var tag = UIKit.Image("tag", tags, new Vector2(96, TagHeight), "round_rect", new Color(tint.R * 0.4f, tint.G * 0.4f, tint.B * 0.5f, 0.95f));
        tag.RaycastTarget = false;
        UIKit.FillText("text", tag.RectTransform!, "", TagFontSize, TextAnchor.MiddleCenter, UITheme.Text);

        var animator = d2.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(selectionClip(s_selectStart, true), selectionClip(s_unselect, false));
        animator.Enabled = false;
        d2.SceneObject.AddComponent<AnimatorHelper>();
    }

    // The selection parts appear (or go) with the state; the card pops in.
    static AnimationClip selectionClip(string name, bool show)
    {
        var clip = new AnimationClip(name, 0.2f);
        foreach (var part in new[] { "select", "btnStart", "edge", "circle" })
            clip.AddTrack(part, TrackProperty.Active, new AnimationKey(0, show ? 1 : 0));
        if (show) clip.AddTrack("select", TrackProperty.Scale, new AnimationKey(0, new Vector3(0.6f, 0.6f, 1)), new AnimationKey(0.2f, Vector3.One));
        return clip;
    }

    static void quickBar(Transform levels)
    {
        var quick = UIKit.Node("quick", levels, new Vector2(90, 420), new Vector2(315, -40));
        UIKit.IconButton(quick, "up", "icon_arrow_up", 76, new Vector2(0, 150));
        UIKit.IconButton(quick, "middle", "icon_home", 76, new Vector2(0, 50));
        UIKit.IconButton(quick, "down", "icon_arrow_down", 76, new Vector2(0, -50));
        var jump = UIKit.IconButton(quick, "jump", "icon_edit", 76, new Vector2(0, -150)).SceneObject.RectTransform!;
        var panel = UIKit.Panel(jump, "jumpPanel", new Vector2(380, 230), new Vector2(-230, 0)).RectTransform!;
        panel.Pivot = new Vector2(1, 0.5f);
        panel.AnchoredPosition = new Vector2(-50, 0);
        UIKit.Text("label", panel, new Vector2(350, 40), "", UITheme.FontSmall, TextAnchor.MiddleCenter).Transform.LocalPosition = new Vector3(0, 70, 0);
        UIKit.InputField(panel, "InputField", new Vector2(300, 60), "", false, new Vector2(0, 5));
        UIKit.Button(panel, "btnGreen", "", new Vector2(200, 60), KitButtonStyle.Success, new Vector2(0, -72));
    }

    static readonly string[] s_bottomIcons = { "icon_tree", "icon_notice", "icon_mail", "icon_feedback", "icon_rank", "icon_gift", "icon_calendar", "icon_cards" };

    // The feature buttons along the bottom: each an icon "p/icon", a caption "p/text" and a red point "p/redPoint"
    // with its count "text"; the arena button also carries the lock mark "p/lock".
    static void bottomBar(Transform area)
    {
        var btns = UIKit.Node("btns", area, new Vector2(750, BottomBarHeight));
        btns.AnchorMin = new Vector2(0, 0); btns.AnchorMax = new Vector2(1, 0); btns.Pivot = new Vector2(0.5f, 0);
        btns.SizeDelta = new Vector2(0, BottomBarHeight); btns.AnchoredPosition = Vector2.Zero;
        UIKit.AddImage(btns, null, new Color(0.03f, 0.05f, 0.14f, 0.92f));
        int n = s_bottomButtons.Length;
        const float step = 92f;
        for (int i = 0; i < n; i++)
        {
            var b = UIKit.Button(btns, s_bottomButtons[i].name, "", new Vector2(86, 110), KitButtonStyle.Neutral, new Vector2((i - (n - 1) / 2f) * step, 0));
            var p = b.Transform.Find("p")!;
            var text = p.Find("text")!.SceneObject.RectTransform!;
            text.AnchorMin = new Vector2(0, 0); text.AnchorMax = new Vector2(1, 0); text.Pivot = new Vector2(0.5f, 0);
            // Room for two lines of the smallest caption size below the icon.
            text.SizeDelta = new Vector2(-6, 38); text.AnchoredPosition = new Vector2(0, 4);
            text.SceneObject.GetComponent<Text>()!.FontSize = CaptionSize;
            var icon = UIKit.Image("icon", p, new Vector2(56, 56), s_bottomIcons[i], UITheme.Text, new Vector2(0, 16));
            icon.RaycastTarget = false;
            if (s_bottomButtons[i].name == "btnNebrixAreana")
            {
                var lockImg = UIKit.Image("lock", p, new Vector2(40, 40), "icon_lock", UITheme.Text, new Vector2(26, 26));
                lockImg.RaycastTarget = false;
                lockImg.SceneObject.SetActive(false);
            }
            var rp = UIKit.Image("redPoint", p, new Vector2(34, 34), "redpoint", UITheme.Danger, new Vector2(32, 40));
            rp.RaycastTarget = false;
            if (rp.Sprite != null) rp.Color = Color.White;
            UIKit.FillText("text", rp.RectTransform!, "", 16, TextAnchor.MiddleCenter, UITheme.Text);
            rp.SceneObject.SetActive(false);
        }
    }
}
