using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The bullet pool of one pattern: every object of the pool, free or in use, in the order of making. An
/// object is free exactly when its scene object is inactive. The whole pool is made at level begin, so the
/// fixed step makes no objects while the pool suffices; a busy pool grows by one copy per allocation.
/// </summary>
public class BulletFactory
{
    public NebrixPattern m_nebrix;
    public List<BulletComponent> m_allBullets = new();

    // No free object lies before this index.
    int m_freeHint;

    // The kind node's world space, worked out once per step for every bullet of the pool.
    StepStamp m_spaceStamp;
    Transform? m_spaceParent;
    Matrix4x4 m_toWorld, m_toLocal;
    float m_parentAngle;
    bool m_spaceOk;

    public BulletFactory(NebrixPattern t) => m_nebrix = t;

    /// <summary>
    /// Objects in the pool after warm-up, as the bullet kind's registry entry gives them for the emitter kind;
    /// 0 for kinds without a pool or not built.
    /// </summary>
    public static int s_warmupCount(Bullet_type bullet, Emitter_type emitter)
    {
        bool single = emitter == Emitter_type.point_single || emitter == Emitter_type.life_single;
        return NebrixKinds.GetBullet(bullet)?.WarmupCount(single) ?? 0;
    }

    /// <summary>Fills the pool once; nothing when it is already filled.</summary>
    public void Warmup()
    {
        if (m_allBullets.Count > 0) return;
        var bullet = m_nebrix.m_bulletData?.m_type ?? Bullet_type.none;
        var emitter = m_nebrix.m_emitterData?.m_type ?? Emitter_type.none;
        int count = s_warmupCount(bullet, emitter);
        if (count <= 0) return;
        var node = getTrParent();
        if (node == null || node.ChildCount == 0)
        {
            Log.Error("Warmup no template " + bullet);
            return;
        }
        var template = node.GetChild(0);
        template.SceneObject.SetActive(false);
        var first = SceneObject.Instantiate(template.SceneObject, node).GetComponent<BulletComponent>();
        if (first == null)
        {
            Log.Error("Warmup template without bullet " + bullet);
            return;
        }
        NebrixKinds.GetBullet(bullet)?.PrepareFirst?.Invoke(this, first);
        add(first);
        for (int i = 1; i < count; i++)
        {
            var c = clone(first);
            if (c == null) break;
            add(c);
        }
        foreach (var b in m_allBullets) b.SceneObject.SetActive(false);
        m_freeHint = 0;
    }

    void add(BulletComponent b)
    {
        // A pool object belongs to the pattern from the start, so it can always find its way back.
        b.m_nebrix = m_nebrix;
        b.m_poolIndex = m_allBullets.Count;
        m_allBullets.Add(b);
    }

    /// <summary>A free bullet, made active; the pool grows by a copy of its first object when none is free.</summary>
    public BulletComponent? Alloc()
    {
        int n = m_allBullets.Count;
        if (n == 0)
        {
            Log.Error("call warm up first");
            return null;
        }
        for (int i = m_freeHint; i < n; i++)
        {
            var b = m_allBullets[i];
            if (b.IsDestroyed || b.SceneObject.ActiveSelf) continue;
            m_freeHint = i + 1;
            b.SceneObject.SetActive(true);
            return b;
        }
        m_freeHint = n;
        var first = m_allBullets[0];
        if (!first.IsAlive())
        {
            Log.Error("Alloc pool is gone " + m_nebrix.GetDesc());
            return null;
        }
        var c = clone(first);
        if (c == null) return null;
        add(c);
        m_freeHint = n + 1;
        c.SceneObject.SetActive(true);
        return c;
    }

    /// <summary>Hides and frees one bullet.</summary>
    /// <summary>
    /// Hands a bullet back: it plays its hide and is free at the hide's "moveout" event, or at once when it
    /// has no animation helper.
    /// </summary>
    public void Delloc(BulletComponent bc)
    {
        if (!bc.IsAlive()) return;
        if (!bc.PlayHide()) Free(bc);
    }

    /// <summary>Frees a bullet now: deactivated, so the next Alloc may hand it out.</summary>
    internal void Free(BulletComponent bc)
    {
        if (!bc.IsAlive()) return;
        bc.SceneObject.SetActive(false);
        int i = bc.m_poolIndex;
        if (i >= 0 && i < m_allBullets.Count && m_allBullets[i] == bc && i < m_freeHint) m_freeHint = i;
    }

    /// <summary>Frees a bullet of the pool, or of no pool when factory is null.</summary>
    internal static void Free(BulletFactory? factory, BulletComponent bc)
    {
        if (factory != null) factory.Free(bc);
        else if (bc.IsAlive()) bc.SceneObject.SetActive(false);
    }

    /// <summary>Hands back a bullet that belongs to no pattern: its hide, then free.</summary>
    internal static void DellocLoose(BulletComponent bc)
    {
        if (bc.IsAlive() && !bc.PlayHide()) bc.SceneObject.SetActive(false);
    }

    /// <summary>A new pool object copied from origin, by kind.</summary>
    public BulletComponent? clone(BulletComponent origin)
    {
        var kind = NebrixKinds.GetBullet(m_nebrix.m_bulletData?.m_type ?? Bullet_type.none);
        if (kind?.Clone != null) return kind.Clone(origin);
        var copy = SceneObject.Instantiate(origin.SceneObject, origin.Transform.Parent);
        return copy.GetComponent<BulletComponent>();
    }

    /// <summary>
    /// Picture, collider and layer of every picture node of a bullet object: the atlas "bullet" picture of
    /// the name, scale 1, a capsule collider COLLIDER_SCALE of the picture's size, the enemy-bullet layer.
    /// </summary>
    public static void initImage(SceneObject go, BulletName bulletName)
    {
        int layer = go.World.NameToLayer(Consts.s_layer_2dEnemyBullet);
        var sprite = ShooterSprites.Get(ShooterSprites.AtlasBullet, bulletName.ToString());
        var pics = go.GetComponentsInChildren<BulletPicture>(true);
        foreach (var p in pics)
        {
            p.m_picName = bulletName;
            p.Transform.LocalScale = Vector3.One;
            if (layer >= 0) p.SceneObject.Layer = layer;
            p.SceneObject.GetComponent<SpriteHelper>()?.SetSprite(ShooterSprites.AtlasBullet, bulletName.ToString());
            var c = p.SceneObject.GetComponent<CapsuleCollider2D>();
            if (c != null && sprite != null) c.Size = sprite.WorldSize * BulletComponent.COLLIDER_SCALE;
        }
        var bc = go.GetComponent<BulletComponent>();
        if (bc != null)
        {
            bc.m_picName = bulletName;
            bc.m_pictures = pics.Select(p => p.Transform).ToArray();
        }
    }

    /// <summary>Warm-up step of the kinds with one picture: the picture turns by +90 degrees and takes the record's picture.</summary>
    public static void PreparePictureBullet(BulletFactory factory, BulletComponent first)
    {
        var tr = first.Transform;
        if (tr.ChildCount > 0)
        {
            var pic = tr.GetChild(0);
            var e = pic.LocalEulerAngles;
            pic.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + 90);
        }
        initImage(first.SceneObject, factory.m_nebrix.m_bulletData?.m_picName ?? BulletName.none);
    }

    /// <summary>The kind's node in the game room's bullet root; null (logged) without a room or node.</summary>
    public Transform? getTrParent()
    {
        var room = GameNebrix.Instance;
        string name = (m_nebrix.m_bulletData?.m_type ?? Bullet_type.none).ToString();
        var node = room.IsAlive() ? room!.m_trBullet?.Find(name) : null;
        if (node == null) Log.Error("getTrParent " + name);
        return node;
    }

    public static string s_dump() => "";

    // ---------- world pose through the kind node's space ----------

    /// <summary>World position of a pool object.</summary>
    public Vector3 GetWorldPosition(Transform t)
    {
        var p = t.Parent;
        if (p == null) return t.LocalPosition;
        if (!space(p)) return t.Position;
        return Vector3.Transform(t.LocalPosition, m_toWorld);
    }

    /// <summary>Places a pool object at a world position, turned to a world angle about the view axis.</summary>
    public void SetWorldPose(Transform t, Vector3 worldPos, float angleDeg)
    {
        var p = t.Parent;
        if (p == null)
        {
            t.LocalPosition = worldPos;
            t.LocalEulerAngles = new Vector3(0, 0, angleDeg);
        }
        else if (!space(p))
        {
            t.Position = worldPos;
            t.EulerAngles = new Vector3(0, 0, angleDeg);
        }
        else
        {
            t.LocalPosition = Vector3.Transform(worldPos, m_toLocal);
            t.LocalEulerAngles = new Vector3(0, 0, angleDeg - m_parentAngle);
        }
    }

    bool space(Transform parent)
    {
        if (parent == m_spaceParent && m_spaceStamp.IsCurrent()) return m_spaceOk;
        var m = parent.LocalToWorldMatrix;
        if (parent != m_spaceParent || m != m_toWorld)
        {
            m_toWorld = m;
            var e = parent.EulerAngles;
            // Only a parent turned about the view axis alone keeps the plain angle arithmetic exact.
            m_spaceOk = Matrix4x4.Invert(m, out m_toLocal) && e.X == 0 && e.Y == 0;
            m_parentAngle = e.Z;
        }
        m_spaceParent = parent;
        m_spaceStamp = StepStamp.Now();
        return m_spaceOk;
    }
}
