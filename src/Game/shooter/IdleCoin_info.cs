namespace Nebrix.Shooter;

/// <summary>The idle-coin tree's fill state at one moment.</summary>
public class IdleCoin_info
{
    public bool m_isFull;
    /// <summary>Unix seconds at which the tree is full.</summary>
    public int m_nextTime;
    /// <summary>Fill fraction, 1 when full; below 0 when the device clock runs behind the last collection.</summary>
    public float m_ratio;
    /// <summary>Unix seconds of the last collection, as the server gave it.</summary>
    public int m_lastTime;
}
