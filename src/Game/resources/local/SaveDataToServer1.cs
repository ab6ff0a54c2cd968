namespace Nebrix.Content;

/// <summary>The record in the player's server save slot 1, kept as the JSON object of its instance fields.</summary>
public class SaveDataToServer1
{
    /// <summary>Format version of slot 1.</summary>
    public static int s_nVersion = 1;

    /// <summary>1 once the player has accepted the rate-the-game prompt.</summary>
    public int m_hasJumpTo5Star;

    public string ToJson() => SaveDataManager.s_toJson(this);

    /// <summary>The record of a slot text; an empty or unreadable text (logged) gives a new record.</summary>
    public static SaveDataToServer1 FromJson(string? json) => SaveDataManager.s_fromJson<SaveDataToServer1>(json);
}
