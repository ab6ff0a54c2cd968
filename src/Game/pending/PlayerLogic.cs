/// <summary>Stand-in for the player facade until it lands: the bound account id and the player id.</summary>
public class PlayerLogic : Singleton<PlayerLogic>
{
    /// <summary>Bound account id; empty until the login binds an account.</summary>
    public string m_bindID { get; set; } = "";

    /// <summary>Id of the held player record; 0 before the first login reply.</summary>
    public int GetPID() => DataPlayerInfo.Instance.Get().PID;

    /// <summary>Energy of the held fortune.</summary>
    public int GetEnergy() => DataFortune.Instance.Get().nEnergy;

    /// <summary>Stands for the energy purchase: records the ask; the callback runs once energy was bought.</summary>
    public void BuyEnergy(bool noEnergy, Action? cb)
    {
        s_buyEnergy.Add((noEnergy, cb));
    }

    internal static readonly List<(bool noEnergy, Action? cb)> s_buyEnergy = new();
}
