/// <summary>Stand-in of the shooter's pattern manager: counts the fixed steps it is given.</summary>
public class NebrixManager : Singleton<NebrixManager>
{
    internal int m_fixCount;

    public void OnFixUpdate() => m_fixCount++;
}
