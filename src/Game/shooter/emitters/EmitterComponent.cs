using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The live emitter of a pattern: placed relative to the boss or moved along a path, it fires on the
/// pattern clock between the record's start and end times at the interval its curve gives, hands each
/// shot's bullets to the pattern, and in every step moves those bullets and releases the finished ones.
/// Each kind derives from it. Everything happens in the pattern's fixed step.
/// </summary>
public class EmitterComponent : Behaviour
{
    /// <summary>Shortest interval between shots, seconds.</summary>
    public static float s_MIN_CYCLE = 1f / 30f;

    protected NebrixPattern? m_nebrix;
    public float LastEmitTime { get; protected set; }
    public float NextEmitTime { get; protected set; }
    public int EmitCount { get; protected set; }
    /// <summary>The last animation cycle seen; -1 until the first.</summary>
    public int m_last_emitterAnim_cnt = -1;

    bool m_warnedInterval;

    /// <summary>Offset from the boss in world units, fixed at Init.</summary>
    protected Vector3 m_offset;

    public NebrixPattern? GetNebrix() => m_nebrix;

    /// <summary>
    /// The live emitter of a pattern: a copy of its kind's template from the game room, initialised with the
    /// pattern; null (logged) when the room has no template for the kind, so the pattern fires nothing.
    /// </summary>
    public static EmitterComponent? s_create(NebrixPattern pattern)
    {
        var data = pattern.m_emitterData;
        if (data == null)
        {
            Log.Error("createEmitter no record " + pattern.m_name);
            return null;
        }
        string name = data.m_type.ToString();
        var room = GameNebrix.Instance;
        var node = room.IsAlive() ? room!.m_trEmitter?.Find(name) : null;
        if (node == null || node.ChildCount == 0)
        {
            Log.Error("createEmitter " + name);
            return null;
        }
        var obj = Tools.EngineExt.CreateFromCache(node.GetChild(0));
        if (obj == null) return null;
        var ec = obj.GetComponent<EmitterComponent>();
        if (ec == null)
        {
            Log.Error("createEmitter template without emitter " + name);
            Tools.EngineExt.ReleaseToCache(obj);
            return null;
        }
        ec.Init(pattern);
        return ec;
    }

    public void Init(NebrixPattern pattern)
    {
        m_nebrix = pattern;
        LastEmitTime = 0;
        NextEmitTime = 0;
        EmitCount = 0;
        m_warnedInterval = false;
        m_offset = NebrixCoord.Nebrix2game(Data.m_startPos) - NebrixCoord.Nebrix2game(Vector3.Zero);
        Transform.Position = bossPosition() + m_offset;
        UpdateAnim(0, 0);
        OnInit();
    }

    protected EmitterData Data => m_nebrix!.m_emitterData!;

    // ---------- virtual operations ----------

    /// <summary>Kind hook at the end of Init.</summary>
    public virtual void OnInit() { }

    /// <summary>Gives the emitter up: its object goes back to the kind's template cache.</summary>
    public virtual void ReleaseSelf()
    {
        Tools.EngineExt.ReleaseToCache(SceneObject);
        m_nebrix = null;
    }

    /// <summary>One pattern step: path and shot inside the emit window, then the kind's step in every case.</summary>
    public virtual void OnFixUpdate()
    {
        if (m_nebrix?.m_emitterData == null) return;
        var d = Data;
        float t = NebrixManager.Instance.UpdateTime;
        if (d.m_startTime_s <= t && t <= d.m_endTime_s)
        {
            if (d.m_animType != EmitterAnimType.none) UpdateAnim(GetTimeSinceStart(), GetTimeNormalized());
            if (EmitCount == 0 || t > NextEmitTime) Emit();
        }
        OnFixUpdateCore();
    }

    /// <summary>The kind's per-step work on its bullets.</summary>
    public virtual void OnFixUpdateCore() { }

    /// <summary>The kind's shot.</summary>
    public virtual void EmitCore() { }

    /// <summary>Called when a new animation cycle begins.</summary>
    public virtual void OnRestartEmitterAnim(int emitterCount) { }

    // ---------- timing ----------

    public float GetTimeSinceStart() => NebrixManager.Instance.UpdateTime - (m_nebrix?.m_emitterData?.m_startTime_s ?? 0);

    /// <summary>0 at the window's start, 1 at its end, not clamped; 0 over an empty window.</summary>
    public float GetTimeNormalized()
    {
        var d = m_nebrix?.m_emitterData;
        if (d == null) return 0;
        float span = d.m_endTime_s - d.m_startTime_s;
        return span > 0 ? GetTimeSinceStart() / span : 0;
    }

    public bool IsEmit()
    {
        var d = m_nebrix?.m_emitterData;
        float t = NebrixManager.Instance.UpdateTime;
        return d != null && d.m_startTime_s <= t && t <= d.m_endTime_s;
    }

    public bool isHasLife()
    {
        var t = m_nebrix?.m_emitterData?.m_type;
        return t == Emitter_type.life_single || t == Emitter_type.life_multi;
    }

    /// <summary>One shot with its bookkeeping; the next shot is due strictly after the interval the curve gives now.</summary>
    public void Emit()
    {
        if (m_nebrix?.m_emitterData == null) return;
        float t = NebrixManager.Instance.UpdateTime;
        EmitCore();
        if (!isHasLife())
        {
            var boss = BossBehaviour.Instance;
            if (boss.IsAlive()) boss!.OnEmit();
        }
        LastEmitTime = t;
        EmitCount += 1;
        var d = Data;
        float since = t - d.m_startTime_s;
        float span = d.m_endTime_s - d.m_startTime_s;
        float c = d.m_cycleEmit.GetValue(since, span > 0 ? since / span : 0);
        if (float.IsNaN(c) && !m_warnedInterval)
        {
            m_warnedInterval = true;
            Log.Error("m_cycleEmit gives no number for " + m_nebrix.GetDesc() + ", firing at the shortest interval");
        }
        // A NaN interval counts as the shortest, so a bad curve can never stop the emitter.
        NextEmitTime = LastEmitTime + NebrixMath.MaxOrMin(c, s_MIN_CYCLE);
    }

    /// <summary>The shared single-bullet shot: one bullet at the emitter with angle m_initAng, in a new list.</summary>
    public List<BulletComponent> DoEmit_point_single()
    {
        var list = new List<BulletComponent>(1);
        var pattern = m_nebrix;
        if (pattern == null) return list;
        var b = pattern.m_bulletFactory.Alloc();
        if (b == null) return list;
        b.Init(pattern, Transform.Position, Data.m_initAng.GetValue(GetTimeSinceStart(), GetTimeNormalized()));
        list.Add(b);
        return list;
    }

    /// <summary>
    /// The standard bullet walk: every live bullet of the pattern, from last to first, is stepped; one that
    /// reports it has finished is released and removed.
    /// </summary>
    protected void StandardBulletWalk()
    {
        var pattern = m_nebrix;
        if (pattern == null) return;
        var list = pattern.GetBullets();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var b = list[i];
            if (!b.IsAlive())
            {
                list.RemoveAt(i);
                continue;
            }
            if (b.OnFixUpdate())
            {
                b.ReleaseSelf();
                if (i < list.Count && list[i] == b) list.RemoveAt(i);
            }
        }
    }

    // ---------- animation cycle and paths ----------

    public int GetEmitterAnim_cnt() => System.Math.Max(0, m_last_emitterAnim_cnt);

    public void UpdateAnim(float timeSinceStart, float timeNormalized)
    {
        var d = m_nebrix?.m_emitterData;
        if (d == null || d.m_animType == EmitterAnimType.none) return;
        float R = d.m_repeatTime;
        int C = d.m_repeatCount;
        float a;
        int cycle;
        if (R > 0)
        {
            a = mod(timeSinceStart, R) / R;
            cycle = (int)(timeSinceStart / R);
        }
        else if (R < 0)
        {
            float L = -R;
            a = pingpong(timeSinceStart, L) / L;
            cycle = (int)(timeSinceStart / (2 * L));
        }
        else if (C >= 2)
        {
            a = mod(C * timeNormalized, 1);
            cycle = (int)(C * timeNormalized);
        }
        else if (C <= -2)
        {
            a = pingpong(-C * timeNormalized, 1);
            cycle = (int)(-C * timeNormalized / 2);
        }
        else
        {
            a = timeNormalized;
            cycle = 0;
        }
        UpdateAnim2(a, cycle);
    }

    static float mod(float x, float L) => x - MathF.Floor(x / L) * L;

    static float pingpong(float x, float L) => L - MathF.Abs(mod(x, 2 * L) - L);

    public void UpdateAnim2(float timeNormalized, int emitterAnim_cnt)
    {
        var d = m_nebrix?.m_emitterData;
        if (d == null || d.m_animType == EmitterAnimType.none) return;
        if (emitterAnim_cnt != m_last_emitterAnim_cnt)
        {
            m_last_emitterAnim_cnt = emitterAnim_cnt;
            if (timeNormalized >= 0) OnRestartEmitterAnim(emitterAnim_cnt);
        }
        float a = timeNormalized;
        switch (d.m_animType)
        {
            case EmitterAnimType.line_h1: UpdateAnim2_line_h1(a); break;
            case EmitterAnimType.line_h2: UpdateAnim2_line_h1(1 - a); break;
            case EmitterAnimType.circle: UpdateAnim2_circle(a); break;
            case EmitterAnimType.random1: UpdateAnim2_random1(a); break;
            case EmitterAnimType.follow1: UpdateAnim2_follow1(a); break;
            case EmitterAnimType.line_v1: UpdateAnim2_line_v1(a); break;
            case EmitterAnimType.line_v2: UpdateAnim2_line_v1(1 - a); break;
            case EmitterAnimType.sin_v1: UpdateAnim2_sin_v1(a); break;
            case EmitterAnimType.sin_v2: UpdateAnim2_sin_v1(1 - a); break;
            case EmitterAnimType.randomH: UpdateAnim2_randomH(a); break;
            case EmitterAnimType.randomV: UpdateAnim2_randomV(a); break;
        }
    }

    static Vector3 P(float x, float y) => NebrixCoord.Nebrix2game(new Vector3(x, y, 0));

    static Vector3 homePoint() => BossBehaviour.s_posNebrix;

    /// <summary>The boss's world position; its home point when there is no boss.</summary>
    protected static Vector3 bossPosition()
    {
        var boss = BossBehaviour.Instance;
        return boss.IsAlive() ? boss!.Transform.Position : NebrixCoord.Nebrix2game(BossBehaviour.s_posNebrix);
    }

    public void UpdateAnim2_line_h1(float a)
    {
        var b = bossPosition();
        Transform.Position = new Vector3(P(NebrixMath.Lerp(0.025f, 0.975f, a), 0).X, b.Y + m_offset.Y, 0);
    }

    public void UpdateAnim2_line_v1(float a)
    {
        var b = bossPosition();
        Transform.Position = new Vector3(b.X + m_offset.X, P(0, NebrixMath.Lerp(0, 1, a)).Y, 0);
    }

    public void UpdateAnim2_sin_v1(float a)
    {
        var d = Data;
        float s = NebrixMath.Lerp(0, 1, a);
        var A = d.m_sin_a;
        float T = d.m_sin_t;
        float px = 0.5f + A.X * MathF.Sin(s * T) + A.Y * MathF.Sin(2 * s * T) + A.Z * MathF.Sin(4 * s * T) + A.W * MathF.Sin(8 * s * T);
        var p = P(px, s);
        var b = bossPosition();
        Transform.Position = new Vector3(p.X + m_offset.X + b.X, p.Y, 0);
    }

    public void UpdateAnim2_circle(float a)
    {
        float th = 360f * a * MathF.PI / 180f;
        Transform.Position = bossPosition() + P(0.3f * MathF.Cos(th), 0.3f * MathF.Sin(th)) - P(0, 0);
    }

    public void UpdateAnim2_random1(float a)
    {
        var h = homePoint();
        Transform.Position = P(h.X + Rand.Range(-0.45f, 0.45f), h.Y + Rand.Range(-0.1f, 0.1f)) + m_offset;
    }

    public void UpdateAnim2_randomH(float a)
    {
        var h = homePoint();
        Transform.Position = P(h.X + Rand.Range(-0.45f, 0.45f), h.Y) + m_offset;
    }

    public void UpdateAnim2_randomV(float a)
    {
        var h = homePoint();
        Transform.Position = P(h.X, Rand.Range(0.2f, 0.8f)) + m_offset;
    }

    public void UpdateAnim2_follow1(float a)
    {
        var ship = PlayerBehaviour.Instance;
        if (ship.IsAlive()) Transform.Position = ship!.GetRecordWorldPosition(5);
    }
}
