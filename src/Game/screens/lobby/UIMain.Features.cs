namespace Nebrix.Screens;

/// <summary>
/// The lobby's bottom feature buttons with their red points, the arena lock and new-arena mark, the quit prompt
/// of the close button, the rate-the-game check after each show and the dialogs that open by themselves after login.
/// </summary>
public partial class UIMain
{
    public const string s_key_signin = "signin";
    public const string s_key_announcement = "announcement";

    /// <summary>Bottom buttons: node name, caption key and the screen each opens (the arena has its own click).</summary>
    public static readonly (string name, string caption, UI? screen)[] s_bottomButtons =
    {
        ("btnGrow", "ui_idleCoin", UI.UIGrowCoin),
        ("btnAnnouncement", "ui_announcement", UI.DlgAnnouncement),
        ("btnEmail", "ui_email", UI.UISelectEmail),
        ("btnFeedback", "ui_feedback", UI.UIFeedback),
        ("btnNebrixAreana", "ui_nebrixAreana", null),
        // Reachable from the bar too on the desktop, where no other way leads to them.
        ("btnFreeCoin", "ui_freeCoin", UI.UIFreeCoin),
        ("btnSignin", "ui_signin", UI.DlgSignin),
        ("btnTexas", "ui_texas", UI.UISelectTexas),
    };

    // A copy of a shown lobby subscribes on its own first show.
    [NotCloned] bool m_subscribed;

    Transform? btn(string name) => m_trArea?.Find("btns/" + name);

    Transform? redPoint(string name) => btn(name)?.Find("p/redPoint");

    Transform? arenaLock() => btn("btnNebrixAreana")?.Find("p/lock");

    // Runs first in each show, before the map is rebuilt.
    void showFeatures()
    {
        ButtonHelper.Bind(Transform.Find("btnClose"), onClickClose);
        showNewArena();
        // The kept lobby is shown again after every level: one subscription each, not one per show.
        if (!m_subscribed)
        {
            m_subscribed = true;
            UserEventManager.Instance.AddHandler(UserEventType.dataNebrixInfo, onDataNebrixInfo, SceneObject);
            UserEventManager.Instance.AddHandler(UserEventType.dataAnnouncement, onDataAnnouncement, SceneObject);
            UserEventManager.Instance.AddHandler(UserEventType.dataRedpoint, onDataRedpoint, SceneObject);
        }
        onDataNebrixInfo(null);
        onDataAnnouncement(null);
        onDataRedpoint(null);
        startAutoShow();
        setBtnsBottom();
    }

    void setBtnsBottom()
    {
        foreach (var (name, caption, screen) in s_bottomButtons)
        {
            var b = btn(name);
            if (b == null)
            {
                Log.Error("no lobby button " + name);
                continue;
            }
            if (b.Find("p/text") is { } text)
            {
                Helper.SetButtonText(b, LanLogic.Instance.Get(caption));
                fitCaption(text.SceneObject.GetComponent<Text>());
            }
            if (screen is UI id) ButtonHelper.Bind(b, () => UIManager.Instance.ShowUI(id, null, null));
            else ButtonHelper.Bind(b, onClickNebrixAreana);
        }
    }

    /// <summary>Caption size of the feature buttons, and the smallest a long caption may shrink to (60 %, still readable).</summary>
    public const int CaptionSize = 18, CaptionMinSize = 11;

    /// <summary>
    /// Long captions wrap onto a second line at a space and shrink only as far as needed: every word on one
    /// line, all lines inside the caption's box.
    /// </summary>
    internal static void fitCaption(Text? text)
    {
        if (text?.RectTransform == null) return;
        var size = text.RectTransform.Rect.Size;
        string full = text.Value;
        var words = full.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        for (text.FontSize = CaptionSize; text.FontSize > CaptionMinSize; text.FontSize--)
        {
            bool fits = text.GetPreferredHeight(size.X) <= size.Y;
            foreach (var w in words)
            {
                if (!fits) break;
                text.Value = w;
                fits = text.GetPreferredWidth() <= size.X;
            }
            text.Value = full;
            if (fits) break;
        }
        text.Value = full;
    }

    // ---------- red points ----------

    void setRedPoint(string button, int count)
    {
        var rp = redPoint(button);
        if (rp == null) return;
        rp.SceneObject.SetActive(count != 0);
        if (count != 0) TextHelper.SetText(rp.Find("text"), count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void onDataNebrixInfo(object? _)
    {
        var info = DataNebrixInfo.Instance.Get();
        var cfg = GameConfig.Manager.Instance;
        int period = cfg.Get_idleCoin_main("period")?.nValue ?? 0;
        long elapsed = (long)global::Tools.Time.GetUnixTime_client() - info.lastRewardTime;
        setRedPoint("btnGrow", elapsed > (int)(period * 0.5) ? 1 : 0);
        int unlock = cfg.Get_nebrix_misc("areana_unlock_level")?.value ?? 0;
        arenaLock()?.SceneObject.SetActive(info.nNextLevel < unlock);
    }

    static int unreadAnnouncements()
    {
        var all = DataAnnouncement.Instance.Get();
        int n = 0;
        foreach (var a in all) if (a != null && !a.bReaded) n++;
        return n;
    }

    void onDataAnnouncement(object? _) => setRedPoint("btnAnnouncement", unreadAnnouncements());

    void onDataRedpoint(object? _) => setRedPoint("btnEmail", DataRedpoint.Instance.Get().email);

    // A new arena id (one the player has not opened yet) marks the arena button.
    void showNewArena()
    {
        int id = DataNebrixAreanaInfo.Instance.Get().id;
        if (id <= 0) return;
        setRedPoint("btnNebrixAreana", SaveDataManager.Instance.Get_n_kv(SaveDataManager.Type.nAreanaID, 0) == id ? 0 : 1);
    }

    // ---------- buttons ----------

    void onClickNebrixAreana()
    {
        var lockMark = arenaLock();
        if (lockMark != null && lockMark.SceneObject.ActiveSelf)
        {
            int unlock = GameConfig.Manager.Instance.Get_nebrix_misc("areana_unlock_level")?.value ?? 0;
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_unlock_level").Replace("<1>", unlock.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        UIManager.Instance.ShowUI(UI.UINebrixAreana, null, null);
        int id = DataNebrixAreanaInfo.Instance.Get().id;
        if (id > 0) SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nAreanaID, id);
        redPoint("btnNebrixAreana")?.SceneObject.SetActive(false);
    }

    void onClickClose()
    {
        DlgCommonHelper.Instance.Reset().SetBtnCount(2)
            .SetDesc(LanLogic.Instance.Get("tips_quite_game"))
            .SetRightCallback(global::Tools.EngineExt.ExitApp)
            .Show();
    }

    public override void OnAfterShow()
    {
        base.OnAfterShow();
        if (TellPlayerMark.Instance.IsOk_tellPlayerMark()) TellPlayerMark.Instance.DoTellPlayerMark();
    }

    // ---------- dialogs after login ----------

    void startAutoShow()
    {
        var record = AppRoot.Get_subSceneRecord();
        bool afterLogin = false;
        for (int k = record.Count - 1; k >= 0 && k >= record.Count - 2; k--)
            if (record[k] == Consts.SubScene_login) afterLogin = true;
        if (!afterLogin) return;
        if (m_allAutoShow.Count == 0)
        {
            m_allAutoShow.Add(new cfg_autoShow
            {
                m_key = s_key_signin,
                m_func_isNeedShow = () =>
                {
                    var info = DataSigninInfo.Instance.Get();
                    var today = FeatureFx.LocalToday();
                    return info.year != today.Year || info.month != today.Month || info.day != today.Day;
                },
                m_funcShow = next => UIManager.Instance.ShowUI(UI.DlgSignin, null, _ => next()),
            });
            m_allAutoShow.Add(new cfg_autoShow
            {
                m_key = s_key_announcement,
                m_func_isNeedShow = () => unreadAnnouncements() > 0,
                m_funcShow = next => UIManager.Instance.ShowUI(UI.DlgAnnouncement, null, _ => next()),
            });
        }
        startOneAutoShow(0);
    }

    void startOneAutoShow(int i)
    {
        Log.Info("startOneAutoShow cur:" + i + " all:" + m_allAutoShow.Count);
        if (i < 0 || i >= m_allAutoShow.Count) return;
        var entry = m_allAutoShow[i];
        void next()
        {
            if (i + 1 < m_allAutoShow.Count) startOneAutoShow(i + 1);
        }
        if (entry.m_func_isNeedShow?.Invoke() == true && entry.m_funcShow != null) entry.m_funcShow(next);
        else next();
    }
}
