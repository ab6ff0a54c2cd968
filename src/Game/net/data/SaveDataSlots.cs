namespace Nebrix.Network;

/// <summary>The server's save slots as the held save record and its set request.</summary>
public sealed class SaveDataSlots : IServerSaveSlots
{
    public (string? json, int version) ReadSlot1()
    {
        var data = DataSaveData.Instance.Get();
        return (data.saveData1, data.nVersionData1);
    }

    public void WriteSlot1(string json, int version, Action<msg.MsgS2C>? onReceiveData)
    {
        var data = DataSaveData.Instance.Get();
        data.nVersionData1 = version;
        data.saveData1 = json;
        MsgManager.Instance.SendSetSaveData(data, onReceiveData);
    }
}
