using System.Numerics;
using Game.Tests.App;
using Nebrix.Engine;

namespace Game.Tests.Screens;

/// <summary>A screen component that records its hooks and lifecycle calls.</summary>
public class TestScreen : UIBase
{
    public readonly List<string> Calls = new();
    public int Count(string call) => Calls.Count(c => c == call);

    protected override void Awake() => Calls.Add("Awake");
    protected override void Start() => Calls.Add("Start");
    public override void OnBeforeShow() => Calls.Add("OnBeforeShow");
    public override void OnAfterShow() => Calls.Add("OnAfterShow");
    public override void OnAfterHide() => Calls.Add("OnAfterHide");
    public override void OnRepeateTime() => Calls.Add("OnRepeateTime");
    public override void OnBack() => Calls.Add("OnBack");
}

/// <summary>
/// The game scene on the headless host after its first frame (the screen manager exists), a fixed-advance font,
/// the show and hide sounds recorded, and test templates: "test/plain" (no animation), "test/anim" (the show
/// and hide animations), "test/hideonly" (only the hide animation), "test/nobase" (no screen component).
/// </summary>
public abstract class UIFixture : AppFixture
{
    readonly RecordingAudioDevice _audio = new();
    protected readonly global::Nebrix.Shell.APP App;

    public const string Plain = "test/plain", Anim = "test/anim", HideOnly = "test/hideonly", NoBase = "test/nobase";

    protected UIFixture()
    {
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        Audio.Use(_audio);
        Templates.Register(Plain, p => Screen(p, "Plain", show: false, hide: false));
        Templates.Register(Anim, p => Screen(p, "Anim", show: true, hide: true));
        Templates.Register(HideOnly, p => Screen(p, "HideOnly", show: false, hide: true));
        Templates.Register(NoBase, p => UIKit.Stretch("NoBase", p).SceneObject);
        App = BuildScene();
        Host.Frame();
        _audio.Clear();
    }

    public override void Dispose()
    {
        Audio.Shutdown();
        base.Dispose();
    }

    static SceneObject Screen(Transform parent, string name, bool show, bool hide)
    {
        var root = ScreenTemplates.Root(parent, name);
        if (show || hide)
        {
            ScreenTemplates.AddShowHide(root.SceneObject);
            if (!show || !hide)
            {
                var animator = root.SceneObject.GetComponent<Animator>()!;
                animator.Controller = AnimatorController.FromClips(AnimationClip.Load("ui/" + (show ? "UIShow" : "UIHide")));
            }
        }
        // A button in the middle of the screen, for input tests.
        UIKit.Button(root, "btn", "btn", new Vector2(200, 80));
        root.SceneObject.AddComponent<TestScreen>();
        return root.SceneObject;
    }

    protected static UIManager Mgr => UIManager.Instance;

    /// <summary>The show and hide sounds played since the scene's first frame, by their ids.</summary>
    protected IReadOnlyList<string> Sounds => _audio.Calls.Where(c => c.StartsWith("sound play ", StringComparison.Ordinal))
        .Select(c => c.Contains("openUI") ? "ui_showUI" : c.Contains("closeUI") ? "ui_hideUI" : c).ToList();

    protected void ClearSounds() => _audio.Clear();

    /// <summary>Points a registered screen at a test template, keeping its layer and flags.</summary>
    protected static UIInfo Use(UI key, string path)
    {
        var info = Mgr.GetUIInfo(key)!;
        info.m_path = path;
        return info;
    }

    protected static TestScreen? Screen(UI key) => Mgr.GetUI(key) as TestScreen;

    protected static UIInfo.Status Status(UI key) => Mgr.GetUIInfo(key)!.m_status;

    /// <summary>Shows a screen and runs frames until its show has ended.</summary>
    protected void ShowAndSettle(UI key, Action<UIBase>? loaded = null, Action<UIBase>? hidden = null)
    {
        Mgr.ShowUI(key, loaded, hidden);
        for (int i = 0; i < 120 && Status(key) != UIInfo.Status.isNormal; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isNormal, Status(key));
    }

    protected Vector2 ScreenPoint(Transform t) => App.m_trCanvas.SceneObject.GetComponent<Canvas>()!.WorldToScreenPoint(t.Position);
}
