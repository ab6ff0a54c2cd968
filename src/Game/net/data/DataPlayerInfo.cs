namespace Nebrix.Network;

/// <summary>The latest server copy of the player's public record.</summary>
public class DataPlayerInfo : DataHolder<DataPlayerInfo, msg.PlayerInfo>
{
    public DataPlayerInfo() : base(UserEventType.dataPlayerInfo) { }

    /// <summary>Heads from 100 up are the male ones.</summary>
    public bool IsMale() => Get().nHeadType >= 100;
}
