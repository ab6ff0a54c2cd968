using System.Numerics;

namespace Nebrix.Gui;

public partial class UILoading
{
    /// <summary>The spinner: the graphic "area" (hidden until a wait has lasted a second) turning by its state "uiloading_loading". It takes no input.</summary>
    [Template("ui/UILoading")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UILoading");
        var area = UIKit.Image("area", root, new Vector2(120, 120), "spinner", UITheme.Cyan);
        area.RaycastTarget = false;
        if (area.Sprite != null) area.Color = Color.White;
        var animator = area.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(AnimationClip.Load("ui/" + s_loadingState));
        area.SceneObject.AddComponent<AnimatorHelper>();
        area.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<UILoading>();
        return root.SceneObject;
    }
}
