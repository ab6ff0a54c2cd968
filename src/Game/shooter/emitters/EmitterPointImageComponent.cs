namespace Nebrix.Shooter;

/// <summary>Places and steps the pattern's one scrolling point-image bullet.</summary>
public class EmitterPointImageComponent : EmitterShapeComponent<BulletPointImageComponent>
{
    protected override string KindName => "point_image";
}
