namespace Nebrix.Network;

/// <summary>The latest server copy of the server save slots.</summary>
public class DataSaveData : DataHolder<DataSaveData, msg.SaveData>
{
    public DataSaveData() : base(UserEventType.dataSaveData) { }
}
