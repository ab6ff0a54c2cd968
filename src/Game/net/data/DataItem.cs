namespace Nebrix.Network;

/// <summary>The latest server copy of the item stacks.</summary>
public class DataItem : DataHolder<DataItem, msg.Item>
{
    public DataItem() : base(UserEventType.dataItem) { }
}
