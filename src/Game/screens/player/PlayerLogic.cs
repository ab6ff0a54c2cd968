using System.Globalization;

namespace Nebrix.Screens;

#pragma warning disable CS8981 // the login platforms keep their stored names
/// <summary>How the player's account was identified; the member name is what the device remembers.</summary>
public enum LoginPlatform { guest = 0, googlePlay = 1, gameCenter = 2 }
#pragma warning restore CS8981

/// <summary>
/// The signed-in player: the bound account id and login platform the login decides, the device's guest id,
/// and answers read from the latest server copy in the data holders (zeros and empty texts before login).
/// </summary>
public class PlayerLogic : Singleton<PlayerLogic>
{
    /// <summary>Bound account id; empty until the login or the sign-in bridge sets it.</summary>
    public string m_bindID
    {
        get => BoundAccount.Instance.m_bindID;
        set => BoundAccount.Instance.m_bindID = value;
    }

    public LoginPlatform m_loginPlatform { get; set; } = LoginPlatform.guest;

    public string m_guestid = "";

    /// <summary>Letters of a generated guest id: 20 of "a" to "y" give about 93 bits.</summary>
    public const int GuestLetterCount = 20;
    const string GuestLetters = "abcdefghijklmnopqrstuvwxy";

    /// <summary>Device clock reader for the generated guest id (tests pin it through the time service).</summary>
    internal static Func<int> s_now = Tools.Time.GetUnixTime_client;
    /// <summary>The plug-in's device id (or the one the game's options give); empty where the device has none.</summary>
    static string deviceId() => GameOptions.Current.DeviceId?.Invoke() ?? SDKManager.Instance.CallOSFunc(SDKManager.GetUDID, "");

    /// <summary>
    /// This device's guest id, made once per run: from the device id when the plug-in has one (not stored),
    /// else the stored one, else a new one from the clock and random letters, stored at once.
    /// </summary>
    public string GetGuestID()
    {
        if (!string.IsNullOrEmpty(m_guestid)) return m_guestid;
        var setting = GameSetting.Instance;
        string suffix = "_g_" + (setting?.m_platForm ?? GameSetting.Platform.ios) + "_" + (setting?.m_APP ?? GameSetting.APP.r1);
        string udid = deviceId() ?? "";
        if (udid.Length > 0)
        {
            m_guestid = udid + suffix;
            return m_guestid;
        }
        var store = SaveDataManager.Instance;
        string saved = store.HasKey(SaveDataManager.Type.guestid) ? store.Get_str_kv(SaveDataManager.Type.guestid, "") : "";
        if (saved.Length > 0)
        {
            m_guestid = saved;
            return m_guestid;
        }
        // The id is the account's only credential: its letters come from the system's cryptographic source,
        // enough of them that nobody guesses it, and the game's shared generator is left alone.
        m_guestid = s_now().ToString(CultureInfo.InvariantCulture)
            + System.Security.Cryptography.RandomNumberGenerator.GetString(GuestLetters, GuestLetterCount) + suffix;
        store.Set_str_kv(SaveDataManager.Type.guestid, m_guestid);
        Log.Warning("guestid " + LogMask.Mask(m_guestid));
        return m_guestid;
    }

    /// <summary>Id of the held player record; 0 before the first login reply.</summary>
    public int GetPID() => DataPlayerInfo.Instance.Get().PID;
    public string GetNickname() => DataPlayerInfo.Instance.Get().strNickname ?? "";
    public int GetCoin() => DataFortune.Instance.Get().nCoin;
    public int GetEnergy() => DataFortune.Instance.Get().nEnergy;

    public bool IsMale() => DataPlayerInfo.Instance.IsMale();

    public int GetCrystal() => throw new NotImplementedException("GetCrystal");
    public void SetCrystal(int n) => throw new NotImplementedException("SetCrystal");

    /// <summary>Buys the missing energy with coins, as much as the coins allow, after a confirmation.</summary>
    public void BuyEnergy(bool isNotEnouthEnergy, Action? cb)
    {
        var cfg = GameConfig.Manager.Instance;
        var max = cfg.Get_rest_rest("max_energy");
        var price = cfg.Get_rest_rest("energy_coin");
        if (max == null || price == null)
        {
            // Without the prices nothing can be offered.
            Log.Error("BuyEnergy no max_energy or energy_coin");
            return;
        }
        int e = GetEnergy(), m = max.nValue;
        if (e >= m)
        {
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_energy_ismax"));
            return;
        }
        int missing = m - e, c = price.nValue;
        int affordable = c <= 0 ? 0 : GetCoin() / c;
        int n = Math.Min(affordable, missing);
        if (n <= 0)
        {
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_only_not_enough_coin"));
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        string text = LanLogic.Instance.Get("tips_check_buy_energy")
            .Replace("<1>", (n * c).ToString(inv)).Replace("<2>", n.ToString(inv));
        if (isNotEnouthEnergy) text = LanLogic.Instance.Get("tips_no_energy") + text;
        DlgCommon.ShowSelf("", text, () =>
            MsgManager.Instance.SendBuyEnergy(new msg.BuyEnergy { nBuy = n, nCoin = n * c }, _ => cb?.Invoke()));
    }
}
