namespace Nebrix.Shooter;

/// <summary>An empty level manager kept for its form.</summary>
public class LevelManager : Singleton<LevelManager> { }
