/*
 * Builds the node tree that WidgetCountdown drives; its find() looks up the AnimatorHelper at "p"
 * and the TextHelper at "p/text", so these names and places must match.
 */
using System.Numerics;

namespace Nebrix.Gui;

public partial class WidgetCountdown
{
    /// <summary>The countdown: a large number "p/text" in the middle of the canvas; "p" plays the clip "one".</summary>
    [Template(Tools.Widget.s_pathCountdown)]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "WidgetCountdown");
        var p = UIKit.Node("p", root, new Vector2(300, 300));
        UIKit.Text("text", p, new Vector2(300, 300), "", 200, TextAnchor.MiddleCenter, UITheme.Amber);
        var animator = p.SceneObject.AddComponent<Animator>();
        // The clip comes from s_anim, the name showStep() checks and plays; without it the count
        // falls back to timed steps.
        animator.Controller = AnimatorController.FromClips(AnimationClip.Load("ui/" + s_anim));
        p.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        p.SceneObject.AddComponent<UIAlpha>();
        p.SceneObject.AddComponent<AnimatorHelper>();
        root.SceneObject.AddComponent<WidgetCountdown>();
        return root.SceneObject;
    }
}
