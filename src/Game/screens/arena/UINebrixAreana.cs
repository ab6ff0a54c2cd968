/*
 * Runs the arena screen on nodes that findNodes looks up once, from Awake or OnBeforeShow,
 * whichever comes first. OnBeforeShow draws from the data already held and subscribes to changes;
 * Start then asks the server, and refresh redraws everything on the reply. The draw methods read
 * the shared data objects afresh on each call, so they can run at any time and in any order. A
 * start click goes through a chain of callbacks: plays, then energy, then the begin message, then
 * the animation and the jump into the shooter. Missing nodes are skipped rather than treated as
 * errors.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using msg;

namespace Nebrix.Screens;

/// <summary>
/// The arena screen: plays left and the prize pool, the current top-8 ranking with the player's own row, the
/// rankings of the three days before, the rules, and the start of an arena run (buying plays for coins when
/// none are left, energy first when there is none).
/// </summary>
public partial class UINebrixAreana : UIBase
{
    /// <summary>Plays bought per exchange.</summary>
    public static int s_TIMES = 2;
    /// <summary>Rows a ranking shows at most.</summary>
    public const int MaxRows = 8;
    /// <summary>
    /// The same key finds the owned plays in DataItem, their price in the item table and the item
    /// to buy in the exchange message.
    /// </summary>
    public const string ItemKey = "item_nebrixAreana";
    /// <summary>
    /// Length in seconds of the "-1" animation and of the fallback wait in playDecEnergy, so that
    /// without a top bar the jump comes about when the animation ends.
    /// </summary>
    const float DecTime = 1.1f;

    /// <summary>
    /// Set by findNodes; each stays null when its node is missing, hence the null checks wherever
    /// they are used.
    /// </summary>
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect_current;
    public ScrollRect? m_scrollRect_record;
    /// <summary>The tab bar: "top/btn1", "top/btn2" with their "selected" highlights, pages "content/tab1", "content/tab2".</summary>
    public Transform? m_multiTabs;
    /// <summary>
    /// 0 is the current page, 1 the record page, -1 means that no tab has been selected yet.
    /// </summary>
    internal int m_selectedTab = -1;

    // Services of neighbouring screens, replaceable in tests.
    /// <summary>Enters the shooter in a mode and runs the callback once its display has loaded.</summary>
    internal static Action<int, NebrixLogic.mode, Action?> s_jumpToNebrix = Helper.JumpToNebrix;
    /// <summary>Asks the player to buy energy; the callback runs once it was bought.</summary>
    internal static Action<bool, Action?> s_buyEnergy = (noEnergy, cb) => PlayerLogic.Instance.BuyEnergy(noEnergy, cb);
    /// <summary>The top bar's energy-decrease routine (1.1 s); without a visible top bar the same wait.</summary>
    internal static Func<IEnumerator> s_playDecEnergy = playDecEnergy;
    /// <summary>Shows the rules dialog with a title and a body.</summary>
    internal static Action<string, string> s_showHelp = (title, body) => DlgHelp.ShowSelf(title, body);

    static IEnumerator playDecEnergy()
    {
        // The cast to object gives both sides of ?? a common type, as a coroutine may yield
        // either.
        yield return (object?)UITop.StartDecEnergy() ?? new WaitForSeconds(DecTime);
    }

    /// <summary>
    /// The contents of the two scroll views, under which the titles, rankings and play block are
    /// looked up.
    /// </summary>
    Transform? m_current, m_record;
    bool m_found;

    protected override void Awake() => findNodes();

    // The before-show step may come before the component wakes: the nodes are found by whichever is first.
    void findNodes()
    {
        if (m_found) return;
        // Set before the lookups, so they run once even when "area" is missing.
        m_found = true;
        m_trArea = Transform.FindChecked("area");
        if (m_trArea == null) return;
        m_multiTabs = m_trArea.FindChecked("tabs");
        m_scrollRect_current = m_multiTabs?.FindComponent<ScrollRect>("content/tab1");
        m_scrollRect_record = m_multiTabs?.FindComponent<ScrollRect>("content/tab2");
        m_current = m_scrollRect_current?.Content;
        m_record = m_scrollRect_record?.Content;
        // The arena closes in the callback of ShowUI, not before the main screen has been asked
        // for.
        m_trArea.FindComponent<ButtonHelper>("title/btnClose")?.SetListener(() =>
            UIManager.Instance.ShowUI(UI.UIMain, _ => Close(), null));
        for (int i = 0; i < 2; i++)
        {
            // Each listener needs its own copy: a for loop has a single i, which is 2 by the time
            // of a click, and selectTab(2) would hide both pages.
            int tab = i;
            m_multiTabs?.FindComponent<ButtonHelper>("top/btn" + (i + 1))?.SetListener(() => selectTab(tab));
        }
        // Has to come last, since it writes below m_multiTabs, m_current and m_record.
        setFixText();
    }

    void setFixText()
    {
        // Writes one localized text; a null root or a path without a TextHelper is passed over.
        void set(Transform? root, string path, string key)
        {
            var t = root?.FindComponent<TextHelper>(path);
            if (t != null) t.text = LanLogic.Instance.Get(key);
        }
        // The dialog's own title bar carries the name the lobby's button shows.
        set(m_trArea, "title/text", "ui_nebrixAreana");
        set(m_multiTabs, "top/btn1/text", "ui_current");
        set(m_multiTabs, "top/btn1/selected/text", "ui_current");
        set(m_multiTabs, "top/btn2/text", "ui_record");
        set(m_multiTabs, "top/btn2/selected/text", "ui_record");
        set(m_current, "title_rank/text", "ui_rank");
        set(m_current, "title_play/text", "ui_title_arean_play");
        set(m_current, "play/btnHelp/tip/image/text", "tips_look_rule");
        set(m_current, "rank/emptyRank/text", "tips_empty_rank");
        set(m_current, "play/pool/txtPool", "ui_reward_pool");
        var start = m_current?.Find("play/btnStart");
        if (start != null) Helper.SetButtonText(start, LanLogic.Instance.Get("ui_areana_start"));
        for (int d = 1; d <= 3; d++)
        {
            set(m_record, "title_rank" + d + "/text", "ui_before_day_" + d);
            set(m_record, "rank" + d + "/emptyRank/text", "tips_empty_rank");
        }
    }

    public override void OnBeforeShow()
    {
        findNodes();
        var events = UserEventManager.Instance;
        // Item changes alter the plays left, arena info changes the current ranking; the record
        // page is drawn in refresh.
        events.AddHandler(UserEventType.dataItem, _ => drawPlay(), SceneObject);
        events.AddHandler(UserEventType.dataNebrixAreanaInfo, _ => drawCurrentRank(), SceneObject);
        drawPlay();
        drawCurrentRank();
    }

    public override void OnAfterHide() { }

    protected override void Start() => StartCoroutine(co_request());

    IEnumerator co_request()
    {
        bool answered = false;
        // The drawing happens in the reply callback; the flag merely lets the coroutine end.
        MsgManager.Instance.SendNebrixAreanaReq(_ =>
        {
            refresh();
            answered = true;
        });
        yield return new WaitUntil(() => answered);
    }

    internal void refresh()
    {
        // The reply puts the screen on the current page, whichever tab was chosen while waiting.
        selectTab(0);
        drawCurrentRank();
        drawPlay();
        drawRecord();
    }

    /// <summary>
    /// Highlight and page of a tab are switched together, so exactly one of each is on for index 0
    /// or 1.
    /// </summary>
    void selectTab(int index)
    {
        m_selectedTab = index;
        for (int i = 0; i < 2; i++)
        {
            m_multiTabs?.Find("top/btn" + (i + 1) + "/selected")?.SceneObject.SetActive(i == index);
            m_multiTabs?.Find("content/tab" + (i + 1))?.SceneObject.SetActive(i == index);
        }
    }

    // ---------- data ----------

    /// <summary>Arena plays the player owns: the count of the last held entry of the item.</summary>
    internal static int playsLeft()
    {
        // Counts are not added up: entries of 3 and then 5 give 5, and no entry gives 0.
        int count = 0;
        foreach (var item in DataItem.Instance.Get().allItem)
            if (item != null && item.strID == ItemKey) count = item.count;
        return count;
    }

    /// <summary>
    /// Coins for a single play, so callers multiply by s_TIMES; 0 when the item table has no such
    /// entry.
    /// </summary>
    static int playPrice() => GameConfig.Manager.Instance.Get_item_main(ItemKey)?.priceOfCoin ?? 0;

    /// <summary>
    /// Share of the pool, in percent, for a place from 1 to 3; 0 without a config entry.
    /// </summary>
    static int rewardPercent(int place) => GameConfig.Manager.Instance.Get_nebrix_misc("areana_reward_" + place)?.value ?? 0;

    /// <summary>
    /// Culture-independent, as the result also goes into placeholders and sprite names, not just
    /// into visible text.
    /// </summary>
    static string digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---------- drawing ----------

    internal void drawPlay()
    {
        var play = m_current?.Find("play");
        if (play == null) return;
        TextHelper.SetText(play.Find("text"), LanLogic.Instance.Get("ui_left_time").Replace("<1>", digits(playsLeft())));
        play.FindComponent<ButtonHelper>("btnStart")?.SetListener(onClickBtnStart);
        // Out of sight until playDecNebrixAreana shows it.
        play.Find("textForAnim")?.SceneObject.SetActive(false);
        play.FindComponent<ButtonHelper>("btnHelp")?.SetListener(onClickBtnHelp);
        TextHelper.SetText(play.Find("pool/txtCoin"), "X" + Tools.Format.FormatNumber1(DataNebrixAreanaInfo.Instance.Get().coinInPool));
    }

    internal void drawCurrentRank()
    {
        var rank = m_current?.Find("rank");
        if (rank == null) return;
        var info = DataNebrixAreanaInfo.Instance.Get();
        // Everything is hidden first and each branch turns on what it needs, so nothing from an
        // earlier draw remains, such as "emptyRank" once entries have arrived.
        Tools.EngineExt.SetChildActive(rank, false);
        var all = info.allRank ?? new List<OneRank>();
        if (all.Count == 0)
        {
            rank.Find("emptyRank")?.SceneObject.SetActive(true);
            return;
        }
        int shown = fillRows(rank.Find("rankOther"), all);
        var self = info.selfRank;
        if (self == null)
        {
            rank.Find("rankSelf")?.SceneObject.SetActive(false);
            return;
        }
        rank.Find("spliter")?.SceneObject.SetActive(true);
        var rankSelf = rank.Find("rankSelf");
        if (rankSelf == null) return;
        rankSelf.SceneObject.SetActive(true);
        int pid = PlayerLogic.Instance.GetPID();
        // -1 means not among the rows shown; fillRow then prints the "not in rank" text in place
        // of a number.
        int place = -1;
        // Searching only the rows shown keeps the place in step with the list: a match at i = 2 is
        // place 3. Null entries never match.
        for (int i = 0; i < shown; i++)
            if (all[i]?.playerInfo?.PID == pid)
            {
                place = i + 1;
                break;
            }
        // The template builds the row as first child of "rankSelf", with "desc" after it.
        if (rankSelf.ChildCount > 0) fillRow(rankSelf.GetChild(0), place, self);
        var lan = LanLogic.Instance;
        string desc;
        if (place >= 1 && place <= 3)
        {
            // The cast drops the fraction: 15 percent of a pool of 250 is 37.5 and shows as 37.
            int reward = (int)(rewardPercent(place) * info.coinInPool / 100f);
            desc = lan.Get("tips_nebrixAreana_selfRank1").Replace("<1>", digits(place)).Replace("<2>", digits(reward));
        }
        else desc = lan.Get("tips_nebrixAreana_selfRank2").Replace("<1>", digits(place));
        TextHelper.SetText(rankSelf.Find("desc"), desc);
    }

    internal void drawRecord()
    {
        var info = DataNebrixAreanaInfo.Instance.Get();
        // Index d - 1 belongs to the nodes "title_rank" + d and "rank" + d, so the order of the
        // days matters. A missing list counts as an empty one.
        var days = new[] { info.allRank_day1, info.allRank_day2, info.allRank_day3 };
        for (int d = 1; d <= 3; d++)
        {
            var rank = m_record?.Find("rank" + d);
            if (rank == null) continue;
            Tools.EngineExt.SetChildActive(rank, false);
            var list = days[d - 1] ?? new List<OneRank>();
            if (list.Count == 0) rank.Find("emptyRank")?.SceneObject.SetActive(true);
            else fillRows(rank.Find("rankOther"), list);
        }
    }

    /// <summary>Shows the list and one row per entry for the first eight, places from 1; the rows shown.</summary>
    static int fillRows(Transform? list, List<OneRank> all)
    {
        if (list == null) return 0;
        list.SceneObject.SetActive(true);
        // Twelve entries give 8 rows, three give 3. The loop below indexes the entries by row, so
        // it relies on getting no more than n rows back.
        int n = System.Math.Min(MaxRows, all.Count);
        var rows = Tools.EngineExt.CreateFromWidget2(list, n);
        if (rows == null) return 0;
        for (int i = 0; i < rows.Count; i++) fillRow(rows[i], i + 1, all[i]);
        return rows.Count;
    }

    /// <summary>
    /// Serves both the list and the player's own row. A null entry or player gives an empty name,
    /// head type 0 and 0 coins instead of failing.
    /// </summary>
    static void fillRow(Transform row, int place, OneRank? entry)
    {
        TextHelper.SetText(row.Find("order"), place > 0 ? digits(place) : LanLogic.Instance.Get("ui_not_in_rank"));
        var head = row.Find("head");
        if (head != null && head.ChildCount > 0) setHead(head.GetChild(0), entry?.playerInfo?.nHeadType ?? 0);
        TextHelper.SetText(row.Find("name"), entry?.playerInfo?.strNickname ?? "");
        UIKit.FitLine(row.Find("name")?.SceneObject.GetComponent<Text>(), UITheme.FontBody);
        TextHelper.SetText(row.Find("coin"), digits(entry?.nValue ?? 0));
    }

    // The avatar "avatar_" + head type of the "head" atlas on the node's child "image".
    static void setHead(Transform node, int headType)
    {
        var image = node.Find("image")?.SceneObject.GetComponent<Image>();
        if (image == null) return;
        var sprite = SpriteHelper.s_loadSprite("head", "avatar_" + digits(headType));
        // Without a sprite the image keeps what it showed before.
        if (sprite != null) image.Sprite = sprite;
    }

    // ---------- rules ----------

    internal void onClickBtnHelp()
    {
        var lan = LanLogic.Instance;
        string help4 = lan.Get("tips_nebrixAreana_help4");
        // Places 1, 2 and 3 fill the placeholders <3>, <4> and <5>; a share of 50 for the first
        // place turns <3> into "50%".
        for (int place = 1; place <= 3; place++)
            help4 = help4.Replace("<" + digits(place + 2) + ">", digits(rewardPercent(place)) + "%");
        var body = new StringBuilder();
        // Each element ends with a line break, so the empty strings become blank lines between the
        // paragraphs.
        foreach (var line in new[]
                 {
                     lan.Get("tips_nebrixAreana_help1"), "",
                     lan.Get("tips_nebrixAreana_help2").Replace("<1>", digits(playPrice() * s_TIMES)).Replace("<2>", digits(s_TIMES)), "",
                     lan.Get("tips_nebrixAreana_help3"), "",
                     help4, "",
                 })
            body.Append(line).Append('\n');
        s_showHelp(lan.Get("ui_title_arean_desc"), body.ToString());
    }

    // ---------- starting a run ----------

    internal void onClickBtnStart()
    {
        if (playsLeft() >= 1)
        {
            onClickBtnStart2();
            return;
        }
        // At a price of 100 and two plays per exchange, the dialog asks for 200 coins.
        int cost = playPrice() * s_TIMES;
        string text = LanLogic.Instance.Get("tips_areana_time_notEnough").Replace("<1>", digits(cost)).Replace("<2>", digits(s_TIMES));
        DlgCommon.ShowSelf("", text, () =>
        {
            // The balance is read on confirmation, as it may have changed while the dialog was
            // open; with too few coins no exchange is sent.
            if (DataFortune.Instance.Get().nCoin < cost) return;
            MsgManager.Instance.ExchangeCoinToItem(new ExchangeCoinToItem { itemID = ItemKey, count = s_TIMES, reason = "nebrixAreana" },
                _ => onClickBtnStart2());
        });
    }

    internal void onClickBtnStart2()
    {
        if (DataFortune.Instance.Get().nEnergy <= 0)
        {
            // Passes itself as the callback, so the energy is checked again after the purchase
            // before the run begins.
            s_buyEnergy(true, onClickBtnStart2);
            return;
        }
        MsgManager.Instance.SendNebrixAreanaBegin(_ =>
        {
            // The reply may arrive after the screen was closed or disabled, when no coroutine
            // should be started on it.
            if (this.IsAlive() && IsActiveAndEnabled) StartCoroutine(co_onClickStart());
        });
    }

    IEnumerator co_onClickStart()
    {
        // Started without yielding, so the "-1" plays alongside the energy routine awaited next.
        StartCoroutine(playDecNebrixAreana());
        yield return s_playDecEnergy();
        MsgManager.Instance.AddStatistic("areana", null);
        // The arena is hidden in the callback, once the shooter's display has loaded, so it stays
        // up until then.
        s_jumpToNebrix(DataNebrixAreanaInfo.Instance.Get().levelID, NebrixLogic.mode.areana,
            () => UIManager.Instance.HideUI(UI.UINebrixAreana, null));
    }

    IEnumerator playDecNebrixAreana()
    {
        var node = m_current?.Find("play/textForAnim");
        var text = node?.SceneObject.GetComponent<Text>();
        if (node == null || text == null) yield break;
        TextHelper.SetText(node, "-1");
        node.SceneObject.SetActive(true);
        // Scale and alpha are reset because a finished run leaves them at about 5 and 0.2.
        node.LocalScale = Vector3.One;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, 1f);
        float t = 0;
        while (t < DecTime)
        {
            yield return null;
            t += Time.DeltaTime;
            // Capped at 1, since the last frame usually passes DecTime. Halfway, at 0.55 s, k is
            // 0.5, the scale 3 and the alpha 0.6.
            float k = System.Math.Min(1f, t / DecTime);
            float s = 1 + 4 * k;
            node.LocalScale = new Vector3(s, s, 1);
            text.Color = new Color(c.R, c.G, c.B, 1f - 0.8f * k);
        }
        node.SceneObject.SetActive(false);
    }
}
