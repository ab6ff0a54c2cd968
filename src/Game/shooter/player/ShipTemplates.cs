using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>The ship's muzzles under "p/shoot": each muzzle is also its shot's template.</summary>
public static class ShipTemplates
{
    public const float ShotRadius = 0.12f;

    /// <summary>A straight shot ahead and two homing shots angled out to the sides.</summary>
    public static void AddMuzzles(Transform shoot)
    {
        muzzle<PlayerNormalBullet>(shoot, "m0", new Vector3(0, 0.55f, 0), 0, "shot");
        muzzle<PlayerTrackingBullet>(shoot, "m1", new Vector3(-0.3f, 0.25f, 0), 20, "shot_homing");
        muzzle<PlayerTrackingBullet>(shoot, "m2", new Vector3(0.3f, 0.25f, 0), -20, "shot_homing");
    }

    static void muzzle<T>(Transform shoot, string name, Vector3 pos, float angle, string image) where T : PlayerBullet, new()
    {
        var m = new SceneObject(name, shoot);
        m.Transform.LocalPosition = pos;
        m.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var body = new SceneObject("body", m.Transform);
        // The collider's own object carries the shots' layer, which alone reaches the shootable enemies.
        int layer = ShooterSprites.Layer(Consts.s_layer_2dPlayerBullet);
        if (layer >= 0) body.Layer = layer;
        var hit = body.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = ShotRadius;
        ShooterSprites.Add(new SceneObject("normal", body.Transform), ShooterSprites.AtlasNebrix, image, GameOrderType.bullet, 1);
        var fast = ShooterSprites.Add(new SceneObject("speedup", body.Transform), ShooterSprites.AtlasNebrix, image, GameOrderType.bullet, 2);
        // The speeded-up look: larger and tinted.
        fast.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1);
        fast.Color = new Color(0.5f, 1f, 1f, 1f);
        m.AddComponent<T>();
    }
}
