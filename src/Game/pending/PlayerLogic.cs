/// <summary>Stand-in for the player facade until it lands: only the bound account id the local store needs.</summary>
public class PlayerLogic : Singleton<PlayerLogic>
{
    /// <summary>Bound account id; empty until the login binds an account.</summary>
    public string m_bindID { get; set; } = "";
}
