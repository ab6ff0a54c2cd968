using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Fires a row of 2n - 1 bullets: the centre one at the emitter, then n - 1 on the +u side and n - 1 on
/// the other, u being (cos(90 - a), sin(90 - a)) for the bullets' angle a.
/// </summary>
public class EmitterLaserComponent : EmitterComponent
{
    /// <summary>Largest n one row may use; a larger count is a broken record.</summary>
    public const int MaxCount = 360;

    bool _warnedCount;

    public override void OnFixUpdateCore() => StandardBulletWalk();

    public override void EmitCore()
    {
        var pattern = m_nebrix;
        if (pattern?.m_emitterData is not EmitterLaserData d) return;
        float ts = GetTimeSinceStart(), tn = GetTimeNormalized();
        float fc = d.m_count.GetValue(ts, tn);
        int n = fc >= MaxCount ? MaxCount : fc >= 1 ? (int)fc : 0;
        if (fc > MaxCount && !_warnedCount)
        {
            _warnedCount = true;
            Log.Error("laser count " + NebrixMath.F(fc) + " above " + MaxCount + " " + pattern.m_name);
        }
        var list = new List<BulletComponent>(n > 0 ? 2 * n - 1 : 0);
        if (n > 0)
        {
            float dist = d.m_dist.GetValue(ts, tn);
            float a = d.m_initAng.GetValue(ts, tn);
            float ur = (90 - a) * MathF.PI / 180f;
            var u = new Vector3(MathF.Cos(ur), MathF.Sin(ur), 0);
            float L = NebrixCoord.GetWorldLen1();
            var center = Transform.Position;
            for (int i = 0; i <= 2 * n - 2; i++)
            {
                float e = i == 0 ? 0 : i < n ? dist * i : -dist * (i - n + 1);
                var b = pattern.m_bulletFactory.Alloc();
                if (b == null) break;
                b.Init(pattern, center + u * (e * L), a);
                list.Add(b);
            }
        }
        pattern.AddBullets(list);
    }
}
