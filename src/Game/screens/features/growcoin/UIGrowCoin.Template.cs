using System.Numerics;

namespace Nebrix.Screens;

public partial class UIGrowCoin
{
    public const int CoinsDown = 6, CoinsUp = 6;

    /// <summary>The tree with its coin spots, the level label, the countdown line and the two-line typed tip.</summary>
    [Template("ui/UIGrowCoin")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIGrowCoin");
        // The tree has no panel of its own: a darker backdrop keeps the lobby's level card from showing through it.
        UIKit.Image("bg", root, new Vector2(750, 1334), null, new Color(UITheme.Dimmer.R, UITheme.Dimmer.G, UITheme.Dimmer.B, 0.88f));
        var close = UIKit.IconButton(root, "btnClose", "icon_close", 72f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(1, 1);
        close.AnchoredPosition = new Vector2(-60, -150);
        var area = UIKit.Stretch("area", root);
        // Between the top bar and the lobby's bottom bar: the tree above, the two tip lines below it.
        var show = UIKit.Node("show", area, new Vector2(600, 600), new Vector2(0, 170));
        var nebrix = UIKit.Node("nebrix", show, new Vector2(600, 600));
        UIKit.Picture("trunk", nebrix, new Vector2(110, 200), "tree_trunk", new Color(0.45f, 0.3f, 0.15f, 1), new Vector2(0, -120));
        // The crown is the button: a press anywhere on the tree collects.
        var crownButton = UIKit.Button(nebrix, "btn", "", new Vector2(520, 380), KitButtonStyle.Success, new Vector2(0, 60));
        var crown = (Image)crownButton.TargetGraphic!;
        crown.Sprite = UIKit.GetSprite("tree_crown") ?? crown.Sprite;
        crown.Type = ImageType.Simple;
        var btn = crownButton.SceneObject.RectTransform!;
        var down = UIKit.Node("coins_down", btn, new Vector2(520, 200), new Vector2(0, -90));
        var up = UIKit.Node("coins_up", btn, new Vector2(520, 200), new Vector2(0, 90));
        for (int i = 0; i < CoinsDown; i++) coin(down, "coin" + i, new Vector2(-200 + i * 80, (i % 2) * 30));
        for (int i = 0; i < CoinsUp; i++) coin(up, "coin" + i, new Vector2(-200 + i * 80, (i % 2) * -30));
        var fly = UIKit.Node("flyCoin", btn, new Vector2(10, 10));
        UIKit.Picture("coin", fly, new Vector2(56, 56), "icon_coin", UITheme.Amber);
        UIKit.Text("lv", btn, new Vector2(200, 50), "", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.Amber, new Vector2(0, 220));
        var descBg = UIKit.Image("desc_bg", nebrix, new Vector2(560, 90), "panel_row", UITheme.Row, new Vector2(0, -270)).RectTransform!;
        UIKit.FillText("desc", descBg, "", UITheme.FontBody);
        var tips = UIKit.Node("tips", area, new Vector2(640, 370), new Vector2(0, -345));
        WidgetMascot.s_build(tips, "mascot", new Vector2(-250, 0));
        for (int i = 1; i <= 2; i++)
        {
            var line = UIKit.Node("txt" + i, tips, new Vector2(480, 180), new Vector2(60, i == 1 ? 92 : -92));
            UIKit.FillText("text", line, "", UITheme.FontBody, TextAnchor.MiddleLeft);
        }
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIGrowCoin>();
        return root.SceneObject;
    }

    // A slow sway on the spot; each coin starts it at a random point so they do not move in step.
    static readonly AnimationClip s_sway = makeSway();

    static AnimationClip makeSway()
    {
        var clip = new AnimationClip(s_state_coinInTree, 2f, loop: true);
        clip.AddTrack("", TrackProperty.Rotation, new AnimationKey(0, new Vector3(0, 0, -8)), new AnimationKey(1, new Vector3(0, 0, 8)), new AnimationKey(2, new Vector3(0, 0, -8)));
        return clip;
    }

    static void coin(RectTransform parent, string name, Vector2 at)
    {
        var img = UIKit.Picture(name, parent, new Vector2(56, 56), "icon_coin", UITheme.Amber, at);
        img.SceneObject.AddComponent<Animator>().Controller = AnimatorController.FromClips(s_sway);
        img.SceneObject.AddComponent<AnimatorHelper>();
    }
}
