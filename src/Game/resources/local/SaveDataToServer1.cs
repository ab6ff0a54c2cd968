using System.Text.Json;

/// <summary>The record in the player's server save slot 1, kept as the JSON object of its instance fields.</summary>
public class SaveDataToServer1
{
    /// <summary>Format version of slot 1.</summary>
    public static int s_nVersion = 1;

    /// <summary>1 once the player has accepted the rate-the-game prompt.</summary>
    public int m_hasJumpTo5Star;

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>The record of a slot text; an empty or unreadable text (logged) gives a new record.</summary>
    public static SaveDataToServer1 FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return new SaveDataToServer1();
        try
        {
            return JsonSerializer.Deserialize<SaveDataToServer1>(json, s_json) ?? new SaveDataToServer1();
        }
        catch (JsonException e)
        {
            Log.Error("bad save slot 1: " + e.Message);
            return new SaveDataToServer1();
        }
    }
}
