using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A shootable saucer on its path firing one bullet in the direction it moved in the last step. Shot down
/// at 0 hit points, it shrinks away with the bullets of its cycle and returns at the next cycle.
/// </summary>
public class EmitterLifeSingleComponent : EmitterComponent, ITriggerHandler
{
    /// <summary>Seconds after being enabled during which it does not fire.</summary>
    public const float QuietSeconds = 0.3f;

    /// <summary>The enabled saucers of this kind, for the ship's homing shots.</summary>
    public static readonly Dictionary<EmitterLifeSingleComponent, bool> s_allEmitterLifeSingle = new();

    static EmitterLifeSingleComponent() => GameState.Register(s_allEmitterLifeSingle.Clear);

    public int m_life;
    public Vector3 m_posSaved;
    public float m_enableTime;

    Transform? m_trUFO;
    Tweener? m_shrink;

    public static Dictionary<EmitterLifeSingleComponent, bool> s_getAllEmiiter() => s_allEmitterLifeSingle;

    protected override void Awake()
    {
        int layer = World.Current.NameToLayer(Consts.s_layer_2dEnemy);
        if (layer >= 0) SceneObject.Layer = layer;
        m_trUFO = Transform.Find(EmitterLifeShared.UfoName);
    }

    protected override void OnEnable()
    {
        s_allEmitterLifeSingle[this] = true;
        EmitterLifeShared.EnsureTargets();
        m_posSaved = Transform.Position;
        m_enableTime = Time.GameTime;
    }

    protected override void OnDisable() => s_allEmitterLifeSingle.Remove(this);

    public bool isKilledByPlayer() => !SceneObject.ActiveSelf;

    /// <summary>
    /// A reused saucer starts with full hit points and its size even when its first cycle number is the one
    /// it saw last, so one shot down before comes back visible and able to be hit.
    /// </summary>
    public override void OnInit()
    {
        m_shrink?.Kill();
        m_shrink = null;
        if (m_nebrix?.m_emitterData is EmitterLifeSingleData d)
        {
            m_life = d.m_life;
            EmitterLifeShared.SetScale(Transform, m_life);
        }
        m_posSaved = Transform.Position;
    }

    public override void OnRestartEmitterAnim(int emitterCount)
    {
        if (m_nebrix?.m_emitterData is not EmitterLifeSingleData d) return;
        m_shrink?.Kill();
        m_shrink = null;
        m_life = d.m_life;
        if (isKilledByPlayer()) SceneObject.SetActive(true);
        EmitterLifeShared.SetScale(Transform, m_life);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (m_life <= 0) return;
        var shot = EmitterLifeShared.GetShot(other);
        if (shot == null) return;
        setLife(m_life - shot.GetHurtNum());
        shot.OnHit();
    }

    public void setLife(int n)
    {
        m_life = System.Math.Max(n, 0);
        if (n > 0) return;
        m_shrink = EmitterLifeShared.ShootDown(this, m_nebrix);
    }

    public override void OnFixUpdateCore()
    {
        StandardBulletWalk();
        m_posSaved = Transform.Position;
    }

    public override void EmitCore()
    {
        var list = DoEmit_life_single();
        m_nebrix?.AddBullets(list);
        if (list.Count > 0) EmitterLifeShared.PlayShoot(m_trUFO);
    }

    public List<BulletComponent> DoEmit_life_single()
    {
        var list = new List<BulletComponent>(1);
        var pattern = m_nebrix;
        if (pattern == null || isKilledByPlayer() || Time.GameTime - m_enableTime < QuietSeconds) return list;
        var v = Transform.Position - m_posSaved;
        if (v.LengthSquared() == 0) return list;
        var b = pattern.m_bulletFactory.Alloc();
        if (b == null) return list;
        b.Init(pattern, Transform.Position, MathF.Atan2(v.Y, v.X) * 57.29578f);
        list.Add(b);
        return list;
    }
}
