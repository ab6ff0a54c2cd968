/// <summary>Stand-in of the message layer until it lands: records what the shell and the local store ask of it.</summary>
public class MsgManager : Singleton<MsgManager>
{
    /// <summary>Records handed to <see cref="SendSetSaveData"/>; nothing is sent.</summary>
    internal readonly List<(msg.SaveData Data, Action<msg.MsgS2C>? Callback)> m_sentSaveData = new();
    internal int m_repeatCount;

    public int SendSetSaveData(msg.SaveData data, Action<msg.MsgS2C>? callback)
    {
        m_sentSaveData.Add((data, callback));
        return 0;
    }

    public void OnRepeatTime() => m_repeatCount++;
}
