namespace Nebrix.Core;

/// <summary>
/// The account id the login or the sign-in bridge bound this run to. It sits at the bottom so that the platform
/// bridge, the local store and the message layer read and set it without knowing the player screens.
/// </summary>
public sealed class BoundAccount : Singleton<BoundAccount>
{
    /// <summary>Bound account id; empty until the login or the sign-in bridge sets it.</summary>
    public string m_bindID = "";
}
