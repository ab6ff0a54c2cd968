using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>The boss's life ring template under "edge": a segment with its life sprite and its hit flash.</summary>
public static class BossTemplates
{
    /// <summary>World radius of the ring around the saucer: the boss's hit radius too.</summary>
    public const float RingRadius = 1.7f;

    public static void AddEdge(Transform edge)
    {
        var seg = new SceneObject("c", edge);
        seg.Transform.LocalPosition = new Vector3(RingRadius, 0, 0);
        ShooterSprites.Add(new SceneObject("life", seg.Transform), ShooterSprites.AtlasNebrix, "ring_segment", GameOrderType.obj, 21);
        var flash = ShooterSprites.Add(new SceneObject("flash", seg.Transform), ShooterSprites.AtlasNebrix, "ring_flash", GameOrderType.obj, 22);
        flash.SceneObject.SetActive(false);
    }
}
