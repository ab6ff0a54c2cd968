namespace Nebrix.Shooter;

/// <summary>Flies straight on the standard step.</summary>
public class BulletSingleComponent : BulletComponent
{
    public override bool OnFixUpdateCore() => onFixUpdate_base();
}
