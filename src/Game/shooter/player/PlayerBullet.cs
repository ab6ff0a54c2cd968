using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Base of the ship's shots: flies along its local up axis at 0.8 playfield widths a second, hits the boss
/// by a distance test and returns itself to the pool named like the shot.
/// </summary>
public class PlayerBullet : Behaviour
{
    /// <summary>Playfield widths per second.</summary>
    public static float s_SPEED = 0.8f;

    protected override void Awake()
    {
        int layer = World.Current.NameToLayer(Consts.s_layer_2dPlayerBullet);
        if (layer >= 0) SceneObject.Layer = layer;
    }

    /// <summary>Called when the pool hands the shot out.</summary>
    public virtual void OnAlloc() { }

    /// <summary>Damage of one hit; every kind answers its own.</summary>
    public virtual int GetHurtNum()
    {
        Log.Error("GetHurtNum not implemented on " + GetType().Name);
        return 0;
    }

    /// <summary>A shootable enemy took the damage: the shot goes back and the hit sounds.</summary>
    public void OnHit()
    {
        CleanCache();
        AudioManager.Instance?.PlayWrapped(AudioName.nebrix_wrapped_hit);
    }

    /// <summary>Back to the pool of the shot's name.</summary>
    public void CleanCache() => SceneObjectPool.Instance.Delloc(SceneObject.Name, SceneObject);

    public virtual bool isOutside(Transform node) => false;

    protected static bool playing => NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying;

    /// <summary>One fixed step of straight flight along the current rotation.</summary>
    protected void move()
    {
        float w = NebrixCoord.GetWorldRect().Width;
        var v = Vector3.Transform(new Vector3(0, s_SPEED * w, 0), Transform.Rotation);
        Transform.LocalPosition += v * Time.FixedDeltaTime;
    }

    /// <summary>The boss test after a move: effect, damage and back to the pool; true when it hit.</summary>
    protected bool hitBoss()
    {
        var boss = BossBehaviour.Instance;
        if (!boss.IsAlive()) return false;
        var p = Transform.Position;
        if (!boss!.IsHit(p)) return false;
        boss.playEffect(p);
        boss.Hurt(GetHurtNum());
        CleanCache();
        return true;
    }
}
