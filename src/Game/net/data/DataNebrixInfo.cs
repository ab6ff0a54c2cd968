namespace Nebrix.Network;

/// <summary>The latest server copy of the shooter progress.</summary>
public class DataNebrixInfo : DataHolder<DataNebrixInfo, msg.NebrixInfo>
{
    public DataNebrixInfo() : base(UserEventType.dataNebrixInfo) { }
}
