using System.Numerics;

namespace Nebrix.Gui;

/// <summary>The tutorial overlay: a full-screen catcher behind one highlighted button the player must press.</summary>
public partial class DlgTuto : UIBase
{
    public Transform? m_trBG;
    // A highlight asked for from the first show's after-load callback comes before the start.
    bool m_forceClickShown;

    public static DlgTuto? GetSelf() => UIManager.Instance.GetUI(UI.DlgTuto) as DlgTuto;

    protected override void Start()
    {
        m_trBG ??= Transform.FindChecked("btnBG");
        if (!m_forceClickShown) hideAll();
    }

    /// <summary>Hides every direct child of the overlay (the manager's dimmer stays with the screen).</summary>
    public void hideAll()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.SceneObject.Name != s_dimmerName) c.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Highlights a button at the world position (isup: the hint glow above it, else below) and runs callback
    /// when it is pressed; a press beside it flashes the warning glow.
    /// </summary>
    public void ShowForceClick(Vector3 position, bool isup, Action? callback)
    {
        var force = Transform.Find("forceClick");
        m_trBG ??= Transform.FindChecked("btnBG");
        m_forceClickShown = true;
        m_trBG?.SceneObject.SetActive(true);
        if (force == null)
        {
            Log.Error("no forceClick " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        force.SceneObject.SetActive(true);
        force.Position = new Vector3(position.X, position.Y, force.Position.Z);
        var glows = force.Find("effect_forceClick");
        if (glows != null) glows.LocalScale = new Vector3(1, isup ? 1 : -1, 1);
        m_trBG?.SceneObject.GetComponent<ButtonHelper>()?.SetListener(() =>
            force.FindComponent<AnimatorHelper>("effect_forceClick/glow02")?.Play("warn", -1, 0));
        force.FindComponent<AnimatorHelper>("effect_forceClick/glow01")?.Play("idle", -1, 0);
        force.FindComponent<ButtonHelper>("btn")?.SetListener(() =>
        {
            hideAll();
            callback?.Invoke();
        });
    }

    [Template("ui/DlgTuto")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgTuto");
        var bg = UIKit.Stretch("btnBG", root);
        var bgImg = UIKit.AddImage(bg, null, new Color(0, 0, 0, 0.01f));
        var bgBtn = bg.SceneObject.AddComponent<Button>();
        bgBtn.TargetGraphic = bgImg;
        bgBtn.Transition = Transition.None;
        UIKit.ButtonCreated?.Invoke(bgBtn);
        bg.SceneObject.GetComponent<ButtonHelper>()!.m_blockTime = 0;
        var force = UIKit.Node("forceClick", root, new Vector2(200, 200));
        var effect = UIKit.Stretch("effect_forceClick", force);
        glow(effect, "glow01", "idle");
        glow(effect, "glow02", "warn");
        var btn = UIKit.Node("btn", force, new Vector2(200, 200));
        var img = UIKit.AddImage(btn, null, new Color(1, 1, 1, 0.01f));
        var b = btn.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Transition = Transition.None;
        UIKit.ButtonCreated?.Invoke(b);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgTuto>();
        return root.SceneObject;
    }

    static void glow(RectTransform parent, string name, string clip)
    {
        // A ring of light around the button, wide enough to clear a wide button's ends; its middle is clear.
        var g = UIKit.Image(name, parent, new Vector2(280, 280), "glow_ring", UITheme.Cyan);
        g.RaycastTarget = false;
        g.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        g.SceneObject.AddComponent<UIAlpha>();
        g.SceneObject.AddComponent<Animator>().Controller = AnimatorController.FromClips(AnimationClip.Load("ui/" + clip));
        g.SceneObject.AddComponent<AnimatorHelper>();
    }
}
