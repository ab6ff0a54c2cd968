namespace Nebrix.Network;

/// <summary>The latest server copy of the wealth: coins, crystals and energy.</summary>
public class DataFortune : DataHolder<DataFortune, msg.Fortune>
{
    public DataFortune() : base(UserEventType.dataFortune) { }
}
