using System.Collections;
using System.Numerics;

namespace Nebrix.Screens;

/// <summary>
/// The idle-coin tree: coins grow on it while the player is away, a tap claims them (the server decides the
/// amount), the coins fly to the top bar. The fill state comes from the shooter's idle-coin rules.
/// </summary>
public partial class UIGrowCoin : UIBase
{
    public const string s_state_coinInTree = "coinInTree";
    /// <summary>Typing time of the two tip lines together, seconds.</summary>
    public const float TIME = 3.5f;

    public float IGNORE_TIME;
    public Transform? m_trArea;
    public Transform? m_trNebrix;
    public readonly List<Transform> m_allCoinsInTree;
    public Transform? m_trFlyCoin;
    public bool m_isNebrixAnim;
    /// <summary>The fly-coin clones of the running claim.</summary>
    internal readonly List<SceneObject> m_flying = new();

    public UIGrowCoin()
    {
        IGNORE_TIME = 100;
        m_allCoinsInTree = new List<Transform>();
    }

    // The copy of the template is not yet active when its first show begins, so the nodes are looked up by
    // whichever comes first; a copy made after the lookup already holds its own nodes.
    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    void resolve()
    {
        if (m_resolved == SceneObject) return;
        m_resolved = SceneObject;
        m_allCoinsInTree.Clear();
        m_trArea = UINodes.Node(Transform, "area");
        m_trNebrix = UINodes.Node(m_trArea, "show/nebrix");
        m_trFlyCoin = UINodes.Node(m_trNebrix, "btn/flyCoin");
        ButtonHelper.Bind(Transform, "btnClose", onClickClose);
        ButtonHelper.Bind(m_trNebrix, "btn", onClickReward);
        foreach (var path in new[] { "btn/coins_down", "btn/coins_up" })
        {
            var parent = UINodes.Node(m_trNebrix, path);
            if (parent == null) continue;
            foreach (var c in parent.Children) m_allCoinsInTree.Add(c);
        }
        foreach (var c in m_allCoinsInTree) c.SceneObject.SetActive(false);
        if (m_trFlyCoin != null) foreach (var c in m_trFlyCoin.Children) c.SceneObject.SetActive(false);
        TextHelper.SetText(m_trArea, "tips/txt1/text", "");
        TextHelper.SetText(m_trArea, "tips/txt2/text", "");
    }

    public override void OnBeforeShow()
    {
        resolve();
        InvokeRepeating(onTimeChange, 1f, 1f);
        UserEventManager.Instance.AddHandler(UserEventType.dataNebrixInfo, onDataNebrixInfo, SceneObject);
        setNebrix_growing();
        setNebrix_desc();
    }

    public override void OnAfterShow() => StartCoroutine(co_tip());

    public override void OnAfterHide() { }

    void onClickClose() => UIManager.Instance.ShowUI(UI.UIMain, _ => Close(), null);

    void onDataNebrixInfo(object? _)
    {
        setNebrix_growing();
        setNebrix_desc();
    }

    void onTimeChange() => setNebrix_desc();

    static int now() => Tools.Time.GetUnixTime_client();

    /// <summary>Coins of a full tree at a level.</summary>
    public static int getCoin(int level)
    {
        var cfg = GameConfig.Manager.Instance;
        return (cfg.Get_idleCoin_nebrix("initReward")?.nValue ?? 0) + level * (cfg.Get_idleCoin_nebrix("everyLevelReward")?.nValue ?? 0);
    }

    /// <summary>The coins on the tree: none for the first 100 s after a claim, else a share of the spots by the fill ratio.</summary>
    public void setNebrix_growing()
    {
        if (m_isNebrixAnim) return;
        int next = DataNebrixInfo.Instance.Get().nNextLevel;
        TextHelper.SetText(m_trNebrix, "btn/lv", "LV" + next.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var c in m_allCoinsInTree) c.SceneObject.SetActive(false);
        var info = NebrixLogic.s_getIdleCoin_info();
        if (!info.m_isFull && now() - info.m_lastTime < IGNORE_TIME) return;
        if (m_allCoinsInTree.Count == 0) return;
        int levels = NebrixLogic.s_getAllLevelCount();
        // Without a level count the coins keep their smallest size rather than dividing by zero.
        float s = levels > 0 ? 0.6f + 0.4f * next / levels : 0.6f;
        foreach (var c in m_allCoinsInTree) c.LocalScale = new Vector3(s, s, 1);
        int cnt = (int)MathF.Round(info.m_ratio * m_allCoinsInTree.Count, MidpointRounding.ToEven);
        cnt = Math.Clamp(cnt, 1, m_allCoinsInTree.Count);
        TimerManager.Instance.AddFrameTimer(2, () =>
        {
            if (m_isNebrixAnim) return 0;
            for (int i = 0; i < cnt; i++)
            {
                var coin = m_allCoinsInTree[i];
                if (!coin.IsAlive()) continue;
                coin.SceneObject.SetActive(true);
                coin.SceneObject.GetComponent<AnimatorHelper>()?.Play(s_state_coinInTree, -1, Rand.Value);
            }
            return 0;
        }, SceneObject);
    }

    /// <summary>The line under the tree: the amount when full, else the time to full and the amount.</summary>
    public void setNebrix_desc()
    {
        var info = NebrixLogic.s_getIdleCoin_info();
        string amount = Tools.Format.FormatNumber1(NebrixLogic.s_getAllCoin());
        string text = info.m_isFull
            ? LanLogic.Instance.Get("ui_desc_idlecoin_full").Replace("<1>", amount)
            : LanLogic.Instance.Get("ui_desc_idlecoin_notfull")
                .Replace("<1>", Tools.Format.FormatTime1(Math.Max(0, info.m_nextTime - now())))
                .Replace("<2>", amount);
        TextHelper.SetText(m_trNebrix, "desc_bg/desc", text);
    }

    void onClickReward()
    {
        var info = NebrixLogic.s_getIdleCoin_info();
        if (now() - info.m_lastTime < IGNORE_TIME)
        {
            FeatureFx.Toast(LanLogic.Instance.Get("tips_nebrix_ignore_time"));
            return;
        }
        showGatherCoinAnim();
        MsgManager.Instance.SendNebrixReward(_ => { });
    }

    /// <summary>Every coin on the tree flies to the top bar's coin icon in one second; the tree is bare after.</summary>
    public void showGatherCoinAnim()
    {
        m_isNebrixAnim = true;
        var active = m_allCoinsInTree.Where(c => c.IsAlive() && c.SceneObject.ActiveSelf).ToList();
        var clones = m_trFlyCoin == null ? null : Tools.EngineExt.CreateFromWidget2(m_trFlyCoin, active.Count);
        var target = FeatureFx.TopCoinTarget(Transform);
        if (clones != null)
        {
            for (int i = 0; i < active.Count && i < clones.Count; i++)
            {
                var fly = clones[i];
                fly.Position = active[i].Position;
                fly.Rotation = active[i].Rotation;
                fly.LocalScale = active[i].LocalScale;
                fly.SceneObject.SetActive(true);
                TweenManager.Instance.MoveTo(fly.SceneObject, target, 1f, true);
                TweenManager.Instance.RotTo(fly.SceneObject, Quaternion.Identity, 1f, true);
                m_flying.Add(fly.SceneObject);
            }
        }
        foreach (var c in m_allCoinsInTree) c.SceneObject.SetActive(false);
        AudioManager.Instance?.PlaySound(AudioName.ui_coinsCollider, 100);
        TimerManager.Instance.AddTimer(1f, () =>
        {
            foreach (var f in m_flying) if (f.IsAlive()) SceneObject.Destroy(f);
            m_flying.Clear();
            m_isNebrixAnim = false;
            return 0;
        }, SceneObject);
    }

    /// <summary>The second help line with the period and the coins of levels 1 and 10.</summary>
    public static string tipText2()
    {
        int period = GameConfig.Manager.Instance.Get_idleCoin_main("period")?.nValue ?? 0;
        return LanLogic.Instance.Get("tips_help_idleCoin2")
            .Replace("<1>", Tools.Format.FormatTime1(period))
            .Replace("<2>", Tools.Format.FormatNumber1(getCoin(1)))
            .Replace("<3>", Tools.Format.FormatNumber1(getCoin(10)));
    }

    IEnumerator co_tip()
    {
        UINodes.SetActive(m_trArea, "tips/txt1", true);
        UINodes.SetActive(m_trArea, "tips/txt2", true);
        var mascot = UINodes.Node(m_trArea, "tips")?.GetComponentInChildren<WidgetMascot>(true);
        mascot?.StartSpeak();
        var t1 = UINodes.Find<TextHelper>(m_trArea, "tips/txt1/text");
        var t2 = UINodes.Find<TextHelper>(m_trArea, "tips/txt2/text");
        if (t1 == null || t2 == null) { mascot?.StopSpeak(); yield break; }
        t1.text = ""; t2.text = "";
        string text1 = LanLogic.Instance.Get("tips_help_idleCoin1"), text2 = tipText2();
        string anim1 = Tools.Format.RemoveAllTxtFormat(text1), anim2 = Tools.Format.RemoveAllTxtFormat(text2);
        float d = TIME / Math.Max(1, anim1.Length + anim2.Length);
        foreach (var (target, anim, full) in new[] { (t1, anim1, text1), (t2, anim2, text2) })
        {
            for (int i = 1; i <= anim.Length; i++)
            {
                target.text = anim.Substring(0, i);
                AudioManager.Instance?.PlayWrapped(AudioName.wrapped_text_print);
                yield return new WaitForSeconds(Rand.Range(0.5f * d, 1.5f * d));
            }
            target.text = full;
        }
        mascot?.StopSpeak();
    }
}
