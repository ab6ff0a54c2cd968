namespace Nebrix.Network;

/// <summary>
/// What the message layer shows the player, answered by the screens above it: the network-wait spinner, toasts,
/// the no-network box, and the way back to the lobby when a new login has dropped the card table.
/// </summary>
public interface IMsgView
{
    /// <summary>Shows the spinner for one pending request.</summary>
    void ShowWait(string key);

    /// <summary>Ends the wait of one request, when the spinner is up.</summary>
    void HideWait(string key);

    /// <summary>Takes the spinner down whatever it still waits for.</summary>
    void ClearWaits();

    void ShowTip(string text);

    /// <summary>The one-button box of a failed connection; both its button and its close run quit.</summary>
    void ShowNoNetwork(Action quit);

    void JumpToMain();
}
