using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>Fires a fan of bullets per shot.</summary>
public class EmitterPointMultiComponent : EmitterComponent
{
    /// <summary>Most bullets one fan may hold; a larger count is a broken record.</summary>
    public const int MaxFanCount = 720;

    bool _warnedCount;

    public override void OnFixUpdateCore() => StandardBulletWalk();

    public override void EmitCore() => m_nebrix?.AddBullets(DoEmit_point_multi());

    /// <summary>The fan: n bullets from a0 - w/2 to a0 + w/2 inclusive, r world units out from the emitter.</summary>
    public List<BulletComponent> DoEmit_point_multi()
    {
        var list = new List<BulletComponent>();
        var pattern = m_nebrix;
        if (pattern?.m_emitterData is not EmitterPointMultiData d) return list;
        float ts = GetTimeSinceStart(), tn = GetTimeNormalized();
        float fc = d.m_count.GetValue(ts, tn);
        int n = fc >= MaxFanCount ? MaxFanCount : fc >= 1 ? (int)fc : 0;
        if (fc > MaxFanCount && !_warnedCount)
        {
            _warnedCount = true;
            Log.Error("fan count " + NebrixMath.F(fc) + " above " + MaxFanCount + " " + pattern.m_name);
        }
        float w = d.m_range.GetValue(ts, tn);
        float a0 = d.m_initAng.GetValue(ts, tn);
        float r = d.m_radius.GetValue(ts, tn);
        // One bullet has no spacing: it flies along the fan's middle.
        float step = n > 1 ? w / (n - 1) : 0;
        float first = n > 1 ? a0 - w / 2 : a0;
        var center = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            float ai = first + step * i;
            float rad = ai * MathF.PI / 180f;
            var pos = center + r * new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
            var b = pattern.m_bulletFactory.Alloc();
            if (b == null) break;
            b.Init(pattern, pos, d.m_isOut ? ai : ai - 180);
            list.Add(b);
        }
        AudioManager.Instance?.PlayWrapped(AudioName.nebrix_wrapped_emitMulti);
        return list;
    }
}
