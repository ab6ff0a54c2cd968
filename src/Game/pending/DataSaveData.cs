/// <summary>Stand-in for the holder of the player's server save record until the data holders land.</summary>
public class DataSaveData : Singleton<DataSaveData>
{
    msg.SaveData? m_data;

    /// <summary>The held record; an empty one is made and kept when none has arrived.</summary>
    public msg.SaveData Get() => m_data ??= new msg.SaveData();

    /// <summary>Keeps a new record (null keeps the held one).</summary>
    public void Update(msg.SaveData? data)
    {
        if (data != null) m_data = data;
    }
}
