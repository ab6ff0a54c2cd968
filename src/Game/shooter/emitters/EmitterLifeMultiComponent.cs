using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A shootable saucer on its path firing an outward fan. Hidden until its window opens; shot down at 0 hit
/// points, it shrinks away with the bullets of its cycle and returns at the next cycle.
/// </summary>
public class EmitterLifeMultiComponent : EmitterComponent, ITriggerHandler
{
    /// <summary>The enabled saucers of this kind, for the ship's homing shots.</summary>
    public static readonly Dictionary<EmitterLifeMultiComponent, bool> s_allEmitterLifeMulti = new();

    static EmitterLifeMultiComponent() => GameState.Register(s_allEmitterLifeMulti.Clear);

    public int m_life;
    public Transform? m_trUFO;

    Tweener? m_shrink;

    public static Dictionary<EmitterLifeMultiComponent, bool> s_getAllEmiiter() => s_allEmitterLifeMulti;

    protected override void Awake()
    {
        int layer = World.Current.NameToLayer(Consts.s_layer_2dEnemy);
        if (layer >= 0) SceneObject.Layer = layer;
        m_trUFO = Transform.Find(EmitterLifeShared.UfoName);
        m_trUFO?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        s_allEmitterLifeMulti[this] = true;
        EmitterLifeShared.EnsureTargets();
    }

    protected override void OnDisable() => s_allEmitterLifeMulti.Remove(this);

    public bool isKilledByPlayer() => !SceneObject.ActiveSelf;

    /// <summary>Full hit points; the size too, so a reused saucer shot down before is not left shrunk to nothing.</summary>
    public override void OnInit()
    {
        m_shrink?.Kill();
        m_shrink = null;
        if (m_nebrix?.m_emitterData is not EmitterLifeMultiData d) return;
        m_life = d.m_life;
        EmitterLifeShared.SetScale(Transform, m_life);
    }

    public override void OnRestartEmitterAnim(int emitterCount)
    {
        if (m_nebrix?.m_emitterData is not EmitterLifeMultiData d) return;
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
        var d = m_nebrix?.m_emitterData;
        if (d != null && NebrixManager.Instance.UpdateTime >= d.m_startTime_s && m_trUFO != null && !m_trUFO.SceneObject.ActiveSelf)
            m_trUFO.SceneObject.SetActive(true);
        StandardBulletWalk();
    }

    public override void EmitCore()
    {
        var list = DoEmit_point_multi();
        if (list.Count > 0)
        {
            EmitterLifeShared.PlayShoot(m_trUFO);
            AudioManager.Instance?.PlayWrapped(AudioName.nebrix_wrapped_emitMulti);
        }
        m_nebrix?.AddBullets(list);
    }

    /// <summary>The outward fan of the record's count, range and radius around m_initAng.</summary>
    public List<BulletComponent> DoEmit_point_multi()
    {
        var list = new List<BulletComponent>();
        var pattern = m_nebrix;
        if (pattern?.m_emitterData is not EmitterLifeMultiData d || isKilledByPlayer()) return list;
        float ts = GetTimeSinceStart(), tn = GetTimeNormalized();
        float fc = d.m_count.GetValue(ts, tn);
        int n = fc >= EmitterPointMultiComponent.MaxFanCount ? EmitterPointMultiComponent.MaxFanCount : fc >= 1 ? (int)fc : 0;
        float w = d.m_range.GetValue(ts, tn);
        float a0 = d.m_initAng.GetValue(ts, tn);
        float r = d.m_radius.GetValue(ts, tn);
        // One bullet has no spacing: it flies along the fan's middle, as the point fan does.
        float step = n > 1 ? w / (n - 1) : 0;
        float first = n > 1 ? a0 - w / 2 : a0;
        var center = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            float ai = first + step * i;
            float rad = ai * MathF.PI / 180f;
            var b = pattern.m_bulletFactory.Alloc();
            if (b == null) break;
            b.Init(pattern, center + r * new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0), ai);
            list.Add(b);
        }
        return list;
    }
}
