namespace Nebrix.Screens;

/// <summary>
/// The seven-day sign-in: the cells of this cycle with each day's coins, the days claimed marked and today's
/// cell selected; one button claims today's reward, or closes once it is claimed. The server keeps the state.
/// </summary>
public partial class DlgSignin : UIBase
{
    public Transform? m_trArea;
    public Transform? m_trGrid;
    public int SIGIN_CNT = 7;

    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    void resolve()
    {
        if (m_resolved == SceneObject) return;
        m_resolved = SceneObject;
        m_trArea = UINodes.Node(Transform, "area");
        m_trGrid = UINodes.Node(m_trArea, "grid");
    }

    public override void OnBeforeShow()
    {
        resolve();
        UserEventManager.Instance.AddHandler(UserEventType.dataSigninInfo, onDataSignin, SceneObject);
        onDataSignin(null);
        ButtonHelper.Bind(m_trArea, "title/btnClose", Close);
        TextHelper.SetText(m_trArea, "title/text", LanLogic.Instance.Get("ui_signin"));
    }

    public override void OnAfterHide() { }

    public bool isSignedToday()
    {
        var info = DataSigninInfo.Instance.Get();
        var today = FeatureFx.LocalToday();
        return info.year == today.Year && info.month == today.Month && info.day == today.Day;
    }

    public static string getSigninKey(int idx) => "sign_" + idx.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void onDataSignin(object? _)
    {
        if (m_trGrid == null) return;
        var cells = Tools.EngineExt.CreateFromWidget(m_trGrid, 1, new int[SIGIN_CNT]);
        if (cells != null)
            for (int i = 0; i < cells.Count; i++) setOne(cells[i], i + 1);
        var btn = UINodes.Node(m_trArea, "btnBlue");
        if (isSignedToday())
        {
            Helper.SetButtonText(btn, LanLogic.Instance.Get("ui_exit2"));
            ButtonHelper.Bind(m_trArea, "btnBlue", onClickExit);
        }
        else
        {
            Helper.SetButtonText(btn, LanLogic.Instance.Get("ui_get_reward"));
            ButtonHelper.Bind(m_trArea, "btnBlue", onClickGetReward);
        }
    }

    /// <summary>Today's cell in the cycle, 1 to 7.</summary>
    public int todayIndex()
    {
        int c = DataSigninInfo.Instance.Get().lastSigninDay % 7 + (isSignedToday() ? 0 : 1);
        return c == 0 ? 7 : c;
    }

    void setOne(Transform node, int idx)
    {
        var row = GameConfig.Manager.Instance.Get_signin_signin(getSigninKey(idx));
        if (row == null) Log.Error("no signin_signin row " + getSigninKey(idx));
        var parts = (row?.sprite ?? "").Split('|');
        if (parts.Length == 2) UINodes.Find<SpriteHelper>(node, "icon")?.SetSprite(parts[0], parts[1]);
        TextHelper.SetText(node, "coin/coinNum", "X" + Tools.Format.FormatNumber1(row?.coin ?? 0));
        string dayKey = "ui_sigin_day" + idx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TextHelper.SetText(node, "bgday/txtDay", LanLogic.Instance.Get(dayKey));
        UINodes.SetActive(node, "isSigned", false);
        UINodes.SetActive(node, "notSigned", false);
        UINodes.SetActive(node, "select", false);
        TextHelper.SetText(node, "isSigned/text", LanLogic.Instance.Get("ui_is_rewarded"));
        TextHelper.SetText(node, "notSigned/text", LanLogic.Instance.Get("ui_not_rewarded"));
        bool signed = isSignedToday();
        int c = todayIndex();
        if (idx < c) UINodes.SetActive(node, "isSigned", true);
        else if (idx == c)
        {
            UINodes.SetActive(node, signed ? "isSigned" : "notSigned", true);
            UINodes.SetActive(node, "select", true);
        }
    }

    void onClickExit() => Close();

    void onClickGetReward()
    {
        MsgManager.Instance.GetSigninReward(_ =>
        {
            if (!UIManager.Instance.IsVisible(UI.DlgSignin) || m_trGrid == null) return;
            // The cells drawn before the reply are still in the grid until the end of this frame: the one that
            // showed the unclaimed mark is the day just claimed.
            foreach (var cell in m_trGrid.Children)
            {
                if (!cell.SceneObject.ActiveSelf) continue;
                // Looked up by hand: the path lookup passes over objects already marked for destruction.
                var mark = cell.Children.FirstOrDefault(c => c.SceneObject.Name == "notSigned");
                if (mark == null || !mark.SceneObject.ActiveSelf) continue;
                FeatureFx.ShowWidgetCoins(Transform, cell.Position, 10);
                break;
            }
        });
    }
}
