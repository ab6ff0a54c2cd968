namespace Nebrix.Network;

/// <summary>The latest server copy of the sign-in state.</summary>
public class DataSigninInfo : DataHolder<DataSigninInfo, msg.SigninInfo>
{
    public DataSigninInfo() : base(UserEventType.dataSigninInfo) { }
}
