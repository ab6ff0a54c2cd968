using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The homing shot: straight for 0.3 s, then it turns toward the nearest target (the boss, or an enabled
/// shootable emitter nearer than it) and keeps that target while it stays active.
/// </summary>
public class PlayerTrackingBullet : PlayerBullet
{
    public static int s_HURT = 2;
    public static float s_Straight_time = 0.3f;
    const float OutsideMargin = 100;
    const float TurnFactor = 0.1f;

    /// <summary>
    /// The enabled shootable emitters, single-life ones first, each in its registry's order: the life emitter
    /// kinds add their registries here.
    /// </summary>
    public static readonly List<Func<IEnumerable<Component>>> s_targetSources = new();

    // The life emitters offer their registries again when they start.
    static PlayerTrackingBullet() => GameState.Register(s_targetSources.Clear);

    public SceneObject? m_followObject;
    public bool m_hasFollow;
    public float m_updateTime;

    public override int GetHurtNum() => s_HURT;

    public override void OnAlloc()
    {
        m_updateTime = 0;
        m_hasFollow = false;
        m_followObject = null;
    }

    /// <summary>Never during the first 1.3 s of flight; then 100 pixels beyond any screen edge.</summary>
    public override bool isOutside(Transform node)
    {
        if (m_updateTime < s_Straight_time + 1) return false;
        return NebrixCoord.IsOutside_game2d(node.Position, OutsideMargin);
    }

    protected override void FixedUpdate()
    {
        if (!playing) return;
        m_updateTime += Time.FixedDeltaTime;
        if (isOutside(Transform))
        {
            CleanCache();
            return;
        }
        updateTransform();
        hitBoss();
    }

    /// <summary>The boss, replaced by any emitter strictly nearer, in registry order.</summary>
    public SceneObject? getFollowObject()
    {
        var pos = Transform.Position;
        var boss = BossBehaviour.Instance;
        SceneObject? best = boss.IsAlive() ? boss!.SceneObject : null;
        float bestD = best != null ? Vector3.DistanceSquared(best.Transform.Position, pos) : float.PositiveInfinity;
        foreach (var source in s_targetSources)
        {
            IEnumerable<Component> list;
            try { list = source(); }
            catch (Exception e) { Log.Error("homing target list failed " + e); continue; }
            foreach (var c in list)
            {
                if (!c.IsAlive() || c is Behaviour { Enabled: false }) continue;
                float d = Vector3.DistanceSquared(c.Transform.Position, pos);
                if (d < bestD)
                {
                    bestD = d;
                    best = c.SceneObject;
                }
            }
        }
        return best;
    }

    public void updateTransform()
    {
        if (m_updateTime >= s_Straight_time)
        {
            if (!m_hasFollow)
            {
                m_followObject = getFollowObject();
                m_hasFollow = true;
            }
            if (!m_followObject.IsAlive() || !m_followObject!.ActiveInHierarchy) m_followObject = getFollowObject();
            if (m_followObject.IsAlive())
            {
                var d = m_followObject!.Transform.Position - Transform.Position;
                float deg = MathF.Atan2(d.Y, d.X) * 57.29578f - 90;
                var want = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180);
                var cur = Transform.Rotation;
                // Take the short way: q and -q are the same turn.
                if (Quaternion.Dot(cur, want) < 0) want = Quaternion.Negate(want);
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(cur, want, TurnFactor));
            }
        }
        move();
    }
}
