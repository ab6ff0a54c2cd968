/*
 * Runs the free-coin screen from mission config and server data. resolve caches the nodes and the
 * sorted missions, then each OnBeforeShow binds the buttons, builds the rows and milestones,
 * subscribes to dataMission and draws once. Later dataMission events come back through
 * onDataMission, which sets the bars and then the state of each milestone in m_allNode. Claims and
 * ad rewards are sent through MsgManager; their replies here play only the coin effect, so a box
 * changes its look only through a redraw from mission data.
 */
using System.Globalization;
using System.Numerics;

namespace Nebrix.Screens;

/// <summary>
/// Free coins: the card-room missions drawn as milestones on a progress bar (claimable boxes once the server's
/// play count reaches them) and a rewarded video for a fixed amount. The server decides every reward.
/// </summary>
public partial class UIFreeCoin : UIBase
{
#pragma warning disable CS8981 // the record names the rest of the game uses
    /// <summary>
    /// One room's bar and its missions; m_slider is null until initOneMission has built the row.
    /// </summary>
    public class missionInfo
    {
        public Slider? m_slider;
        public List<GameConfig.mission_mission> m_allCfg = new();
    }

    /// <summary>
    /// Ties a mission key to its drawn milestone, so a redraw or a press can get from the key to
    /// the node and its config.
    /// </summary>
    public class nodeInfo
    {
        public string m_roomKey = "";
        public string m_key = "";
        public Transform? m_transform;
        public Slider? m_slider;
        public GameConfig.mission_mission? m_cfg;
    }
#pragma warning restore CS8981

    public Transform? m_trArea;
    public Transform? m_trAD;
    public ScrollRect? m_scrollRect;
    /// <summary>
    /// Keyed by room. initOneMission indexes it directly, so each room in ORDER needs an entry here
    /// before initMission runs.
    /// </summary>
    public readonly Dictionary<string, missionInfo> m_allMissioonInfo = new();
    /// <summary>One entry per milestone by mission key, in the order of redraw.</summary>
    public readonly OrderedDictionary<string, nodeInfo> m_allNode = new();
    public readonly List<string> ORDER = new();

    /// <summary>
    /// The object the cached nodes belong to. If a copy carries this value over, it differs from
    /// the copy's own SceneObject and the lookup runs again.
    /// </summary>
    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    void resolve()
    {
        if (m_resolved == SceneObject) return;
        m_resolved = SceneObject;
        m_trArea = UINodes.Node(Transform, "area");
        m_scrollRect = UINodes.Find<ScrollRect>(Transform, "area/scrollView_v");
        m_trAD = UINodes.Node(m_trArea, "ad");
        ORDER.Clear();
        ORDER.Add(Consts.ROOM_TEXAS);
        m_allMissioonInfo.Clear();
        // Sorted by count because initOneMission takes the last row as the bar's maximum.
        var rows = GameConfig.Manager.Instance.mission_texas.Values.OrderBy(r => r.cnt).ToList();
        m_allMissioonInfo[Consts.ROOM_TEXAS] = new missionInfo { m_allCfg = rows };
    }

    public override void OnBeforeShow()
    {
        resolve();
        ButtonHelper.Bind(Transform, "btnClose", Close);
        initAD();
        initMission();
        UserEventManager.Instance.AddHandler(UserEventType.dataMission, onDataMission, SceneObject);
        // Draws the data already held, since the handler answers only later events. It must follow
        // initMission, which fills m_allNode.
        onDataMission(null);
    }

    public override void OnAfterHide() { }

    void initAD()
    {
        int coin = GameConfig.Manager.Instance.Get_rest_rest("ad_coin")?.nValue ?? 0;
        Helper.SetButtonText(UINodes.Node(m_trAD, "btnCoin2"), Tools.Format.FormatNumber1(coin));
        ButtonHelper.Bind(m_trAD, "btnCoin2", onClickAD);
    }

    void initMission()
    {
        m_allNode.Clear();
        foreach (var key in ORDER) initOneMission(key);
    }

    void initOneMission(string roomKey)
    {
        var content = m_scrollRect?.Content;
        var template = content?.Find("widgetMission");
        if (content == null || template == null)
        {
            Log.Error("no widgetMission " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        // The template stays hidden in the list; only the clone below is switched on.
        template.SceneObject.SetActive(false);
        var info = m_allMissioonInfo[roomKey];
        if (info.m_allCfg.Count == 0)
        {
            // Nothing to draw a bar for; a maximum of 0 would put every milestone at a division by zero.
            Log.Error("no missions of " + roomKey);
            return;
        }
        int max = info.m_allCfg[^1].cnt;
        var row = SceneObject.Instantiate(template.SceneObject, content);
        row.SetActive(true);
        // The clone gives up the name "widgetMission", so looking that name up finds the template
        // and not a drawn row.
        row.Name = roomKey;
        TextHelper.SetText(row.Transform, "name", LanLogic.Instance.Get("ui_" + roomKey));
        var slider = UINodes.Find<Slider>(row.Transform, "Slider");
        if (slider != null)
        {
            slider.Interactable = false;
            slider.WholeNumbers = true;
            slider.MinValue = 0;
            slider.MaxValue = max;
        }
        info.m_slider = slider;
        var bar = UINodes.Node(row.Transform, "Slider/barArea") as RectTransform;
        if (bar == null) return;
        var nodes = Tools.EngineExt.CreateFromWidget2(bar, info.m_allCfg.Count);
        if (nodes == null) return;
        float w = bar.Rect.Width;
        for (int i = 0; i < nodes.Count; i++)
        {
            var cfg = info.m_allCfg[i];
            var node = nodes[i];
            // Places the milestone in proportion to its count: on a bar 540 wide with a maximum of
            // 50, a count of 10 lands at x = 108. The product with w is a float, so the division
            // drops no fraction.
            if (node is RectTransform rt) rt.AnchoredPosition = new Vector2(max > 0 ? w * cfg.cnt / max : 0, 0);
            ComponentHelper.SetSavedString(node.SceneObject, "id", cfg.key);
            m_allNode[cfg.key] = new nodeInfo { m_roomKey = roomKey, m_key = cfg.key, m_transform = node, m_slider = slider, m_cfg = cfg };
            TextHelper.SetText(node, "txt/text", cfg.cnt.ToString(CultureInfo.InvariantCulture));
            // Both looks start hidden; a milestone shows nothing until mission data for its key
            // arrives.
            UINodes.SetActive(node, "btnBox", false);
            UINodes.SetActive(node, "opened", false);
        }
    }

    void onDataMission(object? _)
    {
        var all = DataMission.Instance.Get();
        foreach (var roomKey in ORDER)
        {
            // One mission drives the whole bar: the first whose ID contains the room key. With no
            // match the bar stands at 0.
            var first = all.FirstOrDefault(m => m.strMissionID.Contains(roomKey, StringComparison.Ordinal));
            var slider = m_allMissioonInfo.TryGetValue(roomKey, out var info) ? info.m_slider : null;
            if (slider != null) slider.Value = first?.nFinished ?? 0;
        }
        foreach (var key in m_allNode.Keys) onDataMission_oneNode(key);
    }

    void onDataMission_oneNode(string key)
    {
        if (!m_allNode.TryGetValue(key, out var node) || node.m_transform == null || node.m_cfg == null) return;
        var mission = DataMission.Instance.Get().FirstOrDefault(m => m.strMissionID == key);
        // Without data for this key the milestone keeps the look it had.
        if (mission == null) return;
        var tr = node.m_transform;
        // Tested before the count, because a claimed mission may still satisfy the reached test
        // and would show as claimable again.
        if (mission.bRewarded)
        {
            UINodes.SetActive(tr, "opened", true);
            UINodes.SetActive(tr, "btnBox", false);
            return;
        }
        UINodes.SetActive(tr, "opened", false);
        UINodes.SetActive(tr, "btnBox", true);
        var box = UINodes.Node(tr, "btnBox");
        // Reaching the count exactly is enough: with cnt 10, a play count of 9 is not reached and
        // 10 is.
        bool reached = mission.nFinished >= node.m_cfg.cnt;
        UINodes.SetActive(tr, "btnBox/p/notReached", !reached);
        UINodes.SetActive(tr, "btnBox/p/reached", reached);
        if (reached)
        {
            // Played after btnBox is switched on above, as "p" lies inside it. Each redraw starts
            // the bounce again from the beginning.
            UINodes.Find<AnimatorHelper>(tr, "btnBox/p")?.Play(s_state_reached, -1, 0);
            // The press is chosen together with the picture: a reached box claims, an unreached
            // one explains what is missing.
            ButtonHelper.Bind(tr, "btnBox", () => onClickGetReward(key));
        }
        else ButtonHelper.Bind(tr, "btnBox", () => onClickNode_notReached(key, box));
    }

    /// <summary>
    /// Fills the tip from the mission's config: &lt;1&gt; in the title is the room's name and
    /// &lt;2&gt; the plays needed, while &lt;1&gt; in the content is the reward. A node that is
    /// null or no RectTransform shows no tip.
    /// </summary>
    void onClickNode_notReached(string key, Transform? node)
    {
        if (!m_allNode.TryGetValue(key, out var info) || info.m_cfg == null || node is not RectTransform rt) return;
        string title = LanLogic.Instance.Get("ui_mission_finish_count")
            .Replace("<1>", LanLogic.Instance.Get("ui_" + info.m_roomKey))
            .Replace("<2>", info.m_cfg.cnt.ToString(CultureInfo.InvariantCulture));
        string content = LanLogic.Instance.Get("ui_mission_reward_coin").Replace("<1>", info.m_cfg.reward.ToString(CultureInfo.InvariantCulture));
        FeatureFx.ShowWidgetTip(rt, title, content);
    }

    public void onClickNode_reached(string key, Transform node) => onClickGetReward(key);

    public void refreshUI(List<msg.OneMission> list) { }

    /// <summary>
    /// The reply may come after the screen was closed or its milestones rebuilt, so the callback
    /// checks visibility and looks the node up again by key instead of holding on to the one
    /// pressed.
    /// </summary>
    void onClickGetReward(string rewardid)
    {
        MsgManager.Instance.GetMissionReward(rewardid, _ =>
        {
            if (!UIManager.Instance.IsVisible(UI.UIFreeCoin)) return;
            if (!m_allNode.TryGetValue(rewardid, out var node) || !node.m_transform.IsAlive()) return;
            FeatureFx.ShowWidgetCoins(Transform, node.m_transform!.Position + new Vector3(0, 0.2f, 0), 10);
        });
    }

    /// <summary>
    /// Two nested callbacks: the reward is requested only from the one given to ShowAD, and the
    /// coins fly only from the reply to that request, if the screen is still visible.
    /// </summary>
    void onClickAD()
    {
        AudioManager.Instance?.PlaySound(AudioName.ui_clickBtn, 100);
        MsgManager.Instance.AddStatistic("adStart", null);
        SDKManager.Instance.ShowAD(() =>
        {
            MsgManager.Instance.GetADReward(_ =>
            {
                if (!UIManager.Instance.IsVisible(UI.UIFreeCoin) || m_trAD is not RectTransform ad) return;
                var r = Tools.UI.GetUIRect(ad);
                // Coins start at the ad block's horizontal centre, converted from UI to world
                // coordinates for the effect.
                var at = Tools.EngineExt.UIToWorldPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height + 0.2f, 0));
                FeatureFx.ShowWidgetCoins(Transform, at, 25);
            });
        }, null);
    }
}
