/// <summary>Stand-in of the card table's logic: records the notifications and forced leaves handed to it.</summary>
public class TexasLogic : Singleton<TexasLogic>
{
    internal readonly List<msg.NotifyS2C> m_ntfs = new();
    internal readonly List<msg.ForceLeaveTable> m_forceLeaves = new();

    public void HandleNtf_texasntf(msg.NotifyS2C ntf) => m_ntfs.Add(ntf);

    public void ForceLeaveTable(msg.ForceLeaveTable info) => m_forceLeaves.Add(info);

    internal readonly List<string> m_rooms = new();

    public void EnterRoom(int roomid) => m_rooms.Add("EnterRoom " + roomid);

    public void LeaveRoom() => m_rooms.Add("LeaveRoom");
}
