/*
 * Exercises the energy dialog against the in-process server: what it offers at full energy, how
 * missing energy is bought for coins, how the purchase is refused when coins are short, and how
 * the free offer pays out. Tests that change the player's fortune do so after opening the dialog,
 * through real level starts or by writing the local data. A frame has to run after such a change
 * before the dialog's need and button state are read.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Profile;

public sealed class FreeEnergyTests : ProfileFixture
{
    DlgFreeEnergy Open()
    {
        // Requests still pending after the show are answered first, then one more frame lets the
        // dialog pick up what the replies changed.
        var dlg = Show<DlgFreeEnergy>(UI.DlgFreeEnergy);
        Answered();
        Host.Frame();
        return dlg;
    }

    static Button CoinButton(DlgFreeEnergy dlg) => dlg.m_trCoin!.Find("btn")!.SceneObject.GetComponent<Button>()!;

    /// <summary>Starts levels until the energy is spent.</summary>
    void SpendAllEnergy()
    {
        while (DataFortune.Instance.Get().nEnergy > 0)
        {
            MsgS2C? reply = null;
            Msg.SendNebrixReq(new NebrixReq { nLevel = 0, isBeginPlay = true }, r => reply = r);
            // The second condition ends the wait when the request is dropped without a reply; the
            // null check below then fails the test instead of letting the loop go on.
            Assert.True(Until(() => reply != null || Msg.m_allSendRecord.Count == 0), "level start");
            Assert.NotNull(reply);
        }
    }

    [Fact]
    public void Full_energy_needs_nothing_and_costs_nothing()
    {
        var dlg = Open();
        Assert.True(DataFortune.Instance.Get().nEnergy > 1);
        Assert.Equal((0, 0), (dlg.m_need, dlg.Price));
        Assert.EndsWith(" X0", TextAt(dlg.m_trCoin!, "btn/text"));
        Assert.Equal("<sprite name=\"res_energy\"> X5", TextAt(dlg.m_trFree!, "btn/text"));
        Press(dlg.m_trCoin!, "btn");
        Host.Frame(3);
        Assert.Empty(Sent(IDMsg.buyEnergy));
    }

    [Fact]
    public void Missing_energy_is_bought_for_coins_and_the_offer_follows()
    {
        var dlg = Open();
        SpendAllEnergy();
        Host.Frame();
        Assert.Equal((1, 100), (dlg.m_need, dlg.Price));
        Assert.True(CoinButton(dlg).Interactable);
        int coins = DataFortune.Instance.Get().nCoin;
        Press(dlg.m_trCoin!, "btn");
        Answered();
        Assert.Equal(1, DataFortune.Instance.Get().nEnergy);
        Assert.Equal(coins - 100, DataFortune.Instance.Get().nCoin);
        var sent = Script.Received.Last(r => r.Id == IDMsg.buyEnergy).Request.allMsg.buyEnergy!;
        Assert.Equal((1, 100), (sent.nBuy, sent.nCoin));
        Host.Frame();
        Assert.Equal(0, dlg.m_need);
    }

    [Fact]
    public void Too_few_coins_disable_the_purchase()
    {
        var dlg = Open();
        SpendAllEnergy();
        DataFortune.Instance.Get().nCoin = 99;
        Host.Frame();
        Assert.Equal(1, dlg.m_need);
        Assert.False(CoinButton(dlg).Interactable);
        // Press invokes the listeners directly and so gets past the disabled button, which makes
        // the click handler itself refuse with the toast.
        Press(dlg.m_trCoin!, "btn");
        Assert.Equal(new[] { En("tips_error_not_enough_coin") }, ToastTexts());
        Assert.Empty(Sent(IDMsg.buyEnergy));
    }

    [Fact]
    public void The_free_offer_plays_a_video_then_claims_its_reward_and_refreshes_the_energy()
    {
        var dlg = Open();
        int coins = DataFortune.Instance.Get().nCoin;
        int refreshes = Sent(IDMsg.refreshEnergy).Count;
        Press(dlg.m_trFree!, "btn");
        // Compares with the count taken before the press, because earlier refreshes are in the
        // record too.
        Assert.True(Until(() => Sent(IDMsg.refreshEnergy).Count > refreshes && Msg.m_allSendRecord.Count == 0), "reward");
        Assert.Single(Sent(IDMsg.getADReward));
        Assert.Equal(coins + 300, DataFortune.Instance.Get().nCoin);
    }
}
