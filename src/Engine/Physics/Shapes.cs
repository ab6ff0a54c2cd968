/*
 * Describes collider shapes in world space and answers whether two of them touch and how to part
 * them. A Set method fills the core data together with the bounds, which callers compare first as
 * a cheap rejection. ShapeMath then reduces circles and capsules to a segment plus radius, so few
 * distance routines serve the mixed cases, while two boxes use separating axes. Touching counts as
 * overlap throughout. Penetration returns the direction in which its first shape must move, and
 * the helpers' normals are flipped where they point the other way.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nebrix.Engine;

internal enum ShapeKind : byte { Circle, Capsule, Box }

/// <summary>
/// A collider's shape in world units for one step. Circles and capsules are a core segment A..B (a point for
/// circles) grown by Radius; boxes are a centre A with unit axes and half extents.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector2 A, B;
    public float Radius;
    /// <summary>
    /// Meaningful for boxes only. The other setters leave old values here when a slot is reused, so
    /// check Kind first.
    /// </summary>
    public Vector2 AxisX, AxisY, Half;
    /// <summary>
    /// Bounds including the radius. They are derived by the setters, so changing A, B or Radius
    /// directly would leave them stale.
    /// </summary>
    public float MinX, MinY, MaxX, MaxY;

    public readonly bool Rounded => Kind != ShapeKind.Box;

    /// <summary>
    /// A radius of 0 is valid and makes a point, as point queries use it.
    /// </summary>
    public void SetCircle(Vector2 c, float r)
    {
        Kind = ShapeKind.Circle; A = B = c; Radius = r;
        MinX = c.X - r; MaxX = c.X + r; MinY = c.Y - r; MaxY = c.Y + r;
    }

    public void SetCapsule(Vector2 a, Vector2 b, float r)
    {
        Kind = ShapeKind.Capsule; A = a; B = b; Radius = r;
        MinX = MathF.Min(a.X, b.X) - r; MaxX = MathF.Max(a.X, b.X) + r;
        MinY = MathF.Min(a.Y, b.Y) - r; MaxY = MathF.Max(a.Y, b.Y) + r;
    }

    /// <summary>
    /// The axes must be perpendicular unit vectors, because later tests project onto them without
    /// normalising. The bounds add up the projected half extents: half (2, 1) turned by 90 degrees
    /// gives 1 across and 2 up.
    /// </summary>
    public void SetBox(Vector2 c, Vector2 ax, Vector2 ay, Vector2 half)
    {
        Kind = ShapeKind.Box; A = B = c; AxisX = ax; AxisY = ay; Half = half; Radius = 0;
        float ex = MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y;
        float ey = MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y;
        MinX = c.X - ex; MaxX = c.X + ex; MinY = c.Y - ey; MaxY = c.Y + ey;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool AabbOverlaps(in Shape o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
}

/// <summary>Overlap, distance and penetration tests of the three shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compares squared distances, which saves the square root. With two boxes no distance is
    /// needed.
    /// </summary>
    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.Circle && b.Kind == ShapeKind.Circle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.A, b.A) <= r * r;
        }
        if (a.Rounded && b.Rounded)
        {
            float r = a.Radius + b.Radius;
            return SegSegDist2(a.A, a.B, b.A, b.B, out _, out _) <= r * r;
        }
        if (a.Rounded) return SegBoxDist2(a.A, a.B, b, out _, out _) <= a.Radius * a.Radius;
        // SegBoxDist2 wants the segment first, so the arguments swap; the distance is the same
        // either way.
        if (b.Rounded) return SegBoxDist2(b.A, b.B, a, out _, out _) <= b.Radius * b.Radius;
        return BoxBox(a, b, out _, out _);
    }

    public static bool ContainsPoint(in Shape s, Vector2 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var d = p - s.A;
            return MathF.Abs(Vector2.Dot(d, s.AxisX)) <= s.Half.X && MathF.Abs(Vector2.Dot(d, s.AxisY)) <= s.Half.Y;
        }
        return PointSegDist2(p, s.A, s.B, out _) <= s.Radius * s.Radius;
    }

    public static float PointSegDist2(Vector2 p, Vector2 a, Vector2 b, out Vector2 closest)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the closest point on the segment, and a segment of zero length falls back
        // to a. For (0, 0) to (4, 0) and point (6, 3), t is 1.5, clamped to 1, and the squared
        // distance is 13.
        float t = len2 > 0 ? System.Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector2.DistanceSquared(p, closest);
    }

    /// <summary>Squared distance between two segments and their closest points.</summary>
    public static float SegSegDist2(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2, out Vector2 c1, out Vector2 c2)
    {
        Vector2 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector2.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Segments shrunk to a point, as circles have, are handled apart because the formulas
        // below divide by the squared lengths.
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return r.LengthSquared(); }
        if (a <= eps) { s = 0; t = System.Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector2.Dot(d1, r);
            if (e <= eps) { t = 0; s = System.Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector2.Dot(d1, d2), denom = a * e - b * b;
                // A zero denominator means parallel segments, where s may start anywhere, so 0 is
                // taken.
                s = denom != 0 ? System.Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves the second segment it is pinned to that end, and s must be solved
                // again for it. From (0, 0)-(4, 0) to (5, 1)-(5, 3), t comes out as -0.5, is set
                // to 0, and s becomes 1: squared distance 2.
                if (t < 0) { t = 0; s = System.Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = System.Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
        return Vector2.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Squared distance between a segment and a box (0 when they meet), with the closest points (segment side,
    /// box side). Two disjoint convex shapes in the plane are closest at a vertex of one of them.
    /// </summary>
    public static float SegBoxDist2(Vector2 p0, Vector2 p1, in Shape box, out Vector2 onSeg, out Vector2 onBox)
    {
        var c = box.A; var ax = box.AxisX; var ay = box.AxisY; var h = box.Half;
        // Works in the box's own frame, where the box is centred on the origin and aligned with
        // the axes.
        var a = new Vector2(Vector2.Dot(p0 - c, ax), Vector2.Dot(p0 - c, ay));
        var b = new Vector2(Vector2.Dot(p1 - c, ax), Vector2.Dot(p1 - c, ay));
        Vector2 la, lb;
        if (SegHitsAabb(a, b, h, out var hit)) { la = lb = hit; }
        else
        {
            // No contact, so the candidates are the segment's two ends against the box and the
            // four corners against the segment; the smallest wins.
            float best = ClampDist2(a, h, out var cb); la = a; lb = cb;
            float d = ClampDist2(b, h, out cb);
            if (d < best) { best = d; la = b; lb = cb; }
            for (int i = 0; i < 4; i++)
            {
                // Bit 0 of i picks the side in x and bit 1 the side in y.
                var corner = new Vector2((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y);
                d = PointSegDist2(corner, a, b, out var cs);
                if (d < best) { best = d; la = cs; lb = corner; }
            }
        }
        onSeg = c + ax * la.X + ay * la.Y;
        onBox = c + ax * lb.X + ay * lb.Y;
        // The local distance equals the world distance because the axes are perpendicular unit
        // vectors.
        return Vector2.DistanceSquared(la, lb);
    }

    static float ClampDist2(Vector2 p, Vector2 h, out Vector2 cp)
    {
        // Half extents must not be negative, as Clamp throws when its minimum exceeds its maximum.
        // A point inside the box gives distance 0.
        cp = new Vector2(System.Math.Clamp(p.X, -h.X, h.X), System.Math.Clamp(p.Y, -h.Y, h.Y));
        return Vector2.DistanceSquared(p, cp);
    }

    /// <summary>Whether a segment meets an origin-centred box (slab clipping); hit is a point of both.</summary>
    static bool SegHitsAabb(Vector2 a, Vector2 b, Vector2 h, out Vector2 hit)
    {
        // t0 to t1 is the part of the segment inside the slabs checked so far. From (-4, 0) to (4,
        // 0) with half extents 1 it shrinks to 0.375 to 0.625, and the hit is (-1, 0).
        float t0 = 0, t1 = 1;
        var d = b - a;
        hit = a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, dd = axis == 0 ? d.X : d.Y, e = axis == 0 ? h.X : h.Y;
            // Parallel to this slab: there is nothing to divide by, and the segment is either
            // within it or misses the box.
            if (MathF.Abs(dd) < 1e-12f) { if (p < -e || p > e) return false; continue; }
            float ta = (-e - p) / dd, tb = (e - p) / dd;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        hit = a + d * t0;
        return true;
    }

    /// <summary>Separating-axis test of two boxes; on overlap the axis of least penetration (from a to b).</summary>
    public static bool BoxBox(in Shape a, in Shape b, out Vector2 normal, out float depth)
    {
        normal = default; depth = float.MaxValue;
        var delta = b.A - a.A;
        // Opposite edges share a direction, so the two axes of each box are all that need testing.
        for (int i = 0; i < 4; i++)
        {
            var n = i switch { 0 => a.AxisX, 1 => a.AxisY, 2 => b.AxisX, _ => b.AxisY };
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, n)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, n));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, n)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, n));
            float dist = Vector2.Dot(delta, n);
            float pen = ra + rb - MathF.Abs(dist);
            if (pen < 0) return false;
            // On a tie the earlier axis stays. Boxes of half extent 1 at (0, 0) and (1.5, 0.5)
            // overlap by 0.5 in x and 1.5 in y, giving normal (1, 0) and depth 0.5.
            if (pen < depth) { depth = pen; normal = dist < 0 ? -n : n; }
        }
        return true;
    }

    /// <summary>
    /// How far and along which unit normal shape a must move to leave shape b; false when they do not touch.
    /// </summary>
    public static bool Penetration(in Shape a, in Shape b, out Vector2 normal, out float depth)
    {
        normal = Vector2.UnitY; depth = 0;
        if (a.Rounded && b.Rounded)
        {
            float r = a.Radius + b.Radius;
            float d2 = SegSegDist2(a.A, a.B, b.A, b.B, out var ca, out var cb);
            if (d2 > r * r) return false;
            float d = MathF.Sqrt(d2);
            // When the cores meet there is no direction between them, so straight up is used and
            // the depth is about the full radius sum.
            normal = d > 1e-6f ? (ca - cb) / d : Vector2.UnitY;
            depth = r - d;
            return true;
        }
        if (a.Rounded) return RoundedOutOfBox(a, b, out normal, out depth);
        if (b.Rounded)
        {
            bool hit = RoundedOutOfBox(b, a, out normal, out depth);
            // The helper tells how b leaves a; a has to go the opposite way.
            normal = -normal;
            return hit;
        }
        if (!BoxBox(a, b, out var n, out depth)) return false;
        // BoxBox points from a to b, so moving a out needs the reverse.
        normal = -n;
        return true;
    }

    static bool RoundedOutOfBox(in Shape s, in Shape box, out Vector2 normal, out float depth)
    {
        normal = Vector2.UnitY; depth = 0;
        float d2 = SegBoxDist2(s.A, s.B, box, out var onSeg, out var onBox);
        if (d2 > s.Radius * s.Radius) return false;
        // The core lies outside the box: push along the line between the closest points by what
        // the radius lacks.
        if (d2 > 1e-12f)
        {
            float d = MathF.Sqrt(d2);
            normal = (onSeg - onBox) / d;
            depth = s.Radius - d;
            return true;
        }
        // The core is inside the box: leave through the nearest face.
        PointSegDist2(box.A, s.A, s.B, out var p);
        // The core point nearest the box centre stands for the whole core when choosing a face.
        var rel = p - box.A;
        float lx = Vector2.Dot(rel, box.AxisX), ly = Vector2.Dot(rel, box.AxisY);
        float px = box.Half.X - MathF.Abs(lx), py = box.Half.Y - MathF.Abs(ly);
        // The radius is added so the rounding clears the face too. With half (2, 1), core point
        // (1.5, 0) and radius 0.5, the x face is 0.5 away and the y face 1, so it leaves along x
        // by 1.
        if (px < py) { normal = lx < 0 ? -box.AxisX : box.AxisX; depth = px + s.Radius; }
        else { normal = ly < 0 ? -box.AxisY : box.AxisY; depth = py + s.Radius; }
        return true;
    }
}
