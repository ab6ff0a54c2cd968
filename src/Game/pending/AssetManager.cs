/// <summary>Stand-in of the bundle manager: counts the folder preparations asked of it.</summary>
public class AssetManager : Singleton<AssetManager>
{
    internal int m_initCount;

    public void InitOnce() => m_initCount++;
}
