namespace Nebrix.Gui;

/// <summary>
/// The rate-the-game prompt: counts this run's wins and decides when the lobby asks the player, at most once
/// a day, to rate the game on its store page; once the player went there, never again.
/// </summary>
public class TellPlayerMark : Singleton<TellPlayerMark>
{
    public const string IgnoreKey = "tellPlayerMark";
    public const string ThresholdKey = "mark_win_seq_r1";

    /// <summary>Opens the prompt widget with the confirm action (tests put a recorder in its place).</summary>
    public static Action<Action> s_showWidget = Tools.Widget.ShowWidgetTellPlayerMark;

    /// <summary>Wins counted since the program started.</summary>
    public int m_winSeq { get; set; }

    bool m_loggedNoThreshold;

    /// <summary>Whether the prompt is due now.</summary>
    public bool IsOk_tellPlayerMark()
    {
        if (GameSetting.Instance?.m_platForm != GameSetting.Platform.googlePlay) return false;
        if (DataNebrixInfo.Instance.Get().nNextLevel < 5) return false;
        if (SaveDataManager.Instance.GetSaveDataToServer1(out _).m_hasJumpTo5Star > 0) return false;
        if (SaveDataManager.Instance.IsIgnoreToday(IgnoreKey)) return false;
        var threshold = GameConfig.Manager.Instance.Get_rest_rest(ThresholdKey);
        if (threshold == null)
        {
            // Without its threshold the prompt stays away rather than showing after every win.
            if (!m_loggedNoThreshold) Log.Warning("no rest_rest " + ThresholdKey + ", no rate prompt");
            m_loggedNoThreshold = true;
            return false;
        }
        return m_winSeq >= threshold.nValue;
    }

    /// <summary>Shows the prompt and marks the day.</summary>
    public void DoTellPlayerMark()
    {
        try { s_showWidget(onConfirm); }
        catch (Exception e) { Log.Error("rate prompt " + e.Message); }
        SaveDataManager.Instance.SetIsIgnoreToday(IgnoreKey);
    }

    /// <summary>After the store page opened: three seconds later, remembers for good that the player went there.</summary>
    internal static void onConfirm()
    {
        var main = UIManager.Instance.GetUI(UI.UIMain);
        if (main == null || !main.IsAlive()) return;
        TimerManager.Instance.AddTimer(3, () =>
        {
            var record = SaveDataManager.Instance.GetSaveDataToServer1(out _);
            record.m_hasJumpTo5Star = 1;
            SaveDataManager.Instance.SaveDataToServer(record, null);
            return 0;
        }, main.SceneObject);
    }
}
