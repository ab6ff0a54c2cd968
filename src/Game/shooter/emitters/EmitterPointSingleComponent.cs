/*
 * Hands each shot's bullets to the pattern's list.
 */
namespace Nebrix.Shooter;

/// <summary>Fires one bullet per shot.</summary>
public class EmitterPointSingleComponent : EmitterComponent
{
    public override void OnFixUpdateCore() => StandardBulletWalk();

    /// <summary>
    /// Without a pattern, DoEmit_point_single is not even called.
    /// </summary>
    public override void EmitCore() => m_nebrix?.AddBullets(DoEmit_point_single());
}
