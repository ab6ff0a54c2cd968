/*
 * Builds 2D shapes from signed distances, so that they can be combined freely and sampled at any
 * point. The primitives work out Dist from their own coordinates, while the wrappers made by
 * Shape's methods keep their operands and remap or combine their distances. A composed shape is
 * therefore a tree that is walked again for each sample. Bounds follows the same tree and may be
 * larger than the shape; Group uses it to skip parts. Y grows downwards, so positive rotation
 * looks clockwise.
 */
namespace Nebrix.AssetGen.Gfx;

/// <summary>Axis-aligned box in pixels.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Grow(float g) => new(X0 - g, Y0 - g, X1 + g, Y1 + g);
    public Box Union(Box o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
}

/// <summary>
/// A shape as a signed distance in pixels (negative inside). Coverage of a pixel is taken from the
/// distance at its centre, which gives a one-pixel anti-aliased edge for every shape alike.
/// </summary>
public abstract class Shape
{
    public abstract float Dist(float x, float y);
    public abstract Box Bounds { get; }

    public Shape Rotate(float deg, float cx, float cy) => new Transformed(this, cx, cy, deg, 1f);
    public Shape Scale(float k, float cx, float cy) => new Transformed(this, cx, cy, 0f, k);
    public Shape Minus(Shape o) => new Subtract(this, o);
    public Shape Or(Shape o) => new UnionShape(this, o);
    public Shape And(Shape o) => new IntersectShape(this, o);
    /// <summary>Grows (positive) or shrinks the shape by r pixels, rounding its corners.</summary>
    public Shape Offset(float r) => new OffsetShape(this, r);
    /// <summary>Band of width w centred on the outline.</summary>
    public Shape Outline(float w) => new OutlineShape(this, w);
}

public sealed class Circle(float cx, float cy, float r) : Shape
{
    public override float Dist(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>Ellipse; the distance is approximate, which is enough for a smooth edge.</summary>
public sealed class Ellipse(float cx, float cy, float rx, float ry) : Shape
{
    public override float Dist(float x, float y)
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt(px * px + py * py);
        // At the centre k1 is 0 and the formula below would divide 0 by 0, so the smaller radius
        // is returned as the depth.
        if (k0 < 1e-6f) return -Math.Min(rx, ry);
        float k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        // Scales the error in k0 by its rate of change. With both radii 10 and a point 15 from the
        // centre, k0 = 1.5 and k1 = 0.15 give 5, exact for a circle.
        return k0 * (k0 - 1f) / k1;
    }
    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

public sealed class RoundRect(float x0, float y0, float x1, float y1, float radius) : Shape
{
    /// <summary>
    /// Measures to a core box shrunk by radius, then subtracts radius. For a 100 by 40 box with
    /// radius 10 the core half-size is 40 by 10, and the middle of the right side gives 10 - 10 =
    /// 0. The radius should be at most half the shorter side, or the core size turns negative.
    /// </summary>
    public override float Dist(float x, float y)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = (x1 - x0) * 0.5f - radius, hy = (y1 - y0) * 0.5f - radius;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = Math.Max(qx, 0f), oy = Math.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0f) - radius;
    }
    public override Box Bounds => new(x0, y0, x1, y1);
}

/// <summary>A thick line segment with round caps.</summary>
public sealed class Capsule(float ax, float ay, float bx, float by, float r) : Shape
{
    public override float Dist(float x, float y)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        // h is the nearest position along the segment, clamped to its ends, which makes the round
        // caps. A segment of almost no length uses h = 0 and becomes a circle.
        float h = len2 < 1e-9f ? 0f : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }
    public override Box Bounds => new(Math.Min(ax, bx) - r, Math.Min(ay, by) - r, Math.Max(ax, bx) + r, Math.Max(ay, by) + r);
}

/// <summary>Closed polygon (non-zero winding), exact distance to its edges.</summary>
public sealed class Polygon : Shape
{
    readonly float[] m_x, m_y;
    readonly Box m_bounds;

    /// <summary>
    /// Needs at least one point, since Min and Max throw on an empty array. The last point joins
    /// the first by itself, so it need not be repeated.
    /// </summary>
    public Polygon(IReadOnlyList<(float x, float y)> pts)
    {
        m_x = pts.Select(p => p.x).ToArray();
        m_y = pts.Select(p => p.y).ToArray();
        m_bounds = new Box(m_x.Min(), m_y.Min(), m_x.Max(), m_y.Max());
    }

    public override Box Bounds => m_bounds;

    public override float Dist(float x, float y)
    {
        int n = m_x.Length;
        float best = float.MaxValue;
        int winding = 0;
        // j trails i and starts at the last point, so the first pass handles the closing edge.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ax = m_x[j], ay = m_y[j], bx = m_x[i], by = m_y[i];
            float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
            float len2 = ex * ex + ey * ey;
            float h = len2 < 1e-9f ? 0f : Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
            float qx = wx - ex * h, qy = wy - ey * h;
            best = Math.Min(best, qx * qx + qy * qy);
            // An edge counts only if it crosses the sample's row, with one end included and the
            // other not, so a corner exactly on the row is not counted twice. The cross product
            // keeps crossings on one side of the sample. Upward and downward crossings cancel, so
            // points may run in either direction.
            if (ay <= y)
            {
                if (by > y && ex * wy - ey * wx > 0) winding++;
            }
            else if (by <= y && ex * wy - ey * wx < 0) winding--;
        }
        float d = MathF.Sqrt(best);
        return winding != 0 ? -d : d;
    }

    /// <summary>Regular star with n points (inner radius ri, outer ro), first point straight up.</summary>
    public static Polygon Star(float cx, float cy, int n, float ro, float ri, float rotDeg = 0f)
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i < n * 2; i++)
        {
            // Outer and inner points alternate in steps of 180 / n degrees: for n = 5 the angles
            // are -90 (outer), -54 (inner), -18 (outer) and so on.
            float a = (rotDeg - 90f + i * 180f / n) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? ro : ri;
            pts.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return new Polygon(pts);
    }

    /// <summary>Regular n-gon, first corner straight up.</summary>
    public static Polygon Regular(float cx, float cy, int n, float r, float rotDeg = 0f)
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i < n; i++)
        {
            // Four corners fall at -90, 0, 90 and 180 degrees, a diamond; rotDeg = 45 makes it an
            // upright square.
            float a = (rotDeg - 90f + i * 360f / n) * MathF.PI / 180f;
            pts.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return new Polygon(pts);
    }
}

public sealed class Transformed(Shape inner, float cx, float cy, float deg, float scale) : Shape
{
    readonly float m_c = MathF.Cos(-deg * MathF.PI / 180f), m_s = MathF.Sin(-deg * MathF.PI / 180f);

    /// <summary>
    /// Moves the sample back into the inner shape's space instead of moving the shape, hence the
    /// negative angle and the division. Multiplying by scale returns the distance to output pixels:
    /// a circle of radius 3 doubled about its centre, sampled 10 away, gives (5 - 3) * 2 = 4. Scale
    /// must be positive.
    /// </summary>
    public override float Dist(float x, float y)
    {
        float dx = (x - cx) / scale, dy = (y - cy) / scale;
        float rx = dx * m_c - dy * m_s, ry = dx * m_s + dy * m_c;
        return inner.Dist(cx + rx, cy + ry) * scale;
    }

    /// <summary>
    /// Takes the farthest corner from the pivot as a radius, so the box holds at any angle but is
    /// loose even without rotation: a 10 by 10 box about its centre becomes about 14.1 wide. It is
    /// recomputed on each read.
    /// </summary>
    public override Box Bounds
    {
        get
        {
            var b = inner.Bounds;
            float r = 0f;
            foreach (var (px, py) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
                r = Math.Max(r, MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)));
            r *= scale;
            return new Box(cx - r, cy - r, cx + r, cy + r);
        }
    }
}

public sealed class Subtract(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b swaps its inside and outside, so the result is negative only inside a and outside
    /// b: -5 in a and -2 in b give 2, outside.
    /// </summary>
    public override float Dist(float x, float y) => Math.Max(a.Dist(x, y), -b.Dist(x, y));
    public override Box Bounds => a.Bounds;
}

public sealed class UnionShape(Shape a, Shape b) : Shape
{
    public override float Dist(float x, float y) => Math.Min(a.Dist(x, y), b.Dist(x, y));
    public override Box Bounds => a.Bounds.Union(b.Bounds);
}

public sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override float Dist(float x, float y) => Math.Max(a.Dist(x, y), b.Dist(x, y));
    /// <summary>
    /// The overlap lies within a's box, so this is valid but not tight; calling And on the smaller
    /// shape gives a smaller box.
    /// </summary>
    public override Box Bounds => a.Bounds;
}

public sealed class OffsetShape(Shape a, float r) : Shape
{
    public override float Dist(float x, float y) => a.Dist(x, y) - r;
    /// <summary>
    /// A negative r leaves the box as it was, which still encloses the shrunken shape.
    /// </summary>
    public override Box Bounds => a.Bounds.Grow(Math.Max(r, 0f));
}

public sealed class OutlineShape(Shape a, float w) : Shape
{
    /// <summary>
    /// Half of w lies on each side of the edge: w = 4 covers distances from -2 to 2.
    /// </summary>
    public override float Dist(float x, float y) => MathF.Abs(a.Dist(x, y)) - w * 0.5f;
    public override Box Bounds => a.Bounds.Grow(w * 0.5f);
}

/// <summary>Whole canvas (for full-area fills).</summary>
public sealed class Everything(float w, float h) : Shape
{
    /// <summary>
    /// The constant ignores w and h, so only Bounds limits the area.
    /// </summary>
    public override float Dist(float x, float y) => -1000f;
    public override Box Bounds => new(0, 0, w, h);
}

/// <summary>Union of many shapes (cheaper than a chain of pairs).</summary>
public sealed class Group : Shape
{
    readonly Shape[] m_parts;
    readonly Box m_bounds;

    /// <summary>
    /// Copies the parts and fixes the joint box once. With no parts the box is empty at the origin
    /// and Dist returns float.MaxValue, outside everywhere.
    /// </summary>
    public Group(IEnumerable<Shape> parts)
    {
        m_parts = parts.ToArray();
        m_bounds = m_parts.Length == 0 ? new Box(0, 0, 0, 0) : m_parts.Select(p => p.Bounds).Aggregate((a, b) => a.Union(b));
    }

    public override float Dist(float x, float y)
    {
        float d = float.MaxValue;
        foreach (var p in m_parts)
        {
            var b = p.Bounds;
            // Parts far away cannot be nearer than their box.
            float bx = Math.Max(Math.Max(b.X0 - x, x - b.X1), 0f), by = Math.Max(Math.Max(b.Y0 - y, y - b.Y1), 0f);
            // Compares squares to save a root: with d = 3, a box 4 away is skipped because 16 >=
            // 9. With d = -5, a part whose box holds the point gives 0 and is still measured, as
            // it may lie deeper.
            if (bx * bx + by * by >= d * d && d < float.MaxValue) continue;
            d = Math.Min(d, p.Dist(x, y));
        }
        return d;
    }

    public override Box Bounds => m_bounds;
}
