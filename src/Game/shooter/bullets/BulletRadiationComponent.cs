using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A ring that spreads out: each bullet's start position is scaled by the radius over the start radius
/// each step, the radius growing along the record's curve. Released once every marker bullet has left
/// the screen by 300 pixels.
/// </summary>
public class BulletRadiationComponent : BulletComponent
{
    public List<SceneObject> m_checkBullets = new();
    public List<SceneObject> m_allBullets = new();
    public float m_radius;
    public float m_ang;

    // The start shape, beside the per-object store, so the step reads no store.
    Vector3[] m_startShape = System.Array.Empty<Vector3>();
    bool m_badRadius;

    BulletRadiationData? Record => m_nebrix?.m_bulletData as BulletRadiationData;

    /// <summary>Builds the ring of the pool's first object.</summary>
    public void Create(NebrixPattern nebrix)
    {
        m_nebrix = nebrix;
        var d = Record;
        var image = BulletRing.PrepareImage(this);
        if (d == null || image == null) return;
        if (d.m_startRadius == 0 || !float.IsFinite(d.m_startRadius)) Log.Error("radiation start radius must not be 0, its rings end at once " + nebrix.GetDesc());
        if (d.m_edgeCount > 2) BulletRing.CreatePolygon(image, Transform, d.m_edgeCount, d.m_bulletCount, d.m_startRadius, m_allBullets, m_checkBullets);
        else BulletRing.CreateCircle(image, Transform, d.m_bulletCount, d.m_startRadius, m_allBullets, m_checkBullets);
        s_initAllBullets(this);
    }

    public static void s_initAllBullets(BulletRadiationComponent ring)
    {
        var all = ring.m_allBullets;
        ring.m_startShape = new Vector3[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i].Transform;
            var p = t.LocalPosition;
            t.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(p.Y, p.X) * 57.29578f);
            ComponentHelper.SetSavedObject(all[i], BulletRing.SavedLocalPosition, p);
            ring.m_startShape[i] = p;
        }
        ring.m_pictures = BulletRing.Pictures(all);
    }

    public static BulletComponent? s_clone(BulletComponent origin)
    {
        if (origin is not BulletRadiationComponent o) return null;
        var obj = BulletRing.CloneInto(o, o.m_checkBullets, out var all, out var check);
        var c = obj.GetComponent<BulletRadiationComponent>();
        if (c == null) return null;
        c.m_allBullets = all;
        c.m_checkBullets = check;
        s_initAllBullets(c);
        return c;
    }

    public override void InitCore()
    {
        var d = Record;
        m_radius = d?.m_startRadius ?? 1;
        m_ang = m_ang_deg;
        Transform.LocalScale = Vector3.One;
        foreach (var b in m_allBullets) b.Transform.LocalScale = Vector3.One;
        m_badRadius = d == null || d.m_startRadius == 0 || !float.IsFinite(d.m_startRadius);
    }

    public override bool OnFixUpdateCore()
    {
        var d = Record;
        // Its motion divides by the start radius: a ring without one ends at once.
        if (d == null || m_badRadius) return true;
        float dt = Time.FixedDeltaTime;
        m_lifeTime += dt;
        m_radius += d.m_speedOfRadius.GetValue(m_lifeTime) * dt;
        float k = m_radius / d.m_startRadius;
        var shape = m_startShape;
        for (int i = 0; i < m_allBullets.Count && i < shape.Length; i++)
            m_allBullets[i].Transform.LocalPosition = shape[i] * k;
        return BulletRing.AllOutside(m_checkBullets);
    }
}
