namespace Nebrix.Shooter;

/// <summary>
/// The idle-coin rules the lobby screens share: the coins of a full tree, the tree's fill state now and the
/// number of levels. They read the tables and the server's progress record and keep no state.
/// </summary>
public partial class NebrixLogic
{
    /// <summary>Coins of a full tree: the initial reward plus the per-level reward for each level reached.</summary>
    public static int s_getAllCoin()
    {
        int init = nebrixRow("initReward");
        int every = nebrixRow("everyLevelReward");
        return init + every * DataNebrixInfo.Instance.Get().nNextLevel;
    }

    /// <summary>The tree's fill state at the device's present time.</summary>
    public static IdleCoin_info s_getIdleCoin_info()
    {
        int period = GameConfig.Manager.Instance.Get_idleCoin_main("period")?.nValue ?? 0;
        int last = DataNebrixInfo.Instance.Get().lastRewardTime;
        int now = Tools.Time.GetUnixTime_client();
        var info = new IdleCoin_info { m_lastTime = last, m_nextTime = last + period };
        if (period <= 0)
        {
            // Without a period there is nothing to wait for; a division by it would give no number.
            Log.Error("idleCoin_main period not above 0: " + period);
            info.m_isFull = true;
            info.m_ratio = 1;
            return info;
        }
        if (info.m_nextTime < now)
        {
            info.m_isFull = true;
            info.m_ratio = 1;
        }
        else
        {
            info.m_isFull = false;
            info.m_ratio = 1 - (float)(info.m_nextTime - now) / period;
        }
        return info;
    }

    /// <summary>Levels of the level map.</summary>
    public static int s_getAllLevelCount() => nebrixRow("allLevelCount");

    static int nebrixRow(string key)
    {
        var row = GameConfig.Manager.Instance.Get_idleCoin_nebrix(key);
        if (row == null)
        {
            Log.Error("no idleCoin_nebrix row " + key);
            return 0;
        }
        return row.nValue;
    }
}
