namespace Nebrix.Shooter;

/// <summary>
/// Places the pattern's one scrolling shape bullet when its object starts and steps it; its shots fire
/// nothing, but the boss still plays its shoot animation on the schedule. Every pattern start makes a
/// fresh object, which places a new shape. The maze and point-image emitters differ only in the bullet kind.
/// </summary>
public abstract class EmitterShapeComponent<TBullet> : EmitterComponent where TBullet : BulletComponent
{
    public TBullet? m_bullet;

    /// <summary>The kind's name in logs ("maze", "point_image").</summary>
    protected abstract string KindName { get; }

    bool m_placed;

    protected override void Start() => place();

    /// <summary>The shape bullet at the emitter with angle 0, handed to the pattern; once per object.</summary>
    void place()
    {
        var pattern = m_nebrix;
        if (m_placed || pattern == null) return;
        m_placed = true;
        var b = pattern.m_bulletFactory.Alloc();
        m_bullet = b as TBullet;
        if (m_bullet == null)
        {
            // The pattern's bullet kind must be the shape kind; anything else goes straight back.
            if (b != null)
            {
                Log.Error(KindName + " emitter needs " + KindName + " bullets " + pattern.GetDesc());
                b.ReleaseSelf();
            }
            return;
        }
        m_bullet.Init(pattern, Transform.Position, 0);
        pattern.AddBullets(new List<BulletComponent>(1) { m_bullet });
    }

    public override void OnFixUpdateCore()
    {
        // Placed before the first step even when the engine has not started the object yet.
        if (!m_placed) place();
        if (m_bullet.IsAlive() && m_bullet!.SceneObject.ActiveSelf) m_bullet.OnFixUpdate();
    }

    public override void EmitCore() { }

    public override void ReleaseSelf()
    {
        m_nebrix = null;
        SceneObject.Destroy(SceneObject);
    }
}
