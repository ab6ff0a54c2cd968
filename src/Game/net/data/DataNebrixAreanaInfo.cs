namespace Nebrix.Network;

/// <summary>The latest server copy of the arena record.</summary>
public class DataNebrixAreanaInfo : DataHolder<DataNebrixAreanaInfo, msg.NebrixAreanaInfo>
{
    public DataNebrixAreanaInfo() : base(UserEventType.dataNebrixAreanaInfo) { }
}
