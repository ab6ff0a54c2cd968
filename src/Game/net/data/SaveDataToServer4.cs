namespace Nebrix.Network;

/// <summary>The record of server save slot 4; nothing uses the slot yet.</summary>
public class SaveDataToServer4
{
    public static int s_nVersion = 1;
}
