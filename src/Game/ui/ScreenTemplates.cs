namespace Nebrix.Gui;

/// <summary>What every screen template's root carries: the show and hide animations and the screen's fade.</summary>
public static class ScreenTemplates
{
    public const string s_showState = "UIShow";
    public const string s_hideState = "UIHide";

    /// <summary>
    /// Gives a screen root the states "UIShow" and "UIHide" (built-in clips "ui/UIShow" and "ui/UIHide", each
    /// raising "moveout" at its end), a canvas group the clips fade, and the animation component.
    /// </summary>
    public static AnimatorHelper AddShowHide(SceneObject root)
    {
        if (root.GetComponent<CanvasGroup>() == null) root.AddComponent<CanvasGroup>();
        if (root.GetComponent<UIAlpha>() == null) root.AddComponent<UIAlpha>();
        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(AnimationClip.Load("ui/" + s_showState), AnimationClip.Load("ui/" + s_hideState));
        return root.GetComponent<AnimatorHelper>() ?? root.AddComponent<AnimatorHelper>();
    }

    /// <summary>A screen root filling its layer, with the text and button bindings on every kit part built below it.</summary>
    public static RectTransform Root(Transform parent, string name)
    {
        UIBindings.Install();
        return UIKit.Stretch(name, parent);
    }
}
