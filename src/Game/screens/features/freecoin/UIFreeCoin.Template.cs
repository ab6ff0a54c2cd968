/*
 * Lays out the free-coin screen's node tree in code: dimmed backdrop, close button, scroll list
 * and video-ad block. BuildTemplate calls missionRow once, for a single row holding a single
 * milestone; initOneMission later clones that row for a room and the milestone for each mission.
 * The names given here are the paths the rest of the class looks up, such as "Slider/barArea" and
 * "btnBox/p/reached", so a rename has to be made on both sides.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class UIFreeCoin
{
    public const string s_state_reached = "sliderProgress_reached";
    /// <summary>Side of a milestone box: milestones at 5 and 10 of 50 along the bar lie 54 units apart and must not touch.</summary>
    public const float MilestoneSize = 52f;

    /// <summary>The mission list (one row template "widgetMission" with its milestone template) and the video-ad block.</summary>
    [Template("ui/UIFreeCoin")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIFreeCoin");
        UIKit.Image("bg", root, new Vector2(750, 1334), null, UITheme.Dimmer);
        var close = UIKit.IconButton(root, "btnClose", "icon_close", 72f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(1, 1);
        close.AnchoredPosition = new Vector2(-60, -150);
        var area = UIKit.Panel(root, "area", new Vector2(700, 900)).RectTransform!;
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(660, 420), 12f, new Vector2(0, 180));
        missionRow(scroll.Content!);
        var ad = UIKit.Panel(area, "ad", new Vector2(660, 300), new Vector2(0, -250)).RectTransform!;
        UIKit.Picture("icon", ad, new Vector2(120, 120), "icon_coin", UITheme.Amber, new Vector2(0, 50));
        // The label stays empty here; initAD writes the configured amount into it on each show.
        UIKit.Button(ad, "btnCoin2", "", new Vector2(300, 90), KitButtonStyle.Accent, new Vector2(0, -80));
        ScreenTemplates.AddShowHide(root.SceneObject);
        // Added after the nodes exist, so the lookups by name in resolve find a finished tree.
        root.SceneObject.AddComponent<UIFreeCoin>();
        return root.SceneObject;
    }

    static void missionRow(RectTransform content)
    {
        var row = UIKit.Node("widgetMission", content, new Vector2(640, 220));
        UIKit.AddImage(row, "panel_row", UITheme.Row, raycast: false);
        UIKit.Text("name", row, new Vector2(600, 50), "", UITheme.FontTitle, TextAnchor.MiddleLeft, UITheme.Text, new Vector2(0, 70));
        var slider = UIKit.ProgressBar(row, "Slider", new Vector2(540, 24), null, new Vector2(0, -10));
        var bar = UIKit.Stretch("barArea", slider.SceneObject.RectTransform!);
        var node = UIKit.Node("widgetNode", bar, new Vector2(MilestoneSize, 120));
        var nrt = node;
        // Anchored to the bar's left end at mid-height, so initOneMission can set x directly as
        // the distance along the bar.
        nrt.AnchorMin = nrt.AnchorMax = new Vector2(0, 0.5f);
        var txt = UIKit.Node("txt", node, new Vector2(MilestoneSize, 36), new Vector2(0, -60));
        UIKit.FillText("text", txt, "", UITheme.FontBody);
        var boxButton = UIKit.Button(node, "btnBox", "", new Vector2(MilestoneSize, MilestoneSize), KitButtonStyle.Neutral, new Vector2(0, 24));
        // The box picture is the button's look; the button itself only takes the press.
        boxButton.TargetGraphic!.Color = Color.Clear;
        var box = boxButton.SceneObject.RectTransform!;
        var p = box.Find("p")!.SceneObject;
        // The animator sits on "p", the parent of both box pictures, so the bounce scales the
        // pictures and leaves btnBox at its own size.
        p.AddComponent<Animator>().Controller = AnimatorController.FromClips(s_reachedClip);
        p.AddComponent<AnimatorHelper>();
        whenShipped(UIKit.AddImage(UIKit.Stretch("notReached", p.RectTransform!), "box_closed", UITheme.Muted, raycast: false));
        whenShipped(UIKit.AddImage(UIKit.Stretch("reached", p.RectTransform!), "box_reached", UITheme.Amber, raycast: false));
        // A child of the milestone, not of btnBox, so it can stay visible when a claimed box hides
        // its button.
        UIKit.Picture("opened", node, new Vector2(MilestoneSize, MilestoneSize), "box_opened", UITheme.Success, new Vector2(0, 24));
    }

    /// <summary>
    /// White lets a loaded sprite show its own colours; without a sprite the tint passed to
    /// AddImage stays.
    /// </summary>
    static void whenShipped(Image img)
    {
        if (img.Sprite != null) img.Color = Color.White;
    }

    // A reached box bounces until it is claimed.
    static readonly AnimationClip s_reachedClip = makeReached();

    static AnimationClip makeReached()
    {
        var clip = new AnimationClip(s_state_reached, 0.8f, loop: true);
        // The first and last keys are equal, so the loop restarts without a jump; the peak of 1.12
        // falls halfway.
        clip.AddTrack("", TrackProperty.Scale, new AnimationKey(0, Vector3.One), new AnimationKey(0.4f, new Vector3(1.12f, 1.12f, 1)), new AnimationKey(0.8f, Vector3.One));
        return clip;
    }
}
