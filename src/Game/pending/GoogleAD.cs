/// <summary>Stand-in of the rewarded-ad component: records that it was created and started.</summary>
public class GoogleAD : Behaviour
{
    internal bool m_started;

    protected override void Start() => m_started = true;
}
