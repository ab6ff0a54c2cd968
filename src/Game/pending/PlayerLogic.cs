/// <summary>Stand-in for the player facade until it lands: the bound account id and the player id.</summary>
public class PlayerLogic : Singleton<PlayerLogic>
{
    /// <summary>Bound account id; empty until the login binds an account.</summary>
    public string m_bindID { get; set; } = "";

    /// <summary>Id of the held player record; 0 before the first login reply.</summary>
    public int GetPID() => DataPlayerInfo.Instance.Get().PID;
}
