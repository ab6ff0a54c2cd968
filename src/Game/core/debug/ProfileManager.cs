using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Nebrix.Core;

/// <summary>Stopwatch measures by topic, each with named sub-measures whose times add up over repeats.</summary>
public class ProfileManager : Singleton<ProfileManager>
{
    public enum Key { loadPrefab = 0 }

    // The record's name is the one the rest of the program knows it by.
#pragma warning disable CS8981
    public class info
#pragma warning restore CS8981
    {
        public bool m_isWoring;
        public Stopwatch m_watch = new();
        public Dictionary<string, oneInfo> m_allOneInfo = new();
        public long m_timeAll_ms;
    }

    public class oneInfo
    {
        public Stopwatch m_watch = new();
        public int m_count;
        public long m_timeAll_ms;
    }

    public readonly Dictionary<Key, info> allInfo = new();

    /// <summary>Starts a fresh measure of the topic; an earlier one is dropped.</summary>
    public void Begin(Key k)
    {
        var i = new info { m_isWoring = true };
        i.m_watch.Start();
        allInfo[k] = i;
    }

    public bool IsBegin(Key k) => allInfo.TryGetValue(k, out var i) && i.m_isWoring;

    public void BeginOne(Key k, string name)
    {
        if (!allInfo.TryGetValue(k, out var i) || !i.m_isWoring || name == null) return;
        if (!i.m_allOneInfo.TryGetValue(name, out var one)) i.m_allOneInfo[name] = one = new oneInfo();
        one.m_watch.Start();
    }

    public void EndOne(Key k, string name)
    {
        if (!allInfo.TryGetValue(k, out var i) || !i.m_isWoring || name == null) return;
        if (!i.m_allOneInfo.TryGetValue(name, out var one)) return;
        one.m_count++;
        one.m_watch.Stop();
    }

    /// <summary>Ends the topic's measure; its total in milliseconds, 0 when it was never begun.</summary>
    public long End(Key k)
    {
        if (!allInfo.TryGetValue(k, out var i)) return 0;
        i.m_isWoring = false;
        i.m_watch.Stop();
        i.m_timeAll_ms = i.m_watch.ElapsedMilliseconds;
        foreach (var one in i.m_allOneInfo.Values) one.m_timeAll_ms = one.m_watch.ElapsedMilliseconds;
        return i.m_timeAll_ms;
    }

    public string GetInfo(Key k)
    {
        if (!allInfo.TryGetValue(k, out var i)) return "no info about " + k;
        if (i.m_isWoring) return "call End() first";
        var sb = new StringBuilder();
        sb.Append(k).Append(", time:").Append(i.m_timeAll_ms.ToString(CultureInfo.InvariantCulture)).Append(Environment.NewLine);
        foreach (var (name, one) in i.m_allOneInfo)
            sb.Append(name).Append(", count:").Append(one.m_count.ToString(CultureInfo.InvariantCulture))
              .Append(", time").Append(one.m_timeAll_ms.ToString(CultureInfo.InvariantCulture)).Append(Environment.NewLine);
        return sb.ToString();
    }
}
