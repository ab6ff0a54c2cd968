using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A polygon ring that grows by scaling its root (never below half its start size) while its bullets keep
/// their size, and turns at the record's angular speed. Released once every marker bullet has left the
/// screen by 300 pixels.
/// </summary>
public class BulletTunnelComponent : BulletComponent
{
    public List<SceneObject> m_checkBullets = new();
    public List<SceneObject> m_allBullets = new();
    public float m_radius;
    public float m_ang;

    bool m_badRadius;

    BulletTunnelData? Record => m_nebrix?.m_bulletData as BulletTunnelData;

    /// <summary>Builds the ring of the pool's first object.</summary>
    public void Create(NebrixPattern nebrix)
    {
        m_nebrix = nebrix;
        var d = Record;
        var image = BulletRing.PrepareImage(this);
        if (d == null || image == null) return;
        if (d.m_startRadius == 0 || !float.IsFinite(d.m_startRadius)) Log.Error("tunnel start radius must not be 0, its rings end at once " + nebrix.GetDesc());
        BulletRing.CreatePolygon(image, Transform, d.m_edgeCount, d.m_bulletCount, d.m_startRadius, m_allBullets, m_checkBullets);
        m_pictures = BulletRing.Pictures(m_allBullets);
    }

    public static BulletComponent? s_clone(BulletComponent origin)
    {
        if (origin is not BulletTunnelComponent o) return null;
        var obj = BulletRing.CloneInto(o, o.m_checkBullets, out var all, out var check);
        var c = obj.GetComponent<BulletTunnelComponent>();
        if (c == null) return null;
        c.m_allBullets = all;
        c.m_checkBullets = check;
        c.m_pictures = BulletRing.Pictures(all);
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
        // Its scale divides by the start radius: a ring without one ends at once.
        if (d == null || m_badRadius) return true;
        float dt = Time.FixedDeltaTime;
        m_lifeTime += dt;
        float tn = GetTimeNormalized();
        m_radius += d.m_speedOfRadius.GetValue(m_lifeTime, tn) * dt;
        float s = MathF.Max(m_radius / d.m_startRadius, 0.5f);
        Transform.LocalScale = new Vector3(s, s, s);
        var inv = new Vector3(1 / s, 1 / s, 1 / s);
        for (int i = 0; i < m_allBullets.Count; i++) m_allBullets[i].Transform.LocalScale = inv;
        m_ang += d.m_speedOfAng.GetValue(m_lifeTime, tn) * dt;
        Transform.EulerAngles = new Vector3(0, 0, m_ang);
        return BulletRing.AllOutside(m_checkBullets);
    }
}
