namespace Nebrix.Content;

/// <summary>
/// The save record the server keeps for the account, as the client holds and sends it. The local store reads and
/// writes slot 1 through it; the network layer answers with its data holder and its request.
/// </summary>
public interface IServerSaveSlots
{
    /// <summary>Slot 1 of the held record: its text and format version.</summary>
    (string? json, int version) ReadSlot1();

    /// <summary>Puts slot 1 into the held record at once and sends the whole record to the server.</summary>
    void WriteSlot1(string json, int version, Action<msg.MsgS2C>? onReceiveData);
}
