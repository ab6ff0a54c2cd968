namespace Nebrix.Shooter;

/// <summary>A throttle group of effects: plays closer together than the interval are dropped.</summary>
public class EffectGroupInfo
{
    /// <summary>Seconds; 0 or less means no throttle.</summary>
    public float m_minInterval;
    /// <summary>Engine time of the group's last play.</summary>
    public float m_lastPlayTime = float.NegativeInfinity;
}
