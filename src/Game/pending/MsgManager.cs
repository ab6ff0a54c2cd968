/// <summary>Stand-in of the message layer: counts the once-a-second time-out checks it is asked for.</summary>
public class MsgManager : Singleton<MsgManager>
{
    internal int m_repeatCount;

    public void OnRepeatTime() => m_repeatCount++;
}
