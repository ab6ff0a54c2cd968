using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A long beam from its own origin along +x that turns at the record's angular speed, can travel along
/// m_moveAng and ends after m_life seconds. The beam is harmless while it shows, for its first
/// s_armTime seconds, so the player sees where it will strike.
/// </summary>
public class BulletLaserComponent : BulletComponent
{
    public struct presetParam
    {
        public float spriteRendererX;
        public float colliderX;
    }

    public const string ImageName = "image";
    /// <summary>Length of the beam in world units: across the whole playfield from any point of it.</summary>
    public const float BeamLength = 16;
    /// <summary>Seconds from the start until the beam's collider is on.</summary>
    public static float s_armTime = 0.5f;
    /// <summary>Opacity of the beam while it is not yet harmful.</summary>
    public const float ShowAlpha = 0.35f;

    static readonly Dictionary<int, presetParam> s_allPresetParam = new();

    float m_ang;
    CapsuleCollider2D? m_collider;
    SpriteRenderer[] m_renderers = System.Array.Empty<SpriteRenderer>();
    bool m_armed;

    public float GetAng() => m_ang;

    /// <summary>The beam's collider, switched on once the beam is armed.</summary>
    public CapsuleCollider2D? GetCollider() => m_collider;

    static void fillPresets()
    {
        if (s_allPresetParam.Count > 0) return;
        s_allPresetParam[1] = new presetParam { spriteRendererX = 0.6f, colliderX = 0.16f };
        s_allPresetParam[2] = new presetParam { spriteRendererX = 1.2f, colliderX = 0.8f };
        s_allPresetParam[3] = new presetParam { spriteRendererX = 3f, colliderX = 2.6f };
    }

    /// <summary>The width preset of a record's value; preset 1 for a value without one.</summary>
    public static presetParam GetPreset(int width)
    {
        fillPresets();
        return s_allPresetParam.TryGetValue(width, out var p) ? p : s_allPresetParam[1];
    }

    /// <summary>The laser template: the root with the component and the beam picture "image" with its collider.</summary>
    public static void Template(Transform kindNode)
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        var image = new SceneObject(ImageName, o.Transform);
        // The beam starts at the laser's origin; the warm-up turns its height onto the laser's +x.
        image.Transform.LocalPosition = new Vector3(BeamLength / 2, 0, 0);
        var r = ShooterSprites.Add(image, ShooterSprites.AtlasBullet, "", GameOrderType.bullet);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(0.6f, BeamLength);
        var c = image.AddComponent<CapsuleCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.16f, BeamLength);
        o.AddComponent<BulletLaserComponent>();
        o.SetActive(false);
    }

    /// <summary>Warm-up of the pool's first object: children turned by +90 degrees, then <see cref="Create"/>.</summary>
    public static void PrepareFirst(BulletFactory factory, BulletComponent first)
    {
        var tr = first.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var ch = tr.GetChild(i);
            var e = ch.LocalEulerAngles;
            ch.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + 90);
        }
        (first as BulletLaserComponent)?.Create(factory.m_nebrix);
    }

    public void Create(NebrixPattern nebrix)
    {
        m_nebrix = nebrix;
        var d = nebrix.m_bulletData as BulletLaserData;
        var image = Transform.Find(ImageName);
        if (image == null)
        {
            Log.Error("laser template without " + ImageName);
            return;
        }
        var pic = d?.m_picName ?? BulletName.laser1;
        image.SceneObject.GetComponent<SpriteHelper>()?.SetSprite(ShooterSprites.AtlasBullet, pic.ToString());
        var p = GetPreset(d?.m_width ?? 1);
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (r.Sprite == null) r.Sprite = ShooterSprites.Get(ShooterSprites.AtlasBullet, pic.ToString());
            if (r.DrawMode == SpriteDrawMode.Simple) r.DrawMode = SpriteDrawMode.Sliced;
            var size = r.Size;
            r.Size = new Vector2(p.spriteRendererX, size.Y);
        }
        var c = image.SceneObject.GetComponent<CapsuleCollider2D>();
        if (c != null) c.Size = new Vector2(p.colliderX, c.Size.Y);
        int layer = SceneObject.World.NameToLayer(Consts.s_layer_2dEnemyBullet);
        if (layer >= 0) image.SceneObject.Layer = layer;
    }

    public override void InitCore()
    {
        float z = Transform.EulerAngles.Z % 360;
        m_ang = z < 0 ? z + 360 : z;
        if (m_collider == null || m_collider.IsDestroyed) m_collider = SceneObject.GetComponentInChildren<CapsuleCollider2D>(true);
        if (m_renderers.Length == 0) m_renderers = SceneObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();
        if (m_collider != null) m_collider.Enabled = false;
        m_armed = false;
        setAlpha(ShowAlpha);
    }

    void setAlpha(float a)
    {
        foreach (var r in m_renderers) r.Alpha = a;
    }

    public override bool OnFixUpdateCore()
    {
        if (m_nebrix?.m_bulletData is not BulletLaserData d) return true;
        m_ang_deg = d.m_moveAng.GetValue(m_lifeTime, GetTimeNormalized());
        onFixUpdate_base();
        float w = d.m_speedOfAng.GetValue(m_lifeTime, GetTimeNormalized());
        m_ang += w * Time.FixedDeltaTime;
        var pos = m_nebrix.m_bulletFactory.GetWorldPosition(Transform);
        m_nebrix.m_bulletFactory.SetWorldPose(Transform, pos, m_ang);
        if (!m_armed && m_lifeTime >= s_armTime)
        {
            m_armed = true;
            if (m_collider != null) m_collider.Enabled = true;
            setAlpha(1);
        }
        return d.m_life > 1 && m_lifeTime > d.m_life;
    }
}
