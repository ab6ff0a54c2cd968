using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// What the two life kinds share: their template (a trigger collider on the emitter and a small saucer
/// "ufo" with its shoot animation), the scale of a cycle's hit points, the shot that hit them and the
/// shoot-down.
/// </summary>
public static class EmitterLifeShared
{
    public const string UfoName = "ufo";
    public const float UfoScale = 0.3f;
    public const float HitRadius = 0.35f;
    public const float ShrinkSeconds = 0.5f;
    public const string ExplosionEffect = "effects/explosion_cyan";

    /// <summary>A life kind's template: the emitter with a trigger collider and the saucer "ufo/p".</summary>
    public static void Template<T>(Transform kindNode) where T : EmitterComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        var hit = o.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = HitRadius;
        var ufo = new SceneObject(UfoName, o.Transform);
        ufo.Transform.LocalScale = new Vector3(UfoScale, UfoScale, 1);
        var p = new SceneObject("p", ufo.Transform);
        p.AddComponent<Animator>().Controller = AnimatorController.Load("controllers/ufo");
        p.AddComponent<AnimatorHelper>();
        ShooterSprites.Add(p, ShooterSprites.AtlasNebrix, "ufo", GameOrderType.obj, 14);
        o.AddComponent<T>();
        o.SetActive(false);
    }

    /// <summary>Scale of a saucer for its cycle's hit points: 0.7 up to 350, 1 from 800, linear between.</summary>
    public static float ScaleOf(int life) => System.Math.Clamp(Tools.Math.Interpolate(300, 0.6f, 800, 1, life), 0.7f, 1f);

    public static void SetScale(Transform t, int life)
    {
        float s = ScaleOf(life);
        t.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Plays the saucer's shoot state on its "shoot" layer.</summary>
    public static void PlayShoot(Transform? ufo)
    {
        var helper = ufo?.SceneObject.GetComponentInChildren<AnimatorHelper>(true);
        var animator = helper?.GetAnimator();
        if (animator != null) helper!.Play("ufo_shoot", animator.GetLayerIndex("shoot"), 0);
    }

    // ---------- the shot that hit, and the homing shots' targets ----------

    /// <summary>The ship's shot on the contacting object; null for anything else, which the collision matrix keeps away anyway.</summary>
    public static PlayerBullet? GetShot(Collider2D other) =>
        other.IsAlive() ? other.SceneObject.GetComponent<PlayerBullet>() ?? other.SceneObject.GetComponentInParent<PlayerBullet>() : null;

    static readonly Func<IEnumerable<Component>> s_singleTargets = () => EmitterLifeSingleComponent.s_allEmitterLifeSingle.Keys;
    static readonly Func<IEnumerable<Component>> s_multiTargets = () => EmitterLifeMultiComponent.s_allEmitterLifeMulti.Keys;

    /// <summary>Offers both registries to the homing shots, single-life saucers first, once.</summary>
    public static void EnsureTargets()
    {
        var sources = PlayerTrackingBullet.s_targetSources;
        if (sources.Contains(s_singleTargets) && sources.Contains(s_multiTargets)) return;
        sources.Remove(s_singleTargets);
        sources.Remove(s_multiTargets);
        sources.Add(s_singleTargets);
        sources.Add(s_multiTargets);
    }

    // ---------- shoot-down ----------

    /// <summary>
    /// The explosion, the sound and a 0.5 s shrink; then the emitter's object is hidden and the bullets it fired in the cycle
    /// current now are released.
    /// </summary>
    public static Tweener ShootDown(EmitterComponent ec, NebrixPattern? pattern)
    {
        var effects = GameNebrix.Instance.IsAlive() ? GameNebrix.Instance!.Transform.Find("effects") : null;
        EffectInfo.s_create(ExplosionEffect).SetParent(effects).SetPos(ec.Transform.Position).Play();
        int cycle = ec.GetEmitterAnim_cnt();
        AudioManager.Instance?.PlaySound(AudioName.nebrix_ufo_explosion, 100);
        var tw = Tween.Scale(ec.Transform, 0f, ShrinkSeconds);
        tw.OnComplete(() =>
        {
            if (!ec.IsAlive()) return;
            ec.SceneObject.SetActive(false);
            // The pattern may have been cleaned up while it shrank: its bullets are gone already.
            if (pattern == null || ec.GetNebrix() != pattern) return;
            var list = pattern.GetBullets();
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var b = list[i];
                if (b.m_create_emitterAnimCnt != cycle) continue;
                if (b.IsAlive()) b.ReleaseSelf();
                list.RemoveAt(i);
            }
        });
        return tw;
    }
}
