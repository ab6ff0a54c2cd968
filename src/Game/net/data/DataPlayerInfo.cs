namespace Nebrix.Network;

/// <summary>The latest server copy of the player's public record.</summary>
public class DataPlayerInfo : DataHolder<DataPlayerInfo, msg.PlayerInfo>
{
    public DataPlayerInfo() : base(UserEventType.dataPlayerInfo) { }
}
