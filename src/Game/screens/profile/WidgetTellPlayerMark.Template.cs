/*
 * Builds the rate-the-game pop-up in code: a dimmed root with a panel, a question and two buttons,
 * their texts left empty. WidgetTellPlayerMark is added last, because its Awake fills those texts
 * by path and plays "show" through the AnimatorHelper, so nodes and animation parts must already
 * exist.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class WidgetTellPlayerMark
{
    /// <summary>The pop-up: a panel "p" with the question "text", cancel "btnPurple" and confirm "btnYellow"; the state "show".</summary>
    [Template(TemplatePath)]
    static SceneObject BuildTemplate(Transform parent)
    {
        UIBindings.Install();
        var root = UIKit.Stretch("WidgetTellPlayerMark", parent);
        UIKit.Dimmer(root, "bg");
        var p = UIKit.Panel(root, "p", new Vector2(600, 380)).RectTransform!;
        UIKit.Text("text", p, new Vector2(540, 180), "", UITheme.FontBody, TextAnchor.MiddleCenter, position: new Vector2(0, 60));
        UIKit.Button(p, "btnPurple", "", new Vector2(230, 88), KitButtonStyle.Neutral, new Vector2(-130, -110));
        // Centres at -130 and 130 with a width of 230 leave a gap of 30 between the buttons.
        UIKit.Button(p, "btnYellow", "", new Vector2(230, 88), KitButtonStyle.Accent, new Vector2(130, -110));
        root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<UIAlpha>();
        var animator = root.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(AnimationClip.Load("ui/show"));
        root.SceneObject.AddComponent<AnimatorHelper>();
        root.SceneObject.AddComponent<WidgetTellPlayerMark>();
        return root.SceneObject;
    }
}
