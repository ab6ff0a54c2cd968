namespace Nebrix.Shooter;

/// <summary>
/// The patterns of the level being played and the pattern clock: the one time base of the shooter,
/// advanced only in the fixed step and only while the level flow's status is levelPlaying, so pauses,
/// countdowns, death and birth animations and dialogs stop everything at once. Also starts and stops all
/// patterns together and computes the result scores.
/// </summary>
public partial class NebrixManager : Singleton<NebrixManager>
{
    public List<NebrixPattern> AllNebrix { get; set; } = new();
    public Dictionary<string, NebrixShortInfo> m_allShortInfo = new();
    /// <summary>Fixed steps counted since the clock was last started.</summary>
    public int UpdateFrame { get; private set; }
    public bool IsUpdating { get; private set; }
    /// <summary>Seconds accumulated since the clock was last started.</summary>
    public float UpdateTime { get; private set; }
    /// <summary>Time bands (whole seconds, score) in band order; filled once from nebrix_misc.</summary>
    public List<(int time, int score)> m_cfg_timeScore = new();
    /// <summary>Fixed steps handed to the clock, running or not (diagnostics and tests).</summary>
    internal int m_fixCount;

    /// <summary>One clock step: the clock first, then every live emitter in list order.</summary>
    public void OnFixUpdate()
    {
        m_fixCount++;
        if (!IsUpdating || NebrixLogic.Instance.m_status != NebrixLogic.EStatus.levelPlaying) return;
        UpdateTime += Time.FixedDeltaTime;
        UpdateFrame += 1;
        var list = AllNebrix;
        for (int i = 0; i < list.Count; i++)
        {
            var ec = list[i].m_emitterComponent;
            if (ec == null) continue;
            // An emitter whose room went away without a clean-up is dropped, never stepped.
            if (!ec.IsAlive())
            {
                list[i].m_emitterComponent = null;
                continue;
            }
            ec.OnFixUpdate();
        }
    }

    /// <summary>(Re)starts the clock and every pattern: from 0, or from the given seconds.</summary>
    public void StartUpdate(bool fromStart, float updatetime)
    {
        StopUpdate();
        UpdateFrame = 0;
        IsUpdating = true;
        UpdateTime = fromStart ? 0 : updatetime;
        BulletComponent.s_id = 0;
        var list = AllNebrix;
        for (int i = 0; i < list.Count; i++) list[i].StartUpdate();
    }

    /// <summary>Stops the clock and releases every live bullet, then every emitter.</summary>
    public void StopUpdate()
    {
        IsUpdating = false;
        NebrixLogic.Instance.CleanCache_bullet();
        NebrixLogic.Instance.CleanCache_emitter();
    }

    /// <summary>Removes the last entry equal to t.</summary>
    public void ReleaseOneNebrix(NebrixPattern t)
    {
        for (int i = AllNebrix.Count - 1; i >= 0; i--)
        {
            if (AllNebrix[i] != t) continue;
            AllNebrix.RemoveAt(i);
            return;
        }
    }

    // ---------- scores ----------

    public int GetDieCount() => alive(PlayerBehaviour.Instance)?.m_dieCount ?? 0;
    public int GetDieScore() => GetDieCount() * -10;
    public int GetScoreCount() => alive(PlayerBehaviour.Instance)?.m_score ?? 0;
    public int GetScoreScore() => GetScoreCount();
    public int GetCadanCount() => alive(PlayerCadanBehaviour.Instance)?.m_count ?? 0;
    public int GetCadanScore() => GetCadanCount();
    /// <summary>The clock in whole seconds, truncated.</summary>
    public int GetPlayTime() => (int)UpdateTime;

    static T? alive<T>(T? c) where T : Component => c.IsAlive() ? c : null;

    /// <summary>The score of the first band whose time is at least the play time; 0 past every band.</summary>
    public int GetPlayTimeScore()
    {
        initCfg_timeScore();
        int t = GetPlayTime();
        foreach (var (time, score) in m_cfg_timeScore)
            if (time >= t) return score;
        return 0;
    }

    /// <summary>Score + play-time score + grazes - 10 per death, never below 0.</summary>
    public int GetTotalScore() => System.Math.Max(0, GetScoreScore() + GetPlayTimeScore() + GetCadanScore() - 10 * GetDieCount());

    /// <summary>One line per time band for the result dialog's help.</summary>
    public string GetPlayTimeDesc()
    {
        initCfg_timeScore();
        var sb = new System.Text.StringBuilder();
        int n = m_cfg_timeScore.Count;
        for (int k = 0; k < n; k++)
        {
            int before = k > 0 ? m_cfg_timeScore[k - 1].time : 0;
            string line;
            if (k < n - 1)
            {
                line = LanLogic.Instance.Get("tips_nebrix_time_desc")
                    .Replace("<1>", Tools.Format.FormatTime_only_s(before))
                    .Replace("<2>", Tools.Format.FormatTime_only_s(m_cfg_timeScore[k].time))
                    .Replace("<3>", Tools.Format.FormatNumber1(m_cfg_timeScore[k].score));
            }
            else
            {
                line = LanLogic.Instance.Get("tips_nebrix_time_desc2")
                    .Replace("<1>", Tools.Format.FormatTime_only_s(before))
                    .Replace("<3>", Tools.Format.FormatNumber1(m_cfg_timeScore[k].score));
            }
            sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Fills the bands from "score_time{i}_time" and "score_time{i}_score" (i from 1, at most 99) while the
    /// list is empty; a band without its score row is logged and ends the reading.
    /// </summary>
    public void initCfg_timeScore()
    {
        if (m_cfg_timeScore.Count > 0) return;
        var cfg = GameConfig.Manager.Instance;
        for (int i = 1; i <= 99; i++)
        {
            var time = cfg.Get_nebrix_misc("score_time" + i + "_time");
            if (time == null) break;
            var score = cfg.Get_nebrix_misc("score_time" + i + "_score");
            if (score == null)
            {
                Log.Error("initCfg_timeScore " + i);
                break;
            }
            m_cfg_timeScore.Add((time.value, score.value));
        }
    }
}
