namespace Nebrix.Shooter;

/// <summary>Level bookkeeping kept for its form; nothing calls it.</summary>
public class LevelLogic
{
    static LevelLogic? s_instance;

    static LevelLogic() => GameState.Register(() => s_instance = null);

    public static LevelLogic Instance() => s_instance ??= new LevelLogic();

    public int CurLevel { get; set; }

    public void OnLevelWasLoaded(int level) { }
}
