/*
 * Shows the configured rooms as a scrolling row of panels and lets the player enter one that the
 * coin count allows. Each show runs initSlider, which picks the recommended room, creates and
 * fills the rows, and centres the recommended one a little later. A press goes to onClickRoom,
 * which checks the coins again and either jumps to the table or opens a dialog. Rooms are numbered
 * from 1, and that number links config key, row and display name. BuildTemplate makes the node
 * names that the lookups rely on.
 */
using System.Globalization;
using System.Numerics;
using msg;

namespace Nebrix.CardRoom;

/// <summary>The room list: one row per configured room, the room that suits the player's coins marked and centred.</summary>
public partial class UISelectTexas : UIBase
{
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;
    bool m_found;

    /// <summary>The road into a room (the navigation's jump to the card table).</summary>
    public static Action<int> s_jumpToTexas = idx => Helper.JumpToTexas(idx, null);

    /// <summary>The room rows made at the last show, in room order.</summary>
    internal List<Transform>? m_rows;
    /// <summary>
    /// Room number counted from 1, so its row is m_rows[m_recommended - 1]; 0 means no room fits
    /// and nothing is marked or centred.
    /// </summary>
    internal int m_recommended;

    protected override void Awake()
    {
        base.Awake();
        findNodes();
    }

    void findNodes()
    {
        // The flag is set before the search, so a missing scroll view is logged once and not
        // looked for again.
        if (m_found) return;
        m_found = true;
        m_trArea = Transform.Find("area");
        m_scrollRect = m_trArea?.Find("scrollView_h")?.SceneObject.GetComponent<ScrollRect>();
        if (m_scrollRect == null) Log.Error("UISelectTexas no scrollView_h");
    }

    public override void OnBeforeShow()
    {
        findNodes();
        listen(Transform.Find("btnClose"), Close);
        listen(m_trArea?.Find("btnHelp"), () => UIManager.Instance.ShowUI(UI.DlgHelpTexas, null, null));
        // Runs on every show, so the rows and the mark follow the current coin count.
        initSlider();
    }

    public override void OnAfterHide() { }

    static void listen(Transform? button, Action act)
    {
        var helper = button?.SceneObject.GetComponent<ButtonHelper>();
        if (helper == null) { Log.Error("no button " + Tools.EngineExt.GetPath(button)); return; }
        helper.SetListener(act);
    }

    static string fmt(int n) => Tools.Format.FormatNumber1(n);
    static string lan(string key) => LanLogic.Instance.Get(key);

    /// <summary>
    /// Serves both as the config key and as the row's node name: 3 gives "room3".
    /// </summary>
    public static string roomKey(int idx) => "room" + idx.ToString(CultureInfo.InvariantCulture);

    public static string getRoomName(int idx) => lan("ui_zdkp_room_" + idx.ToString(CultureInfo.InvariantCulture));

    static GameConfig.texas_room? room(int idx) =>
        GameConfig.Manager.Instance.texas_room.TryGetValue(roomKey(idx), out var r) ? r : null;

    /// <summary>
    /// The minimum is inclusive, the maximum exclusive, and -1 means no maximum. With 1000 to 5000,
    /// 1000 and 4999 fit but 5000 does not.
    /// </summary>
    static bool fits(GameConfig.texas_room r, int coins) => r.coinMin <= coins && (r.coinMax == -1 || coins < r.coinMax);

    /// <summary>
    /// Gives -1 below the range, 1 at or above its maximum, 0 inside it. With 1000 to 5000, 999
    /// gives -1, 5000 gives 1 and 1000 gives 0.
    /// </summary>
    public static int checkCoinForRoom(int coin, int min, int max)
    {
        if (coin < min) return -1;
        if (max != -1 && coin >= max) return 1;
        return 0;
    }

    static int coins() => DataFortune.Instance.Get().nCoin;

    /// <summary>The highest room whose range holds the coins, 0 when none does.</summary>
    public static int RecommendedRoom(int coin)
    {
        // The count doubles as the highest room number, so the keys must run from room1 without
        // gaps. Where ranges overlap the higher room wins: with 0 to 1000 and 500 to 5000, 700
        // coins give room 2.
        int count = GameConfig.Manager.Instance.texas_room.Count;
        for (int idx = count; idx >= 1; idx--)
            if (room(idx) is { } r && fits(r, coin)) return idx;
        return 0;
    }

    void initSlider()
    {
        var content = m_scrollRect?.Content;
        if (content == null) return;
        int count = GameConfig.Manager.Instance.texas_room.Count;
        m_recommended = RecommendedRoom(coins());
        m_rows = Tools.EngineExt.CreateFromWidget(content, 1, new int[count]);
        if (m_rows == null) return;
        // i is the room number, one ahead of the list index.
        for (int i = 1; i <= m_rows.Count; i++)
        {
            var row = m_rows[i - 1];
            row.SceneObject.Name = roomKey(i);
            var r = room(i);
            // A number without a config row leaves its panel unfilled and without a listener; the
            // remaining rooms are still set up.
            if (r == null) { Log.Error("bad idx " + i); continue; }
            TextHelper.SetText(row, "name", getRoomName(i));
            TextHelper.SetText(row, "di/name", lan("game_dizhu"));
            TextHelper.SetText(row, "di/txt", fmt(r.blind));
            TextHelper.SetText(row, "chip/name", lan("item_name_item_chip"));
            TextHelper.SetText(row, "chip/txt", fmt(r.maxChip));
            TextHelper.SetText(row, "cond/name", lan("game_enter_cond"));
            // A negative maximum shows the no-limit text instead of a number.
            TextHelper.SetText(row, "cond/txt", string.Format(CultureInfo.InvariantCulture, "{0}-{1}", fmt(r.coinMin), r.coinMax < 0 ? lan("ui_not_limit") : fmt(r.coinMax)));
            row.Find("recommend")?.SceneObject.SetActive(i == m_recommended);
            // The closure needs its own copy: a for loop shares one i, so after the loop every row
            // would pass m_rows.Count + 1.
            int idx = i;
            listen(row, () => onClickRoom(idx));
        }
        if (m_recommended > 0)
        {
            // Centring depends on row positions, so the layout is computed now instead of waiting
            // for the next layout pass.
            LayoutRebuilder.ForceRebuildLayoutImmediate(content as RectTransform);
            var target = m_rows[m_recommended - 1];
            var scroll = m_scrollRect!;
            TimerManager.Instance.AddFrameTimer(2, () =>
            {
                // The screen may be gone when the timer fires, so both nodes are tested again.
                if (target.IsAlive() && scroll.IsAlive()) Tools.EngineExt.SetChildToCenter(target, scroll, 0, null);
                return 0;
            });
        }
    }

    public void onClickRoom(int idx)
    {
        var r = room(idx);
        if (r == null) { Log.Error("bad idx " + idx); return; }
        // Coins are read at press time, since they may have changed since the rows were filled.
        int coin = coins();
        if (coin < r.coinMin)
        {
            askFreeCoin(lan("tips_not_enough_coin"));
            return;
        }
        if (r.coinMax != -1 && coin >= r.coinMax)
        {
            // Takes the first fitting room in the collection's order, whereas RecommendedRoom
            // searches from the highest number down. If none fits, the press ends without a
            // dialog.
            var fit = GameConfig.Manager.Instance.texas_room.Values.FirstOrDefault(x => fits(x, coin));
            if (fit == null || fit.id < 0) return;
            // The text holds a <1> mark for the room name; the row's id is used as the room number
            // here.
            askFreeCoin(lan("tips_too_many_coin").Replace("<1>", getRoomName(fit.id)));
            return;
        }
        s_jumpToTexas(idx);
    }

    /// <summary>
    /// Both refusals end here; the right button opens the free-coin screen.
    /// </summary>
    static void askFreeCoin(string desc) =>
        DlgCommonHelper.Instance.Reset().SetBtnCount(2).SetDesc(desc)
            .SetRightCallback(() => UIManager.Instance.ShowUI(UI.UIFreeCoin, null, null)).Show();

    [Template("ui/UISelectTexas")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UISelectTexas");
        UIKit.AddImage(root, null, new Color(0.02f, 0.05f, 0.12f, 0.92f));
        var close = UIKit.IconButton(root, "btnClose", "icon_back", 72f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(0, 1);
        close.AnchoredPosition = new Vector2(60, -60);
        var area = UIKit.Stretch("area", root);
        var help = UIKit.IconButton(area, "btnHelp", "icon_help", 72f).SceneObject.RectTransform!;
        help.AnchorMin = help.AnchorMax = new Vector2(1, 1);
        help.AnchoredPosition = new Vector2(-60, -60);

        var view = UIKit.Node("scrollView_h", area, new Vector2(720, 560));
        view.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject("content", view, rect: true).RectTransform!;
        // Pinned to the left edge at full height with the pivot on the left, so the content grows
        // to the right as rows are added.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        var hlg = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        hlg.Spacing = 24; hlg.ChildAlignment = TextAnchor.MiddleLeft;
        // Rows keep their own 300 by 480 size; the layout group only places them.
        hlg.ChildControlWidth = false; hlg.ChildControlHeight = false;
        hlg.ChildForceExpandWidth = false; hlg.ChildForceExpandHeight = false;
        hlg.Padding = new RectOffset(24, 24, 0, 0);
        // Widens the content to its rows. Three rows need 48 padding + 900 + 48 spacing = 996,
        // more than the 720 view, so they scroll; two need 672 and fit.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Viewport = view; scroll.Vertical = false;

        var row = UIKit.Image("room", content, new Vector2(300, 480), "panel_row", UITheme.Row);
        // With a sprite present the tint goes to white, so the picture keeps its own colours;
        // otherwise the theme's row colour fills the panel.
        if (row.Sprite != null) row.Color = Color.White;
        var rrt = row.RectTransform!;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row;
        UIKit.ButtonCreated?.Invoke(button);
        UIKit.Text("name", rrt, new Vector2(280, 60), "", UITheme.FontTitle, position: new Vector2(0, 180));
        // The three parts land at y 80, -20 and -120.
        float y = 80;
        foreach (var part in new[] { "di", "chip", "cond" })
        {
            var p = UIKit.Node(part, rrt, new Vector2(280, 80), new Vector2(0, y));
            UIKit.Text("name", p, new Vector2(280, 36), "", UITheme.FontSmall, color: UITheme.TextDim, position: new Vector2(0, 20));
            UIKit.Text("txt", p, new Vector2(280, 40), "", UITheme.FontBody, color: UITheme.Amber, position: new Vector2(0, -18));
            y -= 100;
        }
        var rec = UIKit.Image("recommend", rrt, new Vector2(120, 40), "round_rect", UITheme.Success, new Vector2(90, 225));
        // The badge lets presses through to the row's button beneath it.
        rec.RaycastTarget = false;
        rec.SceneObject.SetActive(false);

        ScreenTemplates.AddShowHide(root.SceneObject);
        // Added once the tree is complete, because findNodes searches only once.
        root.SceneObject.AddComponent<UISelectTexas>();
        return root.SceneObject;
    }
}
