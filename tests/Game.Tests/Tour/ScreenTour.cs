using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Tour;

/// <summary>
/// Walks a player's road through the game in one language and one account state: the login, the lobby with
/// its top bar and the dialogs that open after login, every feature screen opened from its lobby button,
/// the screens nothing in the game opens (shown as their own code shows them), a hand at the card table and
/// a level with its pause prompt, death and result dialogs. Each screen is looked at once it has settled
/// (<see cref="TourChecks"/>), and left by its way back where it has one.
/// </summary>
public sealed class ScreenTour
{
    readonly TourSession s;
    readonly List<TourFault> _faults;
    readonly Action<string, TourSession>? _shot;

    ScreenTour(TourSession session, List<TourFault> faults, Action<string, TourSession>? shot)
    {
        s = session; _faults = faults; _shot = shot;
    }

    static UIManager M => UIManager.Instance;
    string StateName => s.State.ToString().ToLowerInvariant();

    /// <summary>The road of one account: login, lobby, features, card table and a level.</summary>
    public static void Walk(TourSession session, List<TourFault> faults, Action<string, TourSession>? shot)
    {
        var t = new ScreenTour(session, faults, shot);
        t.login();
        if (!M.IsVisible(UI.UIMain)) return;
        t.lobby();
        t.unopened();
        t.cardTable();
        t.level();
    }

    /// <summary>The editor mode's road: the login opens the shooter with the editor's file panel.</summary>
    public static void WalkEditor(TourSession session, UI screen, List<TourFault> faults, Action<string, TourSession>? shot)
    {
        var t = new ScreenTour(session, faults, shot);
        if (!session.Until(() => t.settled(screen), 20000)) { t.fault(screen.ToString(), screen.ToString(), TourCheck.Open, "the editor mode did not open it"); return; }
        t.settle();
        t.look(screen.ToString(), screen);
        var panel = t.root(screen)!;
        panel.FindComponent<InputFieldHelper>("area/filename/InputField")?.SetText("tour");
        t.press(screen.ToString(), panel.Find("area/s_none/btnCreate"));
        t.settle();
        t.look(screen + " (editing)", screen);
        t.back(screen + " (editing)", screen, "area/s_edit/btnClose", () => M.IsVisible(UI.DlgCommon));
        if (M.IsVisible(UI.DlgCommon)) t.look("DlgCommon (leave the editor)", UI.DlgCommon);
    }

    // ---------- the road ----------

    void login()
    {
        if (s.Until(() => settled(UI.UILogin) && (M.GetUI(UI.UILogin) as UILogin)?.m_nProgress > 0, 10000))
            look("UILogin", UI.UILogin);
        else fault("UILogin", "UILogin", TourCheck.Open, "the login screen did not show");
        if (!s.Until(() => settled(UI.UIMain) && !M.IsVisible(UI.UILogin), 30000))
            fault("UIMain", "UIMain", TourCheck.Open, "the login did not reach the lobby");
    }

    void lobby()
    {
        // The dialogs that open by themselves after login, each as the player meets it.
        for (int i = 0; i < 4; i++)
        {
            settle(30);
            if (settled(UI.DlgSignin)) { look("DlgSignin", UI.DlgSignin); back("DlgSignin", UI.DlgSignin, "area/title/btnClose"); }
            else if (settled(UI.DlgAnnouncement)) { look("DlgAnnouncement", UI.DlgAnnouncement); back("DlgAnnouncement", UI.DlgAnnouncement, "area/title/btnClose"); }
            else break;
        }
        settle(40);
        look("UIMain", UI.UIMain, UI.UITop);

        var top = root(UI.UITop);
        if (open("DlgPlayerInfo", UI.DlgPlayerInfo, () => press("UITop", top?.Find("area/btnSelf"))))
        {
            look("DlgPlayerInfo", UI.DlgPlayerInfo);
            back("DlgPlayerInfo", UI.DlgPlayerInfo, "area/title/btnClose");
        }
        if (open("DlgSetting", UI.DlgSetting, () => press("UITop", top?.Find("area/btnSetting"))))
        {
            look("DlgSetting", UI.DlgSetting);
            back("DlgSetting", UI.DlgSetting, "area/title/btnClose");
        }
        // The energy button asks to buy energy, or tells that the energy is full.
        press("UITop", top?.Find("area/btnEnergy"));
        s.Until(() => settled(UI.DlgCommon) || settled(UI.DlgCommonTip), 3000);
        if (settled(UI.DlgCommon)) { look("DlgCommon (buy energy)", UI.DlgCommon); back("DlgCommon (buy energy)", UI.DlgCommon, "area/title/btnClose"); }
        else if (settled(UI.DlgCommonTip)) toast("DlgCommonTip (energy)");

        feature("UIGrowCoin", UI.UIGrowCoin, "btnGrow", "btnClose");
        feature("DlgAnnouncement", UI.DlgAnnouncement, "btnAnnouncement", "area/title/btnClose");
        if (feature("UISelectEmail", UI.UISelectEmail, "btnEmail", null))
        {
            var mail = root(UI.UISelectEmail)?.GetComponentsInChildren<ButtonHelper>().FirstOrDefault(b => b.SceneObject.Name == "btnGreen");
            if (mail != null && open("UIEmailDetail", UI.UIEmailDetail, () => press("UISelectEmail", mail.Transform)))
            {
                look("UIEmailDetail", UI.UIEmailDetail);
                back("UIEmailDetail", UI.UIEmailDetail, "btnClose");
            }
            back("UISelectEmail", UI.UISelectEmail, "btnClose");
        }
        feature("UIFeedback", UI.UIFeedback, "btnFeedback", "btnClose");
        arena();
        feature("UIFreeCoin", UI.UIFreeCoin, "btnFreeCoin", "btnClose");
        feature("DlgSignin", UI.DlgSignin, "btnSignin", "area/title/btnClose");
        if (feature("UISelectTexas", UI.UISelectTexas, "btnTexas", null))
        {
            if (open("DlgHelpTexas", UI.DlgHelpTexas, () => press("UISelectTexas", root(UI.UISelectTexas)?.Find("area/btnHelp"))))
            {
                look("DlgHelpTexas", UI.DlgHelpTexas);
                back("DlgHelpTexas", UI.DlgHelpTexas, "area/title/btnClose");
            }
            back("UISelectTexas", UI.UISelectTexas, "btnClose");
        }
        // The lobby's close button asks whether to quit.
        if (open("DlgCommon (quit)", UI.DlgCommon, () => press("UIMain", root(UI.UIMain)?.Find("btnClose"))))
        {
            look("DlgCommon (quit)", UI.DlgCommon);
            back("DlgCommon (quit)", UI.DlgCommon, "area/title/btnClose");
        }
    }

    void arena()
    {
        var button = root(UI.UIMain)?.Find("area/btns/btnNebrixAreana");
        press("UIMain", button);
        s.Until(() => settled(UI.UINebrixAreana) || settled(UI.DlgCommonTip), 5000);
        if (settled(UI.DlgCommonTip)) { toast("DlgCommonTip (arena locked)"); return; }
        if (!settled(UI.UINebrixAreana)) { fault("UINebrixAreana", "UINebrixAreana", TourCheck.Open, "the arena button opened nothing"); return; }
        settle();
        look("UINebrixAreana", UI.UINebrixAreana);
        var area = root(UI.UINebrixAreana)!;
        var help = area.GetComponentsInChildren<ButtonHelper>().FirstOrDefault(b => b.SceneObject.Name == "btnHelp");
        if (help != null && open("DlgHelp", UI.DlgHelp, () => press("UINebrixAreana", help.Transform)))
        {
            look("DlgHelp", UI.DlgHelp);
            back("DlgHelp", UI.DlgHelp, "area/title/btnClose");
        }
        press("UINebrixAreana", area.Find("area/tabs/top/btn2"));
        settle();
        look("UINebrixAreana (history)", UI.UINebrixAreana);
        back("UINebrixAreana", UI.UINebrixAreana, "area/title/btnClose");
    }

    /// <summary>The screens nothing in the game opens, shown the way their own code shows them.</summary>
    void unopened()
    {
        direct("DlgExchange", UI.DlgExchange, DlgExchange.ShowSelf, "area/title/btnClose");
        direct("DlgFreeEnergy", UI.DlgFreeEnergy, DlgFreeEnergy.ShowSelf, "area/title/btnClose");
        direct("DlgHelpIdleCoin", UI.DlgHelpIdleCoin, () => M.ShowUI(UI.DlgHelpIdleCoin, null, null), "area/title/btnClose");
        direct("UINebrixEdit", UI.UINebrixEdit, () => M.ShowUI(UI.UINebrixEdit, null, null), null);
        if (M.IsVisible(UI.UINebrixEdit)) { M.HideUI(UI.UINebrixEdit, null); settle(); }
        // The one-button notice (the no-network box's form).
        direct("DlgCommon (notice)", UI.DlgCommon, () => DlgCommonHelper.Instance.Reset().SetBtnCount(1)
            .SetDesc(LanLogic.Instance.Get("tips_no_net")).Show(), "area/title/btnClose");
        // The tutorial overlay over the lobby's start button.
        var start = startButton();
        if (start != null && open("DlgTuto", UI.DlgTuto, () => M.ShowUI(UI.DlgTuto, ui => (ui as DlgTuto)?.ShowForceClick(start.Position, true, null), null)))
        {
            settle();
            look("DlgTuto", UI.DlgTuto);
            press("DlgTuto", root(UI.DlgTuto)?.Find("forceClick/btn"));
            M.HideUI(UI.DlgTuto, null);
            settle();
        }
        // The network-wait spinner, once its graphic shows.
        if (M.GetUIInfo(UI.UILoading) != null)
        {
            M.CallUI(UI.UILoading, ui => (ui as UILoading)?.ShowByKey("tour"));
            s.Frames(90);
            look("UILoading", UI.UILoading);
            (M.GetUI(UI.UILoading) as UILoading)?.HideByKey("tour");
            settle();
        }
    }

    void cardTable()
    {
        if (!feature("UISelectTexas (to a room)", UI.UISelectTexas, "btnTexas", null, lookAtIt: false)) return;
        var list = M.GetUI(UI.UISelectTexas) as UISelectTexas;
        int room = Math.Max(1, list?.m_recommended ?? 1);
        var rows = list?.m_rows;
        var row = rows != null && room - 1 < rows.Count ? rows[room - 1] : null;
        var enter = row?.GetComponentsInChildren<ButtonHelper>().FirstOrDefault()?.Transform;
        press("UISelectTexas", enter);
        if (s.Until(() => M.IsVisible(UI.UISwitchScene), 3000)) { s.Frames(10); look("UISwitchScene", UI.UISwitchScene); }
        if (!s.Until(() => settled(UI.UIPlay) && TexasLogic.Instance.m_GameTexas.IsAlive(), 15000))
        {
            fault("UIPlay", "UIPlay", TourCheck.Open, "the room did not open");
            back("UISelectTexas", UI.UISelectTexas, "btnClose");
            return;
        }
        var logic = TexasLogic.Instance;
        // Five seats dealt and the own turn, with its command panel open.
        s.Until(() => logic.m_map_pid_info.Count >= 5 && logic.GetSelfInfo()?.m_allCard?.Count == 2, 15000);
        s.Until(() => logic.m_nexTurn_self != null, 15000);
        settle(40);
        look("UIPlay (own turn)", table());
        var tableObj = logic.m_GameTexas!;
        if (logic.m_nexTurn_self != null)
        {
            if (logic.m_nexTurn_self.nMinBet == 0) tableObj.onClickCheck_turn(); else tableObj.onClickFold_turn();
        }
        // The hand's end: the result banner.
        if (s.Until(() => settled(UI.UIWinOrLose), 20000)) { s.Frames(20); look("UIWinOrLose", UI.UIWinOrLose, UI.UIPlay); }
        if (open("DlgCommon (leave the table)", UI.DlgCommon, () => pressBack("UIPlay", root(UI.UIPlay), "btnClose")))
        {
            look("DlgCommon (leave the table)", UI.DlgCommon);
            press("DlgCommon", root(UI.DlgCommon)?.Find("area/two/btnRight"));
        }
        else fault("UIPlay", "UIPlay/btnClose", TourCheck.Back, "the table's back button asked nothing");
        if (!s.Until(() => settled(UI.UIMain) && !M.IsVisible(UI.UIPlay), 10000))
        {
            fault("UIPlay", "UIPlay/btnClose", TourCheck.Back, "the table could not be left");
            Helper.JumpToMain(null);
            s.Until(() => settled(UI.UIMain), 10000);
        }
        settle(30);
    }

    Transform?[] table() => new[] { TexasLogic.Instance.m_GameTexas?.Transform, root(UI.UIPlay), root(UI.UITop) };

    void level()
    {
        var start = startButton();
        if (start == null) { fault("UIMain", "UIMain/level/btnStart", TourCheck.Open, "no start button for the selected level"); return; }
        press("UIMain", start);
        if (!s.Until(() => settled(UI.UINebrix) && NebrixLogic.Instance.m_gameNebrix.IsAlive(), 15000))
        {
            fault("UINebrix", "UINebrix", TourCheck.Open, "the level did not start");
            return;
        }
        var hud = (UINebrix)M.GetUI(UI.UINebrix)!;
        // A new account's first level opens the guide once the ship is born.
        if (s.Until(() => hud.m_trGuide?.SceneObject.ActiveInHierarchy == true, s.State == TourState.Empty ? 15000 : 2500))
        {
            settle(20);
            look("UINebrix (guide)", UI.UINebrix, UI.UITop);
            for (int step = 0; step < 4 && hud.m_trGuide?.SceneObject.ActiveInHierarchy == true; step++)
            {
                var target = new[] { "boss", "player" }.Select(n => hud.m_trGuide.Find(n)).FirstOrDefault(n => n?.SceneObject.ActiveInHierarchy == true);
                press("UINebrix (guide)", target?.Find("btn"));
                s.Frames(30);
            }
        }
        s.Until(() => NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying, 10000);
        s.Frames(120);
        waitForInput();
        pinCounters(hud);
        look("UINebrix", UI.UINebrix, UI.UITop);
        if (open("DlgCommon (pause)", UI.DlgCommon, () => pressBack("UINebrix", root(UI.UINebrix), "btnClose")))
        {
            look("DlgCommon (pause)", UI.DlgCommon);
            back("DlgCommon (pause)", UI.DlgCommon, "area/title/btnClose");
        }
        else fault("UINebrix", "UINebrix/btnClose", TourCheck.Back, "the level's close button asked nothing");

        // No hearts left: the death dialog, and its exit prompt.
        s.Until(() => NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying, 10000);
        NebrixLogic.Instance.m_action = NebrixLogic.EAction.playerDieNoHeart;
        if (s.Until(() => settled(UI.DlgNebrixPlayerDie), 15000))
        {
            settle();
            look("DlgNebrixPlayerDie", UI.DlgNebrixPlayerDie);
            if (open("DlgCommon (leave the level)", UI.DlgCommon, () => pressBack("DlgNebrixPlayerDie", root(UI.DlgNebrixPlayerDie), "area/normal/btnExit")))
            {
                look("DlgCommon (leave the level)", UI.DlgCommon);
                back("DlgCommon (leave the level)", UI.DlgCommon, "area/two/btnLeft");
            }
            else fault("DlgNebrixPlayerDie", "DlgNebrixPlayerDie/area/normal/btnExit", TourCheck.Back, "the exit button asked nothing");
            M.HideUI(UI.DlgNebrixPlayerDie, null);
            settle();
        }
        else fault("DlgNebrixPlayerDie", "DlgNebrixPlayerDie", TourCheck.Open, "the death dialog did not open");

        // The last boss down: the result dialog, skipped to its exit button.
        NebrixLogic.Instance.m_action = NebrixLogic.EAction.result;
        if (s.Until(() => settled(UI.DlgNebrixResult), 10000))
        {
            var dlg = (DlgNebrixResult)M.GetUI(UI.DlgNebrixResult)!;
            dlg.onClickSkip();
            s.Until(() => dlg.IsAlive() && dlg.Transform.Find("area/btnGreen")?.SceneObject.ActiveInHierarchy == true, 10000);
            settle(30);
            look("DlgNebrixResult", UI.DlgNebrixResult);
            back("DlgNebrixResult", UI.DlgNebrixResult, "area/btnGreen");
        }
        else fault("DlgNebrixResult", "DlgNebrixResult", TourCheck.Open, "the result dialog did not open");
        if (!s.Until(() => settled(UI.UIMain) && !M.IsVisible(UI.UINebrix), 10000))
            fault("UINebrix", "UINebrix", TourCheck.Back, "the level did not return to the lobby");
    }

    /// <summary>
    /// The counters at the state's figures, their bounce finished: what the grazes of the last second made of
    /// them (and the bounce's scale) would change from run to run.
    /// </summary>
    void pinCounters(UINebrix hud)
    {
        var (score, grazes) = s.State switch { TourState.Full => (9_999_999, 9_999), TourState.Typical => (12_345, 48), _ => (120, 3) };
        hud.OnSetScore(score);
        hud.OnSetCadan(grazes);
        foreach (var c in new[] { hud.m_trScore, hud.m_trCadan })
            if (c?.Find("text") is { } text) Tween.Complete(text, true);
    }

    Transform? startButton()
    {
        var main = M.GetUI(UI.UIMain) as UIMain;
        if (main == null || main.m_nSelectedLevel < 0) return null;
        return main.getLevelTr(main.m_nSelectedLevel)?.Find("2d/btnStart");
    }

    // ---------- steps ----------

    /// <summary>A lobby feature: its bottom button pressed, the screen looked at and left by its way back.</summary>
    bool feature(string name, UI key, string button, string? backPath, bool lookAtIt = true)
    {
        if (!open(name, key, () => press("UIMain", root(UI.UIMain)?.Find("area/btns/" + button)))) return false;
        if (lookAtIt) look(name, key);
        if (backPath != null) back(name, key, backPath);
        return true;
    }

    void direct(string name, UI key, Action show, string? backPath)
    {
        if (!open(name, key, show)) return;
        look(name, key);
        if (backPath != null) back(name, key, backPath);
    }

    void toast(string name)
    {
        look(name, UI.DlgCommonTip);
        s.Until(() => !M.IsVisible(UI.DlgCommonTip), 4000);
    }

    bool open(string name, UI key, Action act)
    {
        act();
        if (s.Until(() => settled(key), 8000)) { settle(); return true; }
        fault(name, key.ToString(), TourCheck.Open, "did not open");
        return false;
    }

    /// <summary>
    /// The way back: present, reachable by a press at its centre, and pressing it leaves the screen (or asks,
    /// for the ways back that ask first). When it cannot be pressed the screen is closed by code so the road goes on.
    /// </summary>
    void back(string name, UI key, string path, Func<bool>? left = null)
    {
        left ??= () => !M.IsVisible(key);
        var screen = root(key);
        var node = screen?.Find(path);
        string element = (screen?.SceneObject.Name ?? key.ToString()) + "/" + path;
        if (node == null || !node.SceneObject.ActiveInHierarchy)
        {
            fault(name, element, TourCheck.Back, node == null ? "there is no way back" : "the way back is hidden");
            close(key);
            return;
        }
        waitForInput();
        var reached = TourChecks.Reach(World.Current, cam(), node.SceneObject, out var centre, out var why);
        if (reached != TourChecks.Reached.Yes)
        {
            fault(name, element, TourCheck.Back, "the way back cannot be pressed: " + why);
            node.SceneObject.GetComponent<Button>()?.OnClick.Invoke();
        }
        else s.Host.Press(centre);
        if (!s.Until(left, 5000))
        {
            fault(name, element, TourCheck.Back, "pressing the way back does nothing");
            close(key);
        }
        settle();
    }

    void close(UI key)
    {
        M.HideUI(key, null);
        s.Until(() => !M.IsVisible(key), 3000);
        if (key == UI.UIMain || M.IsVisible(UI.UIMain)) return;
    }

    /// <summary>A way back that asks first: pressed where it is drawn, and a fault when a press cannot reach it.</summary>
    void pressBack(string name, Transform? screen, string path)
    {
        var node = screen?.Find(path);
        string element = (screen?.SceneObject.Name ?? name) + "/" + path;
        if (node == null || !node.SceneObject.ActiveInHierarchy) { fault(name, element, TourCheck.Back, node == null ? "there is no way back" : "the way back is hidden"); return; }
        waitForInput();
        if (TourChecks.Reach(World.Current, cam(), node.SceneObject, out _, out var why) != TourChecks.Reached.Yes)
            fault(name, element, TourCheck.Back, "the way back cannot be pressed: " + why);
        press(name, node);
    }

    /// <summary>Presses a control where it is drawn; one that a press cannot reach is clicked by code (its fault is the look's).</summary>
    bool press(string screen, Transform? node)
    {
        if (node == null || !node.SceneObject.ActiveInHierarchy) return false;
        waitForInput();
        var reached = TourChecks.Reach(World.Current, cam(), node.SceneObject, out var centre, out _);
        if (reached == TourChecks.Reached.Yes) { s.Host.Press(centre); return true; }
        node.SceneObject.GetComponent<Button>()?.OnClick.Invoke();
        s.Frames(2);
        return false;
    }

    /// <summary>Waits out the half-second lock that follows every button press.</summary>
    void waitForInput()
    {
        var ray = APP.Instance?.m_trCanvas?.SceneObject.GetComponent<GraphicRaycaster>();
        s.Until(() => ray == null || ray.Enabled, 3000);
    }

    bool settled(UI key) => M.IsVisible(key) && M.GetUIInfo(key)!.m_status == UIInfo.Status.isNormal && M.GetUI(key) != null;

    Transform? root(UI key) => M.GetUI(key) is { } ui && ui.IsAlive() ? ui.Transform : null;

    static Camera? cam() => APP.Instance?.m_uiCamera;

    /// <summary>Frames until no request waits, the spinner is down and the screens stand still.</summary>
    void settle(int frames = 20)
    {
        s.Frames(frames);
        if (!s.Until(() => MsgManager.Instance.m_allSendRecord.Count == 0 && !waiting(), 8000))
            Progress.Log("  still waiting: " + string.Join(",", MsgManager.Instance.m_allSendRecord.Keys) + (waiting() ? " and the spinner" : ""));
        s.Frames(10);
    }

    // The spinner's screen stays shown once it has been; what counts is whether any wait is pending.
    static bool waiting() => M.GetUI(UI.UILoading) is UILoading l && l.IsAlive() && l.m_allShowed.Count > 0;

    void look(string name, params UI[] keys) => look(name, keys.Select(root).ToArray());

    void look(string name, params Transform?[] roots)
    {
        var view = new TourChecks.View
        {
            Screen = name, Roots = roots.Where(r => r != null).Cast<Transform>().ToList(), Lang = s.Lan, State = StateName,
        };
        waitForInput();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var found = TourChecks.Inspect(view);
        _faults.AddRange(found);
        _shot?.Invoke(name, s);
        Progress.Log($"{s.Lan}/{StateName} {name}: {found.Count} faults, looked in {sw.ElapsedMilliseconds} ms");
    }

    void fault(string screen, string element, string check, string detail)
    {
        _faults.Add(new TourFault(screen, element, check, detail) { Lang = s.Lan, State = StateName });
        Progress.Log($"{s.Lan}/{StateName} {screen}: {element} {check}: {detail}");
    }
}

/// <summary>The tour's road as it goes, with times, for a run that takes longer than it should.</summary>
static class Progress
{
    static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();
    static readonly object s_lock = new();

    public static string File => Path.Combine(Path.GetDirectoryName(Nebrix.Tests.TestResultsFolder.Path)!, "tour-progress.txt");

    public static void Start(string what) { lock (s_lock) System.IO.File.WriteAllText(File, ""); s_clock.Restart(); Log(what); }

    public static void Log(string line)
    {
        lock (s_lock) System.IO.File.AppendAllText(File, $"{s_clock.Elapsed.TotalSeconds,7:F1}s {line}\n");
    }
}
