namespace Nebrix.Network;

/// <summary>
/// The latest server copy of the announcements; whether one has been read is the local store's word, not
/// the server's.
/// </summary>
public class DataAnnouncement : DataHolder<DataAnnouncement, List<msg.OneAnnouncement>>
{
    public DataAnnouncement() : base(UserEventType.dataAnnouncement) { }

    protected override void afterUpdate()
    {
        if (m_data == null) return;
        m_data.RemoveAll(static a => a == null);
        foreach (var a in m_data) a.bReaded = SaveDataManager.Instance.IsAnnouncementReaded(a.id);
    }
}
