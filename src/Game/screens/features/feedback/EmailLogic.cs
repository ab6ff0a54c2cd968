using System.Globalization;

namespace Nebrix.Screens;

/// <summary>
/// The two local records behind the feedback form: the digests of the texts the server took in this run (not
/// saved) and the count of today's sends in the local store ("date=count").
/// </summary>
public class EmailLogic : Singleton<EmailLogic>
{
    public readonly Dictionary<string, bool> m_allSendFeedback = new();

    public static string getStrTimeToday()
    {
        var d = FeatureFx.LocalToday();
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", d.Year, d.Month, d.Day);
    }

    static OrderedDictionary<string, string> stored() =>
        Tools.Default.ParseConfig3(SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.feedback_count, ""));

    public int GetFeedbackTodayCount() =>
        stored().TryGetValue(getStrTimeToday(), out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Sends allowed per day; without the row the form allows none rather than any number.</summary>
    public static int MaxOneDay()
    {
        var row = GameConfig.Manager.Instance.Get_rest_rest("max_feedback_oneday");
        if (row == null) Log.Error("no rest_rest max_feedback_oneday");
        return row?.nValue ?? 0;
    }

    public bool IsFeedbackTodayCount_ok() => GetFeedbackTodayCount() < MaxOneDay();

    public bool IsFeedbackSended(string text) => m_allSendFeedback.ContainsKey(Tools.FileExt.MD5(text));

    public void OnSendFeedbackOK(string text)
    {
        m_allSendFeedback[Tools.FileExt.MD5(text)] = true;
        var items = stored();
        string today = getStrTimeToday();
        if (items.TryGetValue(today, out var v))
        {
            int n = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            items[today] = (n + 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            items.Clear();
            items[today] = "1";
        }
        SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.feedback_count, Tools.Default.FmtConfig3(items));
    }
}
