namespace Nebrix.Shooter;

/// <summary>
/// Lays its bullets without moving them during the laying part of each cycle and hands the whole line to
/// the pattern in the first step after it, so the line starts moving together.
/// </summary>
public class EmitterTrailComponent : EmitterComponent
{
    /// <summary>The previous step was inside the laying part of a cycle.</summary>
    public bool m_isLast_needEmit;
    /// <summary>The line being laid; not in the pattern's bullet list yet.</summary>
    public List<BulletComponent> m_tmpBullets = new();

    bool _warnedRepeat;

    public override void OnInit()
    {
        m_isLast_needEmit = false;
        m_tmpBullets.Clear();
    }

    public override void ReleaseSelf()
    {
        base.ReleaseSelf();
        foreach (var b in m_tmpBullets)
            if (b.IsAlive()) b.ReleaseSelf();
        m_tmpBullets.Clear();
    }

    public override void OnFixUpdate()
    {
        if (m_nebrix?.m_emitterData is not EmitterTrailData d) return;
        OnFixUpdateCore();
        float t = NebrixManager.Instance.UpdateTime;
        if (t < d.m_startTime_s || t > d.m_endTime_s) return;
        float a = GetTimeSinceStart();
        float R = d.m_repeatTime;
        int cycle;
        float b;
        if (R > 0)
        {
            cycle = (int)(a / R);
            b = a - R * cycle;
        }
        else
        {
            // Without a positive cycle the whole window is one cycle.
            if (!_warnedRepeat)
            {
                _warnedRepeat = true;
                Log.Error("trail repeat time not above 0 " + m_nebrix.GetDesc());
            }
            cycle = 0;
            b = a;
        }
        if (0 <= b && b <= d.m_emitTime)
        {
            if (d.m_animType != EmitterAnimType.none) UpdateAnim2(d.m_emitTime > 0 ? b / d.m_emitTime : 1, cycle);
            if (EmitCount == 0 || t > NextEmitTime) Emit();
            m_isLast_needEmit = true;
        }
        else if (m_isLast_needEmit)
        {
            m_nebrix.AddBullets(m_tmpBullets);
            m_tmpBullets.Clear();
            m_isLast_needEmit = false;
        }
    }

    public override void OnFixUpdateCore() => StandardBulletWalk();

    public override void EmitCore() => m_tmpBullets.AddRange(DoEmit_point_single());
}
