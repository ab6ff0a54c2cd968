namespace Nebrix.Shooter;

/// <summary>Fires one bullet per shot; with the ring bullet kinds that bullet is a whole ring.</summary>
public class EmitterRadiationComponent : EmitterComponent
{
    public override void OnFixUpdateCore() => StandardBulletWalk();

    public override void EmitCore() => m_nebrix?.AddBullets(DoEmit_point_single());
}
