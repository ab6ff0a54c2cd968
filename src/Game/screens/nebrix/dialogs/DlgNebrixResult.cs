/*
 * Drives the result dialog from report to exit. OnBeforeShow compares the scores, then sends the
 * report; the animation needs both an answer and an active dialog, which can come in either order,
 * so Start and onAnswered both call tryStartAnim. The coroutine doShowAnim then reveals the rows,
 * the bars and the record text in turn, and shows the exit button last. The flag m_skipAnim, set
 * by the skip area or by a refused report, is read between steps and cuts the waits. The exit
 * button hides the dialog and sets the level flow's action to exit.
 */
using System.Collections;
using msg;

namespace Nebrix.Screens;

/// <summary>
/// The dialog the level flow opens when the level's last boss has died: it reports the won play (the level
/// result in normal mode, the arena result in arena mode) and, once the server has answered, animates the
/// statistic rows, the best and current score bars and the record text; its exit button ends the level.
/// </summary>
public partial class DlgNebrixResult : UIBase
{
    /// <summary>
    /// Seconds between two revealed rows; the statistic part has six such waits, so it takes about
    /// 3 seconds unskipped.
    /// </summary>
    public const float WaitTime = 0.5f;

    /// <summary>
    /// Best score held for this level before the report is sent; 0 when there is none.
    /// </summary>
    public int m_score_old;
    public int m_score_now;
    public string m_desc = "";
    public Transform? m_area;
    public Transform? m_trUp;
    public Transform? m_trBar;
    public Transform? m_trDesc;
    public Transform? m_trBtn;
    /// <summary>
    /// Read by the coroutines between steps, so setting it shortens what is left but does not stop
    /// them: the final state is still reached.
    /// </summary>
    public bool m_skipAnim;

    /// <summary>Which record text shows: "txtNormal", "txtBreakRecord" or "txtFirstTime".</summary>
    internal string m_descNode = "txtNormal";
    /// <summary>The report was answered (or refused); the animation may run once the dialog is active.</summary>
    bool m_answered;
    /// <summary>
    /// Latch that keeps a second call of tryStartAnim from starting a second coroutine.
    /// </summary>
    bool m_animStarted;
    /// <summary>The animation has ended with the exit button shown.</summary>
    internal bool m_animDone;

    /// <summary>Shows an info tip next to a button (title, content, the button's rect).</summary>
    internal static Action<string, string, RectTransform?> s_showTip = (title, content, at) =>
    {
        // With a rect the tip is placed at the button; without one, a one-button dialog carries
        // the same title and text.
        if (at != null) Tools.Widget.ShowWidgetTip(title, content, at);
        else DlgCommonHelper.Instance.Reset().SetTitle(title).SetDesc(content).SetBtnCount(1).Show();
    };

    bool m_found;

    /// <summary>
    /// Called from Awake, Start and OnBeforeShow, so the first of them to run does the work. The
    /// flag is set before the lookups, which means a missing "area" is not searched for again.
    /// </summary>
    void findNodes()
    {
        if (m_found) return;
        m_found = true;
        m_area = Transform.FindChecked("area");
        if (m_area == null) return;
        m_trUp = m_area.FindChecked("up");
        m_trBar = m_area.FindChecked("bar");
        m_trDesc = m_area.FindChecked("desc");
        m_trBtn = m_area.FindChecked("btnGreen");
        // Hides the sections until the animation reveals them. This must not be repeated later, as
        // it would hide parts already shown, the exit button included.
        foreach (var t in new[] { m_trUp, m_trBar, m_trDesc, m_trBtn }) t?.SceneObject.SetActive(false);
    }

    protected override void Awake() => findNodes();

    protected override void Start()
    {
        findNodes();
        if (m_area != null)
        {
            // The boss is down: the header says so.
            m_area.FindComponent<TextHelper>("title/text")?.setText(LanLogic.Instance.Get("ui_youWin"));
            if (m_trBtn != null)
            {
                Helper.SetButtonText(m_trBtn, LanLogic.Instance.Get("ui_exit"));
                m_trBtn.SceneObject.GetComponent<ButtonHelper>()?.SetListener(onClickExit);
            }
            m_area.FindComponent<ButtonHelper>("btnSkip")?.SetListener(onClickSkip);
            var stat = m_trUp?.Find("statistic");
            bindInfo(stat, "time", onClickTimeInfo);
            bindInfo(stat, "score", onClickScoreInfo);
            bindInfo(stat, "cadan", onClickCadanInfo);
        }
        AudioManager.Instance?.PlaySound(AudioName.game_win, 100);
        // An answer that came while the dialog was inactive could not start the animation; this is
        // the second chance.
        tryStartAnim();
    }

    /// <summary>
    /// Hands the button's own transform to the handler, which uses it to place the tip. A missing
    /// row or button is passed over.
    /// </summary>
    static void bindInfo(Transform? stat, string row, Action<Transform> act)
    {
        var btn = stat?.Find(row + "/btnInfo");
        btn?.SceneObject.GetComponent<ButtonHelper>()?.SetListener(() => act(btn));
    }

    public override void OnBeforeShow()
    {
        findNodes();
        // Must come before send, which reports m_score_now, and before any reply, so that the
        // comparison uses the record from before this play.
        prepare();
        send();
        TellPlayerMark.Instance.m_winSeq = TellPlayerMark.Instance.m_winSeq + 1;
    }

    public override void OnAfterHide() { }

    // ---------- scores and report ----------

    void prepare()
    {
        int level = NebrixLogic.Instance.GetLevelID();
        var info = DataNebrixInfo.Instance.Get();
        // A stored score counts just for a level below nNextLevel that the list also covers. With
        // nNextLevel 5, level 5 gives 0 even if the list has an entry for it, and so leads to the
        // first-time text.
        m_score_old = level >= 0 && level < info.nNextLevel && level < info.allMaxScore.Count ? info.allMaxScore[level] : 0;
        m_score_now = NebrixManager.Instance.GetTotalScore();
        var lan = LanLogic.Instance;
        var cfg = GameConfig.Manager.Instance;
        int improve = cfg.Get_idleCoin_nebrix("improveReward")?.nValue ?? 0;
        // A tie is no record: old 500 and new 500 give the normal text. So do 0 and 0, which means
        // the first-time text needs a new score above 0.
        if (m_score_old >= m_score_now)
        {
            m_descNode = "txtNormal";
            m_desc = lan.Get("tips_nebrixResult_normal");
        }
        else if (m_score_old != 0)
        {
            m_descNode = "txtBreakRecord";
            m_desc = lan.Get("tips_nebrixResult_breakRecord").Replace("<1>", digits(improve));
        }
        else
        {
            m_descNode = "txtFirstTime";
            // The first-time text takes three values: the improve reward, the reward per level and
            // the period, the last one formatted as a time. A missing config entry counts as 0.
            int every = cfg.Get_idleCoin_nebrix("everyLevelReward")?.nValue ?? 0;
            int period = cfg.Get_idleCoin_main("period")?.nValue ?? 0;
            m_desc = lan.Get("tips_nebrixResult_firstTime")
                .Replace("<1>", Tools.Format.FormatNumber1(improve))
                .Replace("<2>", Tools.Format.FormatNumber1(every))
                .Replace("<3>", Tools.Format.FormatTime1(period));
        }
    }

    /// <summary>
    /// Sends one of two messages, by mode. An answer, a refusal and a failed send all end in
    /// onAnswered, so the exit button can appear in each case.
    /// </summary>
    void send()
    {
        var msgs = MsgManager.Instance;
        int total = m_score_now;
        // A refused report must not leave the player stuck here: the exit button still comes.
        Action<MsgS2C> refused = _ =>
        {
            Log.Warning("nebrix result refused, exit only");
            // Nothing was accepted, so the waits are cut and the player gets to the exit button
            // sooner.
            m_skipAnim = true;
            onAnswered();
        };
        // The arena report carries the score and the win flag alone; returning here also leaves
        // the stored try counts untouched.
        if (NebrixLogic.Instance.m_mode == NebrixLogic.mode.areana)
        {
            var result = new NebrixAreanaResult { nScore = total, isWin = true };
            // A negative return from Send is handled as a refusal. The handler ignores its
            // argument, so null will do.
            if (msgs.Send(IDMsg.nebrixAreanaResult, new AllMsgC2S { nebrixAreanaResult = result }, _ => onAnswered(), refused) < 0) refused(null!);
            return;
        }
        int level = NebrixLogic.Instance.GetLevelID();
        // The room may be gone by now; the ad count is then reported as 0.
        var room = GameNebrix.Instance;
        var req = new NebrixReq
        {
            nLevel = level,
            nScore = total,
            isWin = true,
            time_s = NebrixManager.Instance.GetPlayTime(),
            isBeginPlay = false,
            adCount = room.IsAlive() ? room!.m_adCount : 0,
        };
        var store = SaveDataManager.Instance;
        var tries = store.Get_nebrixTryTillWin();
        // The count of tries goes out with the win that ends it. The entry is removed and saved
        // before sending, so a later win on this level carries a count only if a new entry has
        // been made.
        if (tries.TryGetValue(level, out int count))
        {
            req.tryTillWin = count;
            tries.Remove(level);
            store.Set_nebrixTryTillWin(tries);
        }
        if (msgs.Send(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = req }, _ => onAnswered(), refused) < 0) refused(null!);
    }

    void onAnswered()
    {
        m_answered = true;
        tryStartAnim();
    }

    void tryStartAnim()
    {
        // Needs an answer, no earlier start and an active dialog, since a coroutine cannot start
        // on an inactive object. If the dialog is not active yet, Start tries again.
        if (!m_answered || m_animStarted || !IsActiveAndEnabled) return;
        m_animStarted = true;
        StartCoroutine(doShowAnim());
    }

    // ---------- buttons ----------

    void onClickExit()
    {
        AudioManager.Instance?.PlaySound(AudioName.ui_hideUI, 100);
        // The action is set in HideUI's callback and not beside the call, which leaves the moment
        // of leaving the level to the UI manager.
        UIManager.Instance.HideUI(UI.DlgNebrixResult, () => NebrixLogic.Instance.m_action = NebrixLogic.EAction.exit);
    }

    /// <summary>
    /// Takes effect when the running wait ends, so up to a second can pass in the record text step.
    /// </summary>
    public void onClickSkip() => m_skipAnim = true;

    public void onClickTimeInfo(Transform node) =>
        s_showTip(LanLogic.Instance.Get("ui_help"), NebrixManager.Instance.GetPlayTimeDesc(), node as RectTransform);

    public void onClickScoreInfo(Transform node) =>
        s_showTip(LanLogic.Instance.Get("ui_score"), LanLogic.Instance.Get("tips_nebrix_guide_score"), node as RectTransform);

    public void onClickCadanInfo(Transform node) =>
        s_showTip(LanLogic.Instance.Get("ui_cadan"), LanLogic.Instance.Get("tips_nebrix_guide_cadan"), node as RectTransform);

    // ---------- animation ----------

    IEnumerator doShowAnim()
    {
        m_trUp?.SceneObject.SetActive(true);
        // Each part is waited for before the next begins. A part whose nodes are missing ends by
        // itself and does not block the exit button.
        yield return doShowAnim_Up();
        yield return doShowAnim_bar();
        if (m_trDesc != null)
        {
            // The record text compares with the level's best score, so arena mode leaves it out.
            if (NebrixLogic.Instance.m_mode == NebrixLogic.mode.areana) m_trDesc.SceneObject.SetActive(false);
            else
            {
                m_trDesc.SceneObject.SetActive(true);
                var txts = m_trDesc.Find("txts");
                // Switches off the three texts first because they overlap; then the chosen one is
                // shown.
                Tools.EngineExt.SetChildActive(txts, false);
                var chosen = txts?.Find(m_descNode);
                if (chosen != null)
                {
                    chosen.SceneObject.SetActive(true);
                    TextHelper.SetText(chosen, m_desc);
                }
                if (!m_skipAnim) yield return new WaitForSeconds(1f);
            }
        }
        // The only place that shows the exit button, so every path through this coroutine has to
        // get here.
        m_trBtn?.SceneObject.SetActive(true);
        m_area?.Find("btnSkip")?.SceneObject.SetActive(false);
        m_animDone = true;
    }

    static string digits(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Texts are set before the row is activated, so it never appears with old content. A null
    /// scoren is for the total row, which has no such node.
    /// </summary>
    static void fillRow(Transform? row, string descKey, string number, string? scoren)
    {
        if (row == null) return;
        var lan = LanLogic.Instance;
        TextHelper.SetText(row.Find("desc"), lan.Get(descKey));
        TextHelper.SetText(row.Find("number"), number);
        TextHelper.SetText(row.Find("score"), lan.Get("ui_score"));
        if (scoren != null) TextHelper.SetText(row.Find("scoren"), scoren);
        row.SceneObject.SetActive(true);
    }

    IEnumerator doShowAnim_Up()
    {
        var stat = m_trUp?.Find("statistic");
        if (stat == null) yield break;
        // Hides the rows, the line and the total, so that each can appear in its turn.
        Tools.EngineExt.SetChildActive(stat, false);
        var mgr = NebrixManager.Instance;
        var n = (Func<int, string>)Tools.Format.FormatNumber1;

        fillRow(stat.Find("die"), "ui_die_count", n(mgr.GetDieCount()), n(mgr.GetDieScore()));
        // Even when skipped, one frame passes here; the next three rows then follow without a
        // pause.
        if (m_skipAnim) yield return null;
        else yield return new WaitForSeconds(WaitTime);

        fillRow(stat.Find("score"), "ui_score", n(mgr.GetScoreCount()), n(mgr.GetScoreScore()));
        if (!m_skipAnim) yield return new WaitForSeconds(WaitTime);

        fillRow(stat.Find("cadan"), "ui_cadan", n(mgr.GetCadanCount()), n(mgr.GetCadanCount()));
        if (!m_skipAnim) yield return new WaitForSeconds(WaitTime);

        fillRow(stat.Find("time"), "ui_time", Tools.Format.FormatTime_only_s(mgr.GetPlayTime()), n(mgr.GetPlayTimeScore()));
        if (!m_skipAnim) yield return new WaitForSeconds(WaitTime);

        stat.Find("spliter")?.SceneObject.SetActive(true);
        // This wait does not look at the skip flag, so the total comes half a second after the
        // line in both cases.
        yield return new WaitForSeconds(WaitTime);

        fillRow(stat.Find("total"), "ui_total_score", n(mgr.GetTotalScore()), null);
        if (!m_skipAnim) yield return new WaitForSeconds(WaitTime);
    }

    IEnumerator doShowAnim_bar()
    {
        if (m_trBar == null) yield break;
        m_trBar.SceneObject.SetActive(true);
        string best = LanLogic.Instance.Get("ui_history_score") + " ", now = LanLogic.Instance.Get("ui_now_score") + " ";
        var text1 = m_trBar.Find("text1");
        var text2 = m_trBar.Find("text2");
        var bar1 = m_trBar.Find("bar1")?.SceneObject.GetComponent<Image>();
        var bar2 = m_trBar.Find("bar2")?.SceneObject.GetComponent<Image>();
        TextHelper.SetText(text1, best + "0");
        TextHelper.SetText(text2, now + "0");
        if (bar1 != null) bar1.FillAmount = 0;
        if (bar2 != null) bar2.FillAmount = 0;
        // Steps for one bar, one per frame: a target rate of 60 gives 120 steps, about two
        // seconds.
        int frames = 2 * Time.TargetFrameRate;
        // Both bars share this scale, so their lengths can be compared: old 300 and new 400 end at
        // 0.75 and 1. A maximum of 0 becomes 1 to keep the divisor from being zero.
        int max = System.Math.Max(m_score_old, m_score_now);
        if (max == 0) max = 1;
        if (m_score_old > 0)
        {
            AudioManager.Instance?.PlaySound(AudioName.ui_dataIncrease, 100);
            for (int k = 1; k <= frames; k++)
            {
                // The cast to float comes before the division, which would otherwise give 0 until
                // the last step. With 120 frames and a best of 1000, k = 30 shows 250.
                int v = (int)((float)k / frames * m_score_old);
                TextHelper.SetText(text1, best + digits(v));
                if (bar1 != null) bar1.FillAmount = (float)v / max;
                // Once skipped, the loop no longer yields and runs to its last step within the
                // same frame.
                if (!m_skipAnim) yield return null;
            }
            // Writes the exact score, since float drops digits in large values: 16777217 would end
            // as 16777216.
            TextHelper.SetText(text1, best + digits(m_score_old));
        }
        // With no score the second text stays at "0", its bar stays empty and no sound plays.
        if (m_score_now <= 0) yield break;
        AudioManager.Instance?.PlaySound(AudioName.ui_dataIncrease, 100);
        for (int k = 1; k <= frames; k++)
        {
            int v = (int)((float)k / frames * m_score_now);
            TextHelper.SetText(text2, now + digits(v));
            if (bar2 != null) bar2.FillAmount = (float)v / max;
            if (!m_skipAnim) yield return null;
        }
        TextHelper.SetText(text2, now + digits(m_score_now));
    }
}
