namespace Nebrix.Core;

/// <summary>
/// What the platform bridge hands on to the game above it: statistics and the push token go to the game
/// server, a tip to the player. The shell registers the game's answer when the root starts.
/// </summary>
public interface IGameLink
{
    void AddStatistic(string strkey);

    /// <summary>Runs the action at once when logged in to the game server, else right after the next login.</summary>
    void CallAction_now_or_afterLogin(Action act);

    void SendInitFirebase(msg.Firebase firebase);

    /// <summary>A toast of the localised text of the key.</summary>
    void ShowTip(string lanKey);
}
