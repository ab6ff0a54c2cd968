using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Fills a rectangle centred on the emitter with a grid of bullets, rows from the bottom, cells from the
/// left, every bullet flying at m_initAng. The grid lies in the emitter's own plane, so the emitter's
/// scale and turn apply to it.
/// </summary>
public class EmitterAreaRectComponent : EmitterComponent
{
    /// <summary>Most bullets one shot may hold; cells too small for the rectangle make no more.</summary>
    public const int MaxBullets = 2000;

    bool _warned;

    public override void OnInit() { }

    public override void OnFixUpdateCore() => StandardBulletWalk();

    public override void EmitCore() => m_nebrix?.AddBullets(DoEmit_area_rect());

    public List<BulletComponent> DoEmit_area_rect()
    {
        var list = new List<BulletComponent>();
        var pattern = m_nebrix;
        if (pattern?.m_emitterData is not EmitterAreaRectData d) return list;
        float ts = GetTimeSinceStart(), tn = GetTimeNormalized();
        float L = NebrixCoord.GetWorldLen1();
        float W = L * d.m_rectWidth.GetValue(ts, tn);
        float H = L * d.m_rectHeight.GetValue(ts, tn);
        float cw = L * d.m_cell_width.GetValue(ts, tn);
        float ch = L * d.m_cell_height.GetValue(ts, tn);
        float s = L * d.m_offset_width;
        float a = d.m_initAng.GetValue(ts, tn);
        if (!(H > 0)) return list;
        // A cell of no size would never end its row or column.
        if (!(cw > 0) || !(ch > 0) || !float.IsFinite(W) || !float.IsFinite(H) || !float.IsFinite(s))
        {
            warn("area_rect cell size not above 0 " + pattern.m_name);
            return list;
        }
        var m = Transform.LocalToWorldMatrix;
        int k = 0;
        for (float bottom = -H / 2; k == 0 || bottom < H / 2; bottom += ch, k++)
        {
            float left = Tools.Math.FloatMod(s * k, cw) - W / 2;
            for (; left < W / 2; left += cw)
            {
                if (list.Count >= MaxBullets)
                {
                    warn("area_rect shot cut at " + MaxBullets + " bullets " + pattern.m_name);
                    return list;
                }
                float x, y;
                if (d.m_isRandom)
                {
                    x = Rand.Range(left, left + cw);
                    y = Rand.Range(bottom, bottom + ch);
                }
                else
                {
                    x = left + cw / 2;
                    y = bottom + ch / 2;
                }
                var b = pattern.m_bulletFactory.Alloc();
                if (b == null) return list;
                b.Init(pattern, Vector3.Transform(new Vector3(x, y, 0), m), a);
                list.Add(b);
            }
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
