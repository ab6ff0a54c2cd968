using msg;

namespace Nebrix.Screens;

/// <summary>
/// Offers the energy a level start is missing: bought for "coin_to_energy" coins each, or for free by watching
/// a rewarded video. The offers follow the held energy every frame.
/// </summary>
public partial class DlgFreeEnergy : UIBase
{
    public Transform? m_trCoin;
    public Transform? m_trFree;
    /// <summary>The energy missing for a level start; -1 until the first build.</summary>
    public int m_need = -1;
    int m_coin;

    /// <summary>The dialog when it exists.</summary>
    public static DlgFreeEnergy? GetSelf() => UIManager.Instance.GetUI(UI.DlgFreeEnergy) as DlgFreeEnergy;

    /// <summary>Opens the dialog.</summary>
    public static void ShowSelf() => UIManager.Instance.ShowUI(UI.DlgFreeEnergy, null, null);

    protected override void Start()
    {
        m_trCoin = Transform.FindChecked("area/coin");
        m_trFree = Transform.FindChecked("area/free");
        TextHelper.SetText(Transform, "area/title/text", LanLogic.Instance.Get("ui_free_energy"));
        ButtonHelper.Bind(Transform, "area/title/btnClose", Close);
    }

    // Energy regenerates on the server: ask for the current count each time the dialog comes up.
    protected override void OnEnable()
    {
        if (MsgManager.Instance.GetStatus() == MsgManager.Status.logined) MsgManager.Instance.SendRefreshEnergy(null);
    }

    static int rest(string key) => ProfileData.RestValue(key) ?? 0;

    protected override void Update()
    {
        int need = Math.Max(0, rest("energy_cost") - ProfileData.GetEnergy());
        // Coins that change while the offer shows change whether it can be bought.
        if (need != m_need || ProfileData.GetCoin() != m_coin) Init(need);
    }

    /// <summary>The price of the missing energy in coins.</summary>
    public int Price => rest("coin_to_energy") * m_need;

    public void Init(int need)
    {
        m_need = Math.Max(0, need);
        m_coin = ProfileData.GetCoin();
        int price = Price;
        var freeBtn = m_trFree?.Find("btn");
        freeBtn?.SceneObject.GetComponent<ButtonHelper>()?.SetListener(onClickFree);
        TextHelper.SetText(freeBtn, "text", tag("res_energy") + " X" + Tools.Format.FormatNumber1(rest("free_energy")));

        var coinBtn = m_trCoin?.Find("btn");
        var button = coinBtn?.SceneObject.GetComponent<Button>();
        if (button != null)
        {
            if (ProfileData.GetCoin() < price) Tools.EngineExt.DisableButton(button, false);
            else
            {
                Tools.EngineExt.EnableButton(button, false);
                coinBtn!.SceneObject.GetComponent<ButtonHelper>()?.SetListener(onClickChange);
            }
        }
        TextHelper.SetText(coinBtn, "text", tag("res_gold") + " X" + Tools.Format.FormatNumber1(price));
    }

    static string tag(string sprite) => "<sprite name=\"" + sprite + "\">";

    /// <summary>Buys the missing energy; nothing when none is missing or the coins do not reach.</summary>
    void onClickChange()
    {
        ProfileData.PlayClick();
        int price = Price;
        if (m_need <= 0) return;
        if (ProfileData.GetCoin() < price)
        {
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_error_not_enough_coin"));
            return;
        }
        MsgManager.Instance.SendBuyEnergy(new BuyEnergy { nBuy = m_need, nCoin = price }, null);
    }

    /// <summary>A rewarded video, then the server's video reward and a fresh energy count.</summary>
    void onClickFree()
    {
        ProfileData.PlayClick();
        SDKManager.Instance.ShowAD(() => MsgManager.Instance.GetADReward(_ => MsgManager.Instance.SendRefreshEnergy(null)), null);
    }
}
