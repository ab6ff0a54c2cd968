namespace Nebrix.Network;

/// <summary>The record of server save slot 2; nothing uses the slot yet.</summary>
public class SaveDataToServer2
{
    public static int s_nVersion = 1;
}
