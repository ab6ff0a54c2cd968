using System.Numerics;

namespace Nebrix.Gui;

/// <summary>The talking mascot: "speak" moves its "tongue" and each "movein" event moos.</summary>
public class WidgetMascot : Behaviour
{
    static readonly AudioName[] s_voices = { AudioName.effect_cow1, AudioName.effect_cow2, AudioName.effect_cow3 };

    Transform? tongue => Transform.Find("tongue");

    protected override void Awake() => tongue?.SceneObject.SetActive(false);

    public void StartSpeak()
    {
        var anim = GetComponent<AnimatorHelper>();
        anim?.Play("speak", -1, 0);
        tongue?.SceneObject.SetActive(true);
        anim?.SetCallback("movein", _ => AudioManager.Instance?.PlaySound(s_voices[Rand.Range(0, s_voices.Length)], 100), true);
    }

    public void StopSpeak()
    {
        GetComponent<AnimatorHelper>()?.Stop();
        tongue?.SceneObject.SetActive(false);
    }

    /// <summary>The mascot's node for the screens that carry one: a head with its "tongue" and the clip "speak".</summary>
    public static SceneObject s_build(Transform parent, string name, Vector2 position)
    {
        var head = UIKit.Picture(name, parent, new Vector2(140, 140), "mascot", UITheme.PanelLight, position);
        // The mouth sits over the face's own closed mouth and opens and shuts as it talks.
        UIKit.Picture("tongue", head.RectTransform!, new Vector2(30, 20), "mascot_mouth", UITheme.Danger, new Vector2(0, -33));
        head.SceneObject.AddComponent<Animator>().Controller = AnimatorController.FromClips(AnimationClip.Load("ui/speak"));
        head.SceneObject.AddComponent<AnimatorHelper>();
        head.SceneObject.AddComponent<WidgetMascot>();
        return head.SceneObject;
    }
}
