namespace Nebrix.Shooter;

/// <summary>Places and steps the pattern's one scrolling maze bullet.</summary>
public class EmitterMazeComponent : EmitterShapeComponent<BulletMazeComponent>
{
    protected override string KindName => "maze";
}
