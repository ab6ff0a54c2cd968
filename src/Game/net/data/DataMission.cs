namespace Nebrix.Network;

/// <summary>The latest server copy of the player's missions.</summary>
public class DataMission : DataHolder<DataMission, List<msg.OneMission>>
{
    public DataMission() : base(UserEventType.dataMission) { }

    protected override void afterUpdate() => m_data?.RemoveAll(static m => m == null);
}
