using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Fills a disc around the emitter with rings of bullets, from the centre outward, every bullet flying at
/// m_initAng. The disc lies in the emitter's own plane, so the emitter's scale and turn apply to it.
/// </summary>
public class EmitterAreaCircleComponent : EmitterComponent
{
    /// <summary>Most bullets one shot may hold; rings too close for the disc make no more.</summary>
    public const int MaxBullets = 2000;

    bool _warned;

    public override void OnInit() { }

    public override void OnFixUpdateCore() => StandardBulletWalk();

    public override void EmitCore() => m_nebrix?.AddBullets(DoEmit_area_circle());

    public List<BulletComponent> DoEmit_area_circle()
    {
        var list = new List<BulletComponent>();
        var pattern = m_nebrix;
        if (pattern?.m_emitterData is not EmitterAreaCircleData d) return list;
        float ts = GetTimeSinceStart(), tn = GetTimeNormalized();
        float L = NebrixCoord.GetWorldLen1();
        float R = L * d.m_radius.GetValue(ts, tn);
        float c = L * d.m_cellRadius.GetValue(ts, tn);
        float fc = d.m_count.GetValue(ts, tn);
        int n = fc >= 1 ? (int)System.Math.Min(fc, MaxBullets) : 0;
        float a = d.m_initAng.GetValue(ts, tn);
        if (!(R > c)) return list;
        // Rings of no width would never reach the edge.
        if (!(c > 0) || !float.IsFinite(R))
        {
            warn("area_circle ring spacing not above 0 " + pattern.m_name);
            return list;
        }
        var m = Transform.LocalToWorldMatrix;
        int k = 0;
        for (float outer = c; k == 0 || outer < R; outer += c, k++)
        {
            float radius = (k + 0.5f) * c;
            for (int i = 0; i < n; i++)
            {
                if (list.Count >= MaxBullets)
                {
                    warn("area_circle shot cut at " + MaxBullets + " bullets " + pattern.m_name);
                    return list;
                }
                float th = (d.m_offset * k + 360f * i / n) * MathF.PI / 180f;
                float x = radius * MathF.Cos(th), y = radius * MathF.Sin(th);
                if (d.m_isRandom)
                {
                    x = Rand.Range(x - c / 2, x + c / 2);
                    y = Rand.Range(y - c / 2, y + c / 2);
                }
                var b = pattern.m_bulletFactory.Alloc();
                if (b == null) return list;
                b.Init(pattern, Vector3.Transform(new Vector3(x, y, 0), m), a);
                list.Add(b);
            }
            // Empty rings still count, but need no further walk once every ring is empty.
            if (n == 0) break;
        }
        return list;
    }

    void warn(string text)
    {
        if (_warned) return;
        _warned = true;
        Log.Error(text);
    }
}
