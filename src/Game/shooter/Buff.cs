namespace Nebrix.Shooter;

/// <summary>The bullet speed factor of the play mode.</summary>
public class Buff
{
    const string ArenaKey = "areana_bullet_speed_buf";

    static StepStamp s_stamp;
    static float s_cached = 1;
    static NebrixLogic.mode s_cachedMode;

    /// <summary>Normal play 1; arena the percentage of "areana_bullet_speed_buf" (nebrix_misc) / 100.</summary>
    public static float GetSpeedBuff()
    {
        var mode = NebrixLogic.Instance.m_mode;
        if (mode == NebrixLogic.mode.normal) return 1;
        // Bullets read it in every step: one table lookup per step serves them all.
        if (s_stamp.IsCurrent() && s_cachedMode == mode) return s_cached;
        s_stamp = StepStamp.Now();
        s_cachedMode = mode;
        s_cached = compute(mode);
        return s_cached;
    }

    static float compute(NebrixLogic.mode mode)
    {
        if (mode == NebrixLogic.mode.areana)
        {
            var row = GameConfig.Manager.Instance.Get_nebrix_misc(ArenaKey);
            if (row == null)
            {
                Log.Error("no config " + ArenaKey);
                return 1;
            }
            return row.value * 0.01f;
        }
        Log.Error("mode " + mode);
        return 1;
    }
}
