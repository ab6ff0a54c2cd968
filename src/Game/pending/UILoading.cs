/// <summary>
/// Stand-in of the network-wait spinner: keeps the set of wait keys and records every call, with no graphic.
/// </summary>
public class UILoading : UIBase
{
    /// <summary>Wait keys now pending; only the keys matter.</summary>
    public readonly Dictionary<string, bool> m_allShowed = new();
    /// <summary>Calls received, in order ("ShowByKey msg_getADReward", "ForceHide", ...).</summary>
    internal readonly List<string> m_calls = new();

    public void ShowByKey(string key)
    {
        m_calls.Add("ShowByKey " + key);
        m_allShowed[key] = true;
    }

    public void HideByKey(string key)
    {
        m_calls.Add("HideByKey " + key);
        m_allShowed.Remove(key);
    }

    public void ForceHide()
    {
        m_calls.Add("ForceHide");
        m_allShowed.Clear();
    }
}
