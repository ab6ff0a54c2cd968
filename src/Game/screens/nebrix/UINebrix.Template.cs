using System.Numerics;

namespace Nebrix.Screens;

public partial class UINebrix
{
    /// <summary>
    /// The in-level display: "btnClose" at the top right, the counters "area/heart", "area/score", "area/cadan"
    /// (each with "text") under the top bar, the unused "area/fullScreen", and the guide layer "area/guide" with
    /// "btnBG", "tips" and the pointer targets "boss" and "player" (each with "btn").
    /// </summary>
    [Template("ui/UINebrix")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UINebrix");
        var area = UIKit.Stretch("area", root);
        counter(area, "heart", "icon_heart_red", new Vector2(-250, 500));
        counter(area, "score", "star_on", new Vector2(-40, 500));
        counter(area, "cadan", "soft_dot", new Vector2(170, 500));
        UIKit.Stretch("fullScreen", area);

        var guide = UIKit.Stretch("guide", area);
        var bg = UIKit.Button(guide, "btnBG", "", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        var bgImg = bg.SceneObject.GetComponent<Image>()!;
        bgImg.Sprite = null;
        bgImg.Color = new Color(0, 0, 0.03f, 0.55f);
        var tips = UIKit.Panel(guide, "tips", new Vector2(620, 140), new Vector2(0, -380)).RectTransform!;
        UIKit.Text("text", tips, new Vector2(580, 110), "", UITheme.FontBody, TextAnchor.MiddleCenter);
        pointer(guide, "boss", 220);
        pointer(guide, "player", 130);

        UIKit.IconButton(root, "btnClose", "icon_pause", 76, new Vector2(320, 500));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UINebrix>();
        return root.SceneObject;
    }

    static void counter(Transform area, string name, string icon, Vector2 position)
    {
        var rt = UIKit.Image(name, area, new Vector2(190, 64), "round_rect", new Color(0.05f, 0.08f, 0.2f, 0.85f), position).RectTransform!;
        rt.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var ic = UIKit.Image("icon", rt, new Vector2(44, 44), icon, name == "cadan" ? UITheme.Cyan : UITheme.Amber, new Vector2(-62, 0));
        ic.RaycastTarget = false;
        if (ic.Sprite != null && name == "heart") ic.Color = Color.White;
        // The number grows from its left edge, right of the icon, and its shake stays clipped to the counter's
        // own pill, so a shaking count never covers its icon or the next counter.
        rt.SceneObject.AddComponent<RectMask>();
        var text = UIKit.Text("text", rt, new Vector2(120, 44), "0", UITheme.FontBody, TextAnchor.MiddleLeft).RectTransform!;
        text.Pivot = new Vector2(0, 0.5f);
        text.AnchoredPosition = new Vector2(-32, 0);
    }

    // A ring around the highlighted thing with a button inside it; a wrong press makes the ring pulse.
    static void pointer(Transform guide, string name, float size)
    {
        var rt = UIKit.Node(name, guide, new Vector2(size, size));
        var ring = UIKit.Image("ring", rt, new Vector2(size, size), "ring", UITheme.Amber);
        ring.RaycastTarget = false;
        var btn = UIKit.Button(rt, "btn", "", new Vector2(size * 0.8f, size * 0.8f));
        var img = btn.SceneObject.GetComponent<Image>()!;
        img.Sprite = UIKit.GetSprite("circle");
        img.Color = new Color(1f, 0.75f, 0.2f, 0.25f);
        var clip = new AnimationClip(s_wrongClick, 0.4f);
        clip.AddTrack("ring", TrackProperty.Scale, new AnimationKey(0, Vector3.One), new AnimationKey(0.15f, new Vector3(1.3f, 1.3f, 1)), new AnimationKey(0.4f, Vector3.One));
        var animator = rt.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(clip);
        animator.Enabled = false;
        rt.SceneObject.AddComponent<AnimatorHelper>();
    }
}
