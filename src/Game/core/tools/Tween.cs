using System.Numerics;

namespace Nebrix.Core;

/// <summary>A linear move or turn over a fixed time, stepped on game time by <see cref="TweenManager"/>.</summary>
public abstract class ITween
{
    public float m_time;
    public float m_allTime = 1.0f;

    public abstract void OnPreRemove();
    public abstract void UpdateImpl();

    public void Update()
    {
        m_time += Time.DeltaTime;
        UpdateImpl();
    }

    public virtual bool CanbeRemoved() => m_time >= m_allTime;

    /// <summary>Progress 0.. (not clamped); a tween without a positive duration is done at once.</summary>
    protected float Fraction => m_allTime > 0 ? m_time / m_allTime : 1f;

    protected static float Clamp01(float f) => f < 0 ? 0 : f > 1 ? 1 : f;
}

/// <summary>Moves a node's position (world or local) from where it was to a target.</summary>
public class Tween_go_pos : ITween
{
    public Transform? m_tf;
    public bool m_isWorld;
    public Vector3 m_pos_src;
    public Vector3 m_pos_tar;
    public Vector3 m_pos_cur;

    public Tween_go_pos() { }

    public Tween_go_pos(Transform tf, Vector3 target, float duration, bool world) => Init(tf, target, duration, world);

    public void Init(Transform tf, Vector3 target, float duration, bool world)
    {
        m_tf = tf;
        m_pos_src = world ? tf.Position : tf.LocalPosition;
        m_pos_cur = m_pos_src;
        m_pos_tar = target;
        m_allTime = duration;
        m_time = 0;
        m_isWorld = world;
    }

    public override void UpdateImpl()
    {
        m_pos_cur = m_pos_src + (m_pos_tar - m_pos_src) * Fraction;
        _setpos();
    }

    public override void OnPreRemove()
    {
        m_pos_cur = m_pos_tar;
        _setpos();
    }

    /// <summary>Done at its time, or at once when its node is gone.</summary>
    public override bool CanbeRemoved() => base.CanbeRemoved() || !m_tf.IsAlive();

    void _setpos()
    {
        if (!m_tf.IsAlive()) return;
        if (m_isWorld) m_tf!.Position = m_pos_cur;
        else m_tf!.LocalPosition = m_pos_cur;
    }
}

/// <summary>Turns a node's rotation (world or local) from where it was to a target.</summary>
public class Tween_go_rot : ITween
{
    public Transform? m_tf;
    public bool m_isWorld;
    public Quaternion m_rot_src = Quaternion.Identity;
    public Quaternion m_rot_tar = Quaternion.Identity;
    public Quaternion m_rot_cur = Quaternion.Identity;

    public Tween_go_rot() { }

    public Tween_go_rot(Transform tf, Quaternion target, float duration, bool world) => Init(tf, target, duration, world);

    public void Init(Transform tf, Quaternion target, float duration, bool world)
    {
        m_tf = tf;
        m_rot_src = world ? tf.Rotation : tf.LocalRotation;
        m_rot_cur = m_rot_src;
        m_rot_tar = target;
        m_allTime = duration;
        m_time = 0;
        m_isWorld = world;
    }

    public override void UpdateImpl()
    {
        m_rot_cur = Quaternion.Lerp(m_rot_src, m_rot_tar, Clamp01(Fraction));
        _setrot();
    }

    public override void OnPreRemove()
    {
        m_rot_cur = m_rot_tar;
        _setrot();
    }

    public override bool CanbeRemoved() => base.CanbeRemoved() || !m_tf.IsAlive();

    void _setrot()
    {
        if (!m_tf.IsAlive()) return;
        if (m_isWorld) m_tf!.Rotation = m_rot_cur;
        else m_tf!.LocalRotation = m_rot_cur;
    }
}

/// <summary>A position value that its owner reads; drives nothing.</summary>
public class Tween_position : ITween
{
    public Vector3 m_pos_src;
    public Vector3 m_pos_tar;
    public Vector3 m_pos_cur;

    public Tween_position() { }

    public Tween_position(Vector3 source, Vector3 target, float duration) => Init(source, target, duration);

    public void Init(Vector3 source, Vector3 target, float duration)
    {
        m_pos_src = source;
        m_pos_cur = source;
        m_pos_tar = target;
        m_allTime = duration;
        m_time = 0;
    }

    public Vector3 GetCurPosition() => m_pos_cur;

    public override void UpdateImpl() => m_pos_cur = m_pos_src + (m_pos_tar - m_pos_src) * Fraction;

    public override void OnPreRemove() => m_pos_cur = m_pos_tar;
}

/// <summary>A rotation value that its owner reads; drives nothing.</summary>
public class Tween_rotation : ITween
{
    public Quaternion m_rot_src = Quaternion.Identity;
    public Quaternion m_rot_tar = Quaternion.Identity;
    public Quaternion m_rot_cur = Quaternion.Identity;

    public Tween_rotation() { }

    public Tween_rotation(Quaternion source, Quaternion target, float duration) => Init(source, target, duration);

    public void Init(Quaternion source, Quaternion target, float duration)
    {
        m_rot_src = source;
        m_rot_cur = source;
        m_rot_tar = target;
        m_allTime = duration;
        m_time = 0;
    }

    public Quaternion GetCurRotation() => m_rot_cur;

    public override void UpdateImpl() => m_rot_cur = Quaternion.Lerp(m_rot_src, m_rot_tar, Clamp01(Fraction));

    public override void OnPreRemove() => m_rot_cur = m_rot_tar;
}

/// <summary>The program's own small tweens, stepped once per frame by the root component.</summary>
public class TweenManager : Singleton<TweenManager>
{
    public readonly List<ITween> m_allTweens = new();

    public void AddTween(ITween tween)
    {
        if (tween != null) m_allTweens.Add(tween);
    }

    public void MoveTo(SceneObject obj, Vector3 target, float duration, bool world)
    {
        if (!obj.IsAlive()) { Log.Error("tween target is gone"); return; }
        AddTween(new Tween_go_pos(obj.Transform, target, duration, world));
    }

    public void RotTo(SceneObject obj, Quaternion target, float duration, bool world)
    {
        if (!obj.IsAlive()) { Log.Error("tween target is gone"); return; }
        AddTween(new Tween_go_rot(obj.Transform, target, duration, world));
    }

    /// <summary>Steps every tween in order, then removes the finished ones (last first), setting each on its target.</summary>
    public void Update()
    {
        for (int i = 0; i < m_allTweens.Count; i++) m_allTweens[i].Update();
        for (int i = m_allTweens.Count - 1; i >= 0; i--)
        {
            var tween = m_allTweens[i];
            if (!tween.CanbeRemoved()) continue;
            tween.OnPreRemove();
            m_allTweens.RemoveAt(i);
        }
    }

    public void OnLevelWasLoaded(int level) => m_allTweens.Clear();
}
