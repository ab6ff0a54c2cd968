using System.Numerics;

namespace Nebrix.CardRoom;

/// <summary>
/// The banner over the table at the end of a hand: "area/win" or "area/lose" plays its clip with sound and
/// voice and hides both parts at the clip's "moveout"; the banner screen itself stays.
/// </summary>
public partial class UIWinOrLose : UIBase
{
    public Transform? m_trArea;
    public const string s_anim = "UIWinOrLose";

    /// <summary>The sounds of the last banner, in order (tests read this; the headless host plays nothing).</summary>
    internal readonly List<AudioName> m_sounds = new();

    bool m_found;

    // The screen manager runs the show steps on the inactive copy, before it wakes: nodes are found on first need.
    protected override void Awake()
    {
        base.Awake();
        findNodes();
    }

    void findNodes()
    {
        if (m_found) return;
        m_found = true;
        m_trArea = Transform.Find("area");
        TextHelper.SetText(m_trArea, "win/Text/Text", LanLogic.Instance.Get("ui_youWin"));
        TextHelper.SetText(m_trArea, "lose/Text/Text", LanLogic.Instance.Get("ui_youLose"));
    }

    void showPart(bool win)
    {
        findNodes();
        m_trArea?.Find("win")?.SceneObject.SetActive(win);
        m_trArea?.Find("lose")?.SceneObject.SetActive(!win);
    }

    void hideParts()
    {
        findNodes();
        m_trArea?.Find("win")?.SceneObject.SetActive(false);
        m_trArea?.Find("lose")?.SceneObject.SetActive(false);
    }

    public override void OnBeforeShow() => hideParts();

    public override void OnAfterHide() { }

    static bool isMale() => DataPlayerInfo.Instance.IsMale();

    void play(AudioName id)
    {
        m_sounds.Add(id);
        AudioManager.Instance?.PlaySound(id, 100);
    }

    void playPart(bool win)
    {
        var anim = m_trArea?.Find(win ? "win" : "lose")?.SceneObject.GetComponent<AnimatorHelper>();
        if (anim == null) { Log.Error("UIWinOrLose no animation on " + (win ? "win" : "lose")); return; }
        anim.Play(s_anim, -1, 0);
        anim.SetCallback(AnimatorHelper.s_key_moveout, _ => hideParts(), true);
    }

    public void ShowWin()
    {
        m_sounds.Clear();
        showPart(true);
        playPart(true);
        play(AudioName.game_win);
        play(Voice(true, isMale(), Rand.Range(0, 100)));
        TellPlayerMark.Instance.m_winSeq++;
    }

    public void ShowLose()
    {
        m_sounds.Clear();
        showPart(false);
        playPart(false);
        play(Voice(false, isMale(), Rand.Range(0, 100)));
    }

    /// <summary>The voice of a banner for a roll of 0..99: below 50 the first voice, else the second.</summary>
    public static AudioName Voice(bool win, bool male, int roll)
    {
        bool first = roll < 50;
        if (win) return male ? (first ? AudioName.game_male_win1 : AudioName.game_male_win2) : (first ? AudioName.game_female_win1 : AudioName.game_female_win2);
        return male ? (first ? AudioName.game_male_lose1 : AudioName.game_male_lose2) : (first ? AudioName.game_female_lose1 : AudioName.game_female_lose2);
    }

    [Template("ui/UIWinOrLose")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIWinOrLose");
        var area = UIKit.Stretch("area", root);
        foreach (var (name, color) in new[] { ("win", UITheme.Amber), ("lose", UITheme.Muted) })
        {
            var part = UIKit.Image(name, area, new Vector2(560, 160), "panel", color, new Vector2(0, 120));
            part.RaycastTarget = false;
            var t = UIKit.Node("Text", part.RectTransform!, new Vector2(520, 120));
            UIKit.Text("Text", t, new Vector2(520, 120), "", UITheme.FontTitle);
            // The clip scales the part in and out and fades it through its own canvas group.
            part.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            part.SceneObject.AddComponent<UIAlpha>();
            part.SceneObject.AddComponent<Animator>().Controller = AnimatorController.FromClips(AnimationClip.Load("ui/" + s_anim));
            part.SceneObject.AddComponent<AnimatorHelper>();
        }
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        root.SceneObject.AddComponent<UIWinOrLose>();
        return root.SceneObject;
    }
}
