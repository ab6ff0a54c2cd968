/*
 * Shows a scrolling list built from a fixed table of hands. initConfig flattens the table into row
 * records, and setScrollView turns each record into a copy of one of three templates and fills it
 * with text or cards. Node lookup and row records are made once, on whichever of Awake and
 * OnBeforeShow comes first; the visible rows are requested anew at each show. The template built
 * at the end must keep the node names and child order that the lookups rely on.
 */
using System.Numerics;
using msg;

namespace Nebrix.CardRoom;

/// <summary>The hand-ranking help: per hand type a title, five example cards and an explanation, strongest first.</summary>
public partial class DlgHelpTexas : UIBase
{
#pragma warning disable CS8981 // the row record's own name
    /// <summary>
    /// One list row: a text row uses m_lanKey, a card row uses m_allCard.
    /// </summary>
    public class config
#pragma warning restore CS8981
    {
        public string m_widget = "";
        /// <summary>
        /// Position of the row's template among the content's children: 0 title, 1 explanation, 2
        /// cards.
        /// </summary>
        public int m_widgetIdx;
        public List<CardInfo> m_allCard = new();
        /// <summary>
        /// Holds the text already looked up through LanLogic, not the key, so it is written to the
        /// label as it is.
        /// </summary>
        public string m_lanKey = "";
    }

    public readonly List<config> m_allConfig = new();
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;

    // Title key, example cards (suit, number), explanation key, strongest first.
    static readonly (string title, (int nt, int num)[] cards, string desc)[] s_rows =
    {
        ("game_texas_royalFlush", new[] { (0, 1), (0, 13), (0, 12), (0, 11), (0, 10) }, "tips_texasHelp_royalFlush2"),
        ("game_texas_StraightFlush", new[] { (0, 10), (0, 9), (0, 8), (0, 7), (0, 6) }, "tips_texasHelp_StraightFlush2"),
        ("game_texas_FourOfAKind", new[] { (0, 5), (1, 5), (2, 5), (3, 5), (1, 9) }, "tips_texasHelp_FourOfAKind2"),
        ("game_texas_fullHouse", new[] { (0, 11), (1, 11), (2, 11), (2, 2), (3, 2) }, "tips_texasHelp_fullHouse2"),
        ("game_texas_Flush", new[] { (0, 13), (0, 11), (0, 10), (0, 8), (0, 2) }, "tips_texasHelp_Flush2"),
        ("game_texas_Straight", new[] { (2, 12), (0, 11), (2, 10), (3, 9), (2, 8) }, "tips_texasHelp_Straight2"),
        ("game_texas_ThreeOfAKind", new[] { (0, 6), (1, 6), (2, 6), (3, 9), (0, 10) }, "tips_texasHelp_ThreeOfAKind2"),
        ("game_texas_TwoPairs", new[] { (2, 7), (1, 7), (0, 9), (3, 9), (0, 10) }, "tips_texasHelp_TwoPairs2"),
        ("game_texas_OnePair", new[] { (2, 2), (1, 2), (0, 7), (3, 13), (0, 10) }, "tips_texasHelp_OnePair2"),
        ("game_texas_highCard", new[] { (2, 2), (1, 1), (0, 7), (3, 6), (0, 10) }, "tips_texasHelp_highCard2"),
    };

    bool m_found;

    // The screen manager runs the show steps on the inactive copy, before it wakes: nodes are found on first need.
    protected override void Awake()
    {
        base.Awake();
        findNodes();
    }

    /// <summary>
    /// The flag is set before the lookups, so a missing scroll list is logged once and not searched
    /// for again. The row texts are likewise fetched only here, and later shows reuse them.
    /// </summary>
    void findNodes()
    {
        if (m_found) return;
        m_found = true;
        m_trArea = Transform.Find("area");
        m_scrollRect = m_trArea?.Find("scrollView_v")?.SceneObject.GetComponent<ScrollRect>();
        if (m_scrollRect == null) Log.Error("DlgHelpTexas no scrollView_v");
        initConfig();
    }

    /// <summary>
    /// Adds three records per hand in reading order: title, cards, explanation. The second hand
    /// thus fills records 3, 4 and 5, and ten hands give 30 rows.
    /// </summary>
    void initConfig()
    {
        m_allConfig.Clear();
        foreach (var (title, cards, desc) in s_rows)
        {
            m_allConfig.Add(new config { m_widget = "txt1", m_lanKey = LanLogic.Instance.Get(title) });
            m_allConfig.Add(new config { m_widget = "cards", m_allCard = cards.Select(c => new CardInfo { nT = c.nt, num = c.num }).ToList() });
            m_allConfig.Add(new config { m_widget = "txt2", m_lanKey = LanLogic.Instance.Get(desc) });
        }
        // The numbers must match the order in which BuildTemplate creates the content's children.
        // Reordering those without changing this switch would put text into card rows.
        foreach (var c in m_allConfig)
        {
            switch (c.m_widget)
            {
                case "txt1": c.m_widgetIdx = 0; break;
                case "txt2": c.m_widgetIdx = 1; break;
                case "cards": c.m_widgetIdx = 2; break;
                default: Log.Error("bad widget " + c.m_widget); break;
            }
        }
    }

    public override void OnBeforeShow()
    {
        // Needed when the show step comes before Awake; otherwise it returns at once.
        findNodes();
        TextHelper.SetText(m_trArea, "title/text", LanLogic.Instance.Get("ui_help"));
        m_trArea?.Find("title/btnClose")?.SceneObject.GetComponent<ButtonHelper>()?.SetListener(Close);
        TextHelper.SetText(m_trArea, "txt1/text", LanLogic.Instance.Get("tips_texasHelp_head"));
        setScrollView();
    }

    public override void OnAfterHide() { }

    /// <summary>The rows as copies of the content's three templates "txt1", "txt2" and "cards".</summary>
    public List<Transform>? m_rows;

    void setScrollView()
    {
        var content = m_scrollRect?.Content;
        if (content == null) return;
        // Asks for one copy per record, choosing among the first 3 children by index. The loop
        // below pairs row i with record i, so both lists must keep the same order.
        m_rows = Tools.EngineExt.CreateFromWidget(content, 3, m_allConfig.Select(c => c.m_widgetIdx).ToList());
        if (m_rows == null) return;
        for (int i = 0; i < m_rows.Count; i++)
        {
            var c = m_allConfig[i];
            // Only the cards template has card nodes; the other two both hold a single label named
            // "text".
            if (c.m_widgetIdx == 2) setScrollView_2(m_rows[i], c);
            else TextHelper.SetText(m_rows[i], "text", c.m_lanKey);
        }
    }

    /// <summary>
    /// Card nodes are numbered from 1, so k = 0 fills "card1". A missing node is logged by
    /// CardFace.SetCard and the remaining cards are still drawn.
    /// </summary>
    static void setScrollView_2(Transform row, config c)
    {
        for (int k = 0; k < 5 && k < c.m_allCard.Count; k++)
            CardFace.SetCard(row.Find("card" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), c.m_allCard[k]);
    }

    [Template("ui/DlgHelpTexas")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgHelpTexas");
        var area = UIKit.Panel(root, "area", new Vector2(660, 1100)).RectTransform!;
        UIKit.TitleBar(area, "");
        var head = UIKit.Node("txt1", area, new Vector2(600, 50), new Vector2(0, 430));
        UIKit.Text("text", head, new Vector2(600, 50), "", UITheme.FontBody, TextAnchor.MiddleLeft);
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(620, 880), 8f, new Vector2(0, -70));
        var content = scroll.Content!;
        // These three nodes are created in index order: txt1 is 0, txt2 is 1, cards is 2. The
        // header label above is also called txt1 but sits under the area, outside the list.
        var t1 = UIKit.Node("txt1", content, new Vector2(600, 44));
        UIKit.Text("text", t1, new Vector2(600, 44), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.Amber);
        var t2 = UIKit.Node("txt2", content, new Vector2(600, 40));
        UIKit.Text("text", t2, new Vector2(600, 40), "", UITheme.FontSmall, TextAnchor.MiddleLeft);
        var cards = UIKit.Node("cards", content, new Vector2(600, 96));
        // Five cards 72 units apart, at x = -200, -128, -56, 16 and 88, named as setScrollView_2
        // looks them up.
        for (int k = 0; k < 5; k++) GameTexas.BuildCard(cards, "card" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-200 + 72 * k, 0));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgHelpTexas>();
        return root.SceneObject;
    }
}
