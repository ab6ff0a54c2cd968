/*
 * Shows the numbers the running level pushes in, and turns presses on the display into pause, quit
 * or guide steps. Both the counter setters and ShowGuide look up the nodes first through
 * findNodes, so they work before Awake has run. The close button and the back key share one path,
 * which pauses the level before the prompt opens. The guide runs from ShowGuide through showStep,
 * where a press on the highlighted target leads to the next step, and ends in finishGuide, which
 * hands control back through the stored callback.
 */
using System.Numerics;

namespace Nebrix.Screens;

/// <summary>
/// The display over a running level: hearts, score and grazes pushed by the shooter, the pause-and-quit prompt
/// (close button and back key) and the four-step guide of an account's first play.
/// </summary>
public partial class UINebrix : UIBase, INebrixHud
{
    /// <summary>
    /// BuildTemplate gives the pointers' pulse clip this same name, and onClickGuideBG plays it by
    /// that name.
    /// </summary>
    public const string s_wrongClick = "nebrix_guide_wrongClick";

    public Transform? m_area;
    public Transform? m_trGuide;
    public Transform? m_trHeart;
    public Transform? m_trScore;
    public Transform? m_trCadan;
    public Transform? m_trFullScreen;
    /// <summary>
    /// Held only while a guide is pending; finishGuide clears it.
    /// </summary>
    public Action? m_onGuideAllFinished;

    /// <summary>
    /// The order is the order of play, since showStep moves on with step + 1, so end must stay
    /// last. A new step also needs its own text key and position, or it falls into the cadan cases.
    /// </summary>
    enum GuideStep { boss, heart, score, cadan, end }

    bool m_found;

    protected override void Awake() => findNodes();

    // Nodes are found once, on the first of the awakening and the first show (a new screen is shown before it is activated).
    void findNodes()
    {
        // The flag is set before the lookups, so a missing node is logged once and not searched
        // for again.
        if (m_found) return;
        m_found = true;
        m_area = find(Transform, "area");
        if (m_area == null) return;
        m_trGuide = find(m_area, "guide");
        m_trHeart = find(m_area, "heart");
        m_trScore = find(m_area, "score");
        m_trCadan = find(m_area, "cadan");
        m_trFullScreen = find(m_area, "fullScreen");
        m_trFullScreen?.SceneObject.SetActive(false);
        m_trGuide?.SceneObject.SetActive(false);
        foreach (var c in new[] { m_trHeart, m_trScore, m_trCadan }) TextHelper.SetText(c?.Find("text"), "0");
        ButtonHelper.Bind(Transform.Find("btnClose"), onClickClose);
    }

    /// <summary>
    /// A missing node is only logged; callers have to cope with null.
    /// </summary>
    static Transform? find(Transform parent, string path)
    {
        var t = parent.Find(path);
        if (t == null) Log.Error("no node " + path + " under " + Tools.EngineExt.GetPath(parent));
        return t;
    }

    // ---------- counters ----------

    public void OnSetHeart(int n)
    {
        findNodes();
        setCounter(m_trHeart, n, false);
    }
    public void OnSetScore(int n)
    {
        findNodes();
        setCounter(m_trScore, n, true);
    }
    public void OnSetCadan(int n)
    {
        findNodes();
        setCounter(m_trCadan, n, true);
    }

    static void setCounter(Transform? counter, int n, bool completeWithCallbacks)
    {
        var node = counter?.Find("text");
        var helper = node?.SceneObject.GetComponent<TextHelper>();
        if (node == null || helper == null)
        {
            Log.Error("no counter text " + Tools.EngineExt.GetPath(counter));
            return;
        }
        string text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // An unchanged number stops here, so pushing 12 over a shown 12 causes no shake.
        if (helper.text == text) return;
        helper.text = text;
        // The shake still running on this node is completed before the next one starts, so quick
        // changes do not pile up scale.
        Tween.Complete(node, completeWithCallbacks);
        Tween.ShakeScale(node, 1f, 1f, 10, 90, true).OnComplete(() => node.LocalScale = Vector3.One);
    }

    // ---------- pause and quit ----------

    public override void OnBack() => onClickClose();

    internal void onClickClose()
    {
        // Pausing comes first, so the level stands still while the prompt is open. Left and close
        // both resume it; right asks for the exit without resuming.
        NebrixLogic.Instance.Pause();
        Singleton<DlgCommonHelper>.Instance.Reset()
            .SetBtnCount(2)
            .SetDesc(LanLogic.Instance.Get("tips_quite_game"))
            .SetLeftCallback(resumeAfterCountdown)
            .SetRightCallback(() => NebrixLogic.Instance.m_action = NebrixLogic.EAction.exit)
            .SetCloseCallback(resumeAfterCountdown)
            .Show();
    }

    /// <summary>
    /// Resume runs only from the countdown's callback, so the level stays paused until then.
    /// </summary>
    static void resumeAfterCountdown() => WidgetCountdown.s_show(2, () => NebrixLogic.Instance.Resume());

    // ---------- guide ----------

    public void ShowGuide(Action onGuideAllFinished)
    {
        findNodes();
        m_onGuideAllFinished = onGuideAllFinished;
        if (m_trGuide == null)
        {
            // No guide layer to show: the play must not wait for ever.
            finishGuide();
            return;
        }
        m_trGuide.SceneObject.SetActive(true);
        Tools.EngineExt.SetChildActive(m_trGuide, false);
        var bg = m_trGuide.Find("btnBG");
        bg?.SceneObject.SetActive(true);
        ButtonHelper.Bind(bg, onClickGuideBG);
        showStep(GuideStep.boss);
    }

    /// <summary>
    /// The boss step uses the "boss" pointer; heart, score and cadan share "player", moved to the
    /// counter in question. A missing pointer skips its step: without "player", heart passes to
    /// score, cadan and end, which finishes the guide.
    /// </summary>
    void showStep(GuideStep step)
    {
        if (step == GuideStep.end || m_trGuide == null)
        {
            finishGuide();
            return;
        }
        var boss = m_trGuide.Find("boss");
        var player = m_trGuide.Find("player");
        boss?.SceneObject.SetActive(false);
        player?.SceneObject.SetActive(false);
        var target = step == GuideStep.boss ? boss : player;
        if (target == null)
        {
            showStep(step + 1);
            return;
        }
        target.Position = stepPosition(step, target.Position);
        target.SceneObject.SetActive(true);
        var tips = m_trGuide.Find("tips");
        tips?.SceneObject.SetActive(true);
        TextHelper.SetText(tips?.Find("text") ?? tips, LanLogic.Instance.Get(step switch
        {
            GuideStep.boss => "tips_nebrix_guide_boss",
            GuideStep.heart => "tips_nebrix_guide_heart",
            GuideStep.score => "tips_nebrix_guide_score",
            _ => "tips_nebrix_guide_cadan",
        }));
        ButtonHelper.Bind(target.Find("btn"), () => showStep(step + 1));
    }

    Vector3 stepPosition(GuideStep step, Vector3 current)
    {
        switch (step)
        {
            case GuideStep.boss:
                var boss = BossBehaviour.Instance;
                if (!boss.IsAlive()) return current;
                // The boss lives in game space, so its position is converted to a UI point, while
                // the pointer keeps its own Z. This happens once, when the step is shown.
                var p = Tools.EngineExt.Game2UIPoint(boss!.Transform.Position);
                return new Vector3(p.X, p.Y, current.Z);
            case GuideStep.heart: return m_trHeart?.Position ?? current;
            case GuideStep.score: return m_trScore?.Position ?? current;
            default: return m_trCadan?.Position ?? current;
        }
    }

    void finishGuide()
    {
        m_trGuide?.SceneObject.SetActive(false);
        var cb = m_onGuideAllFinished;
        // Cleared before the call, so a second finish does not invoke it again and a guide started
        // from within the callback keeps its own.
        m_onGuideAllFinished = null;
        cb?.Invoke();
    }

    /// <summary>Ends the guide at once, as confirming its last step does.</summary>
    internal void FinishGuide() => finishGuide();

    void onClickGuideBG()
    {
        if (m_trGuide == null) return;
        foreach (var child in m_trGuide.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            // Children without an AnimatorHelper are passed over.
            child.SceneObject.GetComponent<AnimatorHelper>()?.Play(s_wrongClick, -1, 0);
        }
    }

}
