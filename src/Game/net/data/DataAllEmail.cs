namespace Nebrix.Network;

/// <summary>
/// The player's mail summaries: unread ones first, newest first within each group. A whole list from the
/// server replaces the held one; single summaries (from a mail detail) are merged in place.
/// </summary>
public class DataAllEmail : DataHolder<DataAllEmail, List<msg.OneEmail_simple>>
{
    public DataAllEmail() : base(UserEventType.dataAllEmail) { }

    protected override void afterUpdate()
    {
        if (m_data == null) return;
        m_data.RemoveAll(static e => e == null);
        m_data.Sort(compare);
    }

    static int compare(msg.OneEmail_simple a, msg.OneEmail_simple b)
    {
        if (a.isReaded != b.isReaded) return a.isReaded ? 1 : -1;
        return b.timestamp.CompareTo(a.timestamp);
    }

    /// <summary>
    /// Merges summaries: one whose id is held replaces that entry where it stands, a new one is appended;
    /// absent entries are skipped. Before any list is held the given summaries become the list, silently.
    /// </summary>
    public void Modify(IEnumerable<msg.OneEmail_simple?>? list)
    {
        if (m_data == null)
        {
            m_data = new List<msg.OneEmail_simple>();
            if (list != null)
                foreach (var e in list)
                    if (e != null) m_data.Add(e);
            return;
        }
        if (list != null)
        {
            foreach (var e in list)
            {
                if (e == null) continue;
                int at = m_data.FindIndex(h => string.Equals(h.id, e.id, StringComparison.Ordinal));
                if (at >= 0) m_data[at] = e;
                else m_data.Add(e);
            }
        }
        UserEventManager.Instance.Invoke(m_dataType, null);
    }
}
