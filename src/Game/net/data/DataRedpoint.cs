namespace Nebrix.Network;

/// <summary>The latest server copy of the badge counters.</summary>
public class DataRedpoint : DataHolder<DataRedpoint, msg.RedPoint>
{
    public DataRedpoint() : base(UserEventType.dataRedpoint) { }
}
