namespace Nebrix.Network;

/// <summary>The record of server save slot 3; nothing uses the slot yet.</summary>
public class SaveDataToServer3
{
    public static int s_nVersion = 1;
}
