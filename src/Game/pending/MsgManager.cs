/// <summary>Stand-in for the message layer until it lands: only the save-slot request the local store sends.</summary>
public class MsgManager : Singleton<MsgManager>
{
    /// <summary>Records handed to <see cref="SendSetSaveData"/>; nothing is sent.</summary>
    internal readonly List<(msg.SaveData Data, Action<msg.MsgS2C>? Callback)> m_sentSaveData = new();

    public int SendSetSaveData(msg.SaveData data, Action<msg.MsgS2C>? callback)
    {
        m_sentSaveData.Add((data, callback));
        return 0;
    }
}
