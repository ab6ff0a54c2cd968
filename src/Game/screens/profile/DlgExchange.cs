/*
 * Runs the two-way trade between coins and chips. OnBeforeShow finds the nodes, subscribes to
 * fortune and item changes, fills both panels and opens the coin-to-chip tab. The slider counts
 * steps of 1000, so its value is multiplied by Step for the shown amount and for the request. A
 * confirm click reads the slider, asks through a two-button dialog and sends the request from that
 * dialog's right button. The requests pass no success callback: new holdings reach the panels
 * through the data events.
 */
using msg;

namespace Nebrix.Screens;

/// <summary>
/// Trades coins for chips and chips for coins in steps of 1000: one panel per direction under two tabs, a
/// slider over the whole steps the source allows, and a confirmation before the request. Both panels are
/// rebuilt from the held fortune and items whenever either changes.
/// </summary>
public partial class DlgExchange : UIBase
{
    public const int Step = 1000;
    public static int TAB_TO_ITEM = 1;
    public static int TAB_TO_COIN = 2;

    public Transform? m_trToItem;
    public Transform? m_trToCoin;
    public Transform? m_trTab;
    /// <summary>
    /// Stays -1 until the first valid SetTab.
    /// </summary>
    public int m_curTab = -1;

    protected override void Awake() => findNodes();

    // The before-show step can come before the copy was ever active, so before Awake.
    void findNodes()
    {
        // m_trTab doubles as the mark that the work is done, so a later call from Awake or
        // OnBeforeShow does not bind the buttons again.
        if (m_trTab != null) return;
        m_trToItem = Transform.FindChecked("area/layout/exchangeToItem");
        m_trToCoin = Transform.FindChecked("area/layout/exchangeToCoin");
        m_trTab = Transform.FindChecked("area/layout/tab");
        TextHelper.SetText(m_trTab, "btn1/Text", LanLogic.Instance.Get("ui_exchange_to_item"));
        ButtonHelper.Bind(m_trTab, "btn1", onClickTab_toItem);
        TextHelper.SetText(m_trTab, "btn2/Text", LanLogic.Instance.Get("ui_exchange_to_coin"));
        ButtonHelper.Bind(m_trTab, "btn2", onClickTab_toCoin);
        TextHelper.SetText(Transform, "area/layout/tips/text", LanLogic.Instance.Get("tips_free_exchange"));
        TextHelper.SetText(Transform, "area/title/text", LanLogic.Instance.Get("ui_exchange"));
        ButtonHelper.Bind(Transform, "area/title/btnClose", Close);
    }

    public override void OnBeforeShow()
    {
        findNodes();
        UserEventManager.Instance.AddHandler(UserEventType.dataFortune, onDataChange, SceneObject);
        UserEventManager.Instance.AddHandler(UserEventType.dataItem, onDataChange, SceneObject);
        buildPanels();
        SetTab(TAB_TO_ITEM);
    }

    public override void OnAfterHide() { }

    /// <summary>
    /// Rebuilding puts both sliders back to 0, because an earlier choice may exceed the new
    /// holdings. The open tab stays as it is.
    /// </summary>
    void onDataChange(object? arg) => buildPanels();

    void buildPanels()
    {
        init_panel(m_trToItem, ProfileData.GetCoin(), "ui_max_exchange_to_item", onSlider_toItem, onClick_exchange_toItem);
        init_panel(m_trToCoin, ProfileData.GetItemCount(ProfileData.ItemChip), "ui_max_exchange_to_coin", onSlider_toCoin, onClick_exchange_toCoin);
    }

    static void init_panel(Transform? panel, int source, string maxKey, Action<float> onSlider, Action onExchange)
    {
        if (panel == null) return;
        TextHelper.SetText(panel, "icon/cnt/text", Tools.Format.FormatNumber1(0));
        // A negative source counts as 0, and whole division drops the rest: 2750 coins give 2
        // steps and a shown maximum of 2000.
        int steps = Math.Max(source, 0) / Step;
        string max = Tools.Format.FormatNumber1(steps * Step);
        // Both placeholders get the same number, as the two sides of the trade are equal.
        TextHelper.SetText(panel, "txt", LanLogic.Instance.Get(maxKey).Replace("<1>", max).Replace("<2>", max));
        var slider = panel.FindComponent<Slider>("Slider");
        if (slider != null)
        {
            // Old listeners go first and the new one is attached last, so setting the range and
            // value here does not call a slider handler.
            slider.OnValueChanged.RemoveAllListeners();
            slider.WholeNumbers = true;
            slider.MinValue = 0;
            slider.MaxValue = steps;
            slider.Value = 0;
            Tools.EngineExt.SetSliderListener(slider, onSlider);
        }
        var btn = panel.Find("btnGreen");
        Helper.SetButtonText(btn, LanLogic.Instance.Get("ui_confirm"));
        ButtonHelper.Bind(panel, "btnGreen", onExchange);
    }

    /// <summary>
    /// Shows one panel and its highlight and hides the other pair. An unknown id is logged and
    /// leaves the current tab unchanged.
    /// </summary>
    public void SetTab(int tab)
    {
        bool toItem;
        if (tab == TAB_TO_ITEM) toItem = true;
        else if (tab == TAB_TO_COIN) toItem = false;
        else
        {
            Log.Error("SetTab " + tab);
            return;
        }
        m_curTab = tab;
        m_trToItem?.SceneObject.SetActive(toItem);
        m_trToCoin?.SceneObject.SetActive(!toItem);
        m_trTab?.Find("btn1/selected")?.SceneObject.SetActive(toItem);
        m_trTab?.Find("btn2/selected")?.SceneObject.SetActive(!toItem);
    }

    void onClickTab_toItem()
    {
        ProfileData.PlayClick();
        SetTab(TAB_TO_ITEM);
    }

    void onClickTab_toCoin()
    {
        ProfileData.PlayClick();
        SetTab(TAB_TO_COIN);
    }

    /// <summary>
    /// The slider value is a number of steps, so 2 shows as 2000.
    /// </summary>
    static void showAmount(Transform? panel, float value) =>
        TextHelper.SetText(panel, "icon/cnt/text", Tools.Format.FormatNumber1((int)(value * Step)));

    void onSlider_toItem(float value) => showAmount(m_trToItem, value);

    void onSlider_toCoin(float value) => showAmount(m_trToCoin, value);

    /// <summary>
    /// A missing panel or slider gives 0, which the click handlers treat as nothing to trade.
    /// </summary>
    static int stepsOf(Transform? panel)
    {
        var slider = panel?.FindComponent<Slider>("Slider");
        return slider == null ? 0 : (int)slider.Value;
    }

    void onClick_exchange_toItem()
    {
        ProfileData.PlayClick();
        int steps = stepsOf(m_trToItem);
        if (steps <= 0) return;
        // Kept in a local that the callback captures, so a rebuild that resets the slider while
        // the question is open does not change the confirmed amount.
        int count = steps * Step;
        ask("tips_exchange_to_item", count, () =>
            MsgManager.Instance.ExchangeCoinToItem(new ExchangeCoinToItem { itemID = ProfileData.ItemChip, count = count }, null));
    }

    void onClick_exchange_toCoin()
    {
        ProfileData.PlayClick();
        int steps = stepsOf(m_trToCoin);
        if (steps <= 0) return;
        int count = steps * Step;
        // This direction also passes an error handler, because the server can refuse it while the
        // player sits in a room.
        ask("tips_exchange_to_coin", count, () => MsgManager.Instance.ExchangeToCoin(count, null, onError_toCoin));
    }

    /// <summary>
    /// The request is tied to the right button alone; no callback is set for the left one, so that
    /// choice sends nothing.
    /// </summary>
    static void ask(string key, int count, Action send)
    {
        string amount = Tools.Format.FormatNumber1(count);
        DlgCommonHelper.Instance.Reset()
            .SetBtnCount(2)
            .SetDesc(LanLogic.Instance.Get(key).Replace("<1>", amount).Replace("<2>", amount))
            .SetRightCallback(send)
            .Show();
    }

    /// <summary>Only the seated refusal is told: the player must leave the card table first.</summary>
    static void onError_toCoin(MsgS2C reply)
    {
        // Other errors, and replies without a head, end here without a message from this dialog.
        if (reply?.head == null || reply.head.IDErr != (int)IDError.enterRoom_inOtherRoom) return;
        // For this error the description holds the kind of room. The card room gets a tip naming
        // it; another kind is just logged.
        string kind = reply.head.ErrDesc ?? "";
        if (kind == Consts.ROOM_TEXAS)
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_error_player_in_room").Replace("<1>", LanLogic.Instance.Get("ui_texas")));
        else
            Log.Error("dealError_enterRoom " + kind);
    }

    /// <summary>Opens the dialog.</summary>
    public static void ShowSelf() => UIManager.Instance.ShowUI(UI.DlgExchange, null, null);
}
