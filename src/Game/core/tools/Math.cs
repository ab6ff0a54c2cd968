using System.Numerics;

namespace Tools
{
    /// <summary>Interpolation, float remainder, near-equality, grid index coding, circle crossings, polyline resampling.</summary>
    public static class Math
    {
        /// <summary>Value at x on the line through (x1, y1) and (x2, y2); no clamping. x1 must differ from x2.</summary>
        public static float Interpolate(float x1, float y1, float x2, float y2, float x)
        {
            float dy = y2 - y1;
            float dx = x2 - x1;
            double k = (double)dy / dx;
            return (float)(k * x + (y1 - k * x1));
        }

        /// <summary>Remainder of f / d with the sign of f.</summary>
        public static float FloatMod(float f, float d)
        {
            float q = MathF.Truncate(f / d);
            return f - q * d;
        }

        public static float Lerp(float a, float b, float ratio)
        {
            if (ratio < 0) return a;
            if (ratio > 1) return b;
            return b * ratio + (1 - ratio) * a;
        }

        public static bool FloatEqual(float f, float target, float epsilon) => MathF.Abs(f - target) < epsilon;

        /// <summary>The squared distance is compared with epsilon as given.</summary>
        public static bool Vector2Equal(Vector2 a, Vector2 b, float epsilon) => (a - b).LengthSquared() < epsilon;

        /// <summary>The squared distance is compared with epsilon as given.</summary>
        public static bool Vector3Equal(Vector3 a, Vector3 b, float epsilon) => (a - b).LengthSquared() < epsilon;

        public static int RepeatN(int n, int x) => n % x;

        /// <summary>0, 1, .., x−1, x−1, .., 0, 0, 1, .. for n = 0, 1, 2, ..</summary>
        public static int PingpongN(int n, int x)
        {
            int r = n % (2 * x);
            return r < x ? r : 2 * x - r - 1;
        }

        public static Vector2Int Decode2d(int n, int w) => new(n % w, n / w);

        public static int Encode2d(Vector2Int cell, int w) => cell.x + w * cell.y;

        /// <summary>Crossings of the circle (c, r) with the infinite line through p1 and p2: 0, 1 (tangent) or 2.</summary>
        public static int CrossOfCircleAndLine(Vector2 c, float r, Vector2 p1, Vector2 p2, out Vector2 q1, out Vector2 q2)
        {
            q1 = Vector2.Zero;
            q2 = Vector2.Zero;
            if (p1.X == p2.X)
            {
                float d = r * r - (p1.X - c.X) * (p1.X - c.X);
                if (d == 0)
                {
                    q1 = new Vector2(p1.X, c.Y);
                    return 1;
                }
                if (d < 0) return 0;
                float s = MathF.Sqrt(d);
                q1 = new Vector2(p1.X, c.Y + s);
                q2 = new Vector2(p1.X, c.Y - s);
                return 2;
            }
            float k = (p2.Y - p1.Y) / (p2.X - p1.X);
            float b = p1.Y - p1.X * k;
            float A = k * k + 1;
            float B = 2 * k * (b - c.Y) - 2 * c.X;
            float C = c.X * c.X + (b - c.Y) * (b - c.Y) - r * r;
            float D = B * B - 4 * A * C;
            if (D < 0) return 0;
            if (D == 0)
            {
                float x = -B / (2 * A);
                q1 = new Vector2(x, b + k * x);
                return 1;
            }
            float sq = MathF.Sqrt(D);
            float x1 = (-B + sq) / (2 * A);
            float x2 = (-B - sq) / (2 * A);
            q1 = new Vector2(x1, b + k * x1);
            q2 = new Vector2(x2, b + k * x2);
            return 2;
        }

        /// <summary>Crossings with the ray from p1 through p2; a crossing exactly at p1 is not counted.</summary>
        public static int CrossOfCircleAndRay(Vector2 c, float r, Vector2 p1, Vector2 p2, out Vector2 q1, out Vector2 q2)
        {
            Vector2 v = p2 - p1;
            int n = CrossOfCircleAndLine(c, r, p1, p2, out q1, out q2);
            if (n < 2) return n == 1 && Vector2.Dot(v, q1 - p1) > 0 ? 1 : 0;
            float dot1 = Vector2.Dot(v, q1 - p1);
            float dot2 = Vector2.Dot(v, q2 - p1);
            if (dot1 > 0 && dot2 > 0) return 2;
            if (dot1 > 0) return 1;
            if (dot2 > 0)
            {
                q1 = q2;
                return 1;
            }
            return 0;
        }

        /// <summary>
        /// count points spaced evenly along the polyline: first to last for an open line; for a closed one
        /// (ends closer than 0.1) count points from first without repeating it.
        /// </summary>
        public static List<Vector3> GeneratePointLine(List<Vector3> points, int count)
        {
            var result = new List<Vector3>();
            if (points == null || points.Count <= 2) Log.Error("GeneratePointLine " + (points?.Count ?? 0));
            if (count <= 2) Log.Error("GeneratePointLine " + count);
            if (points == null || points.Count == 0) return result;

            Vector3 first = points[0];
            Vector3 last = points[^1];
            bool closed = Vector3.Distance(first, last) < 0.1f;
            int segments = points.Count - 1;
            var lengths = new float[segments];
            float total = 0;
            for (int i = 0; i < segments; i++)
            {
                lengths[i] = Vector3.Distance(points[i], points[i + 1]);
                total += lengths[i];
            }
            result.Add(first);

            int m = closed ? count : count - 1;
            if (m > 1 && segments > 0)
            {
                float step = total / m;
                int seg = 0;
                float along = 0;
                for (int p = 1; p < m; p++)
                {
                    float toGo = step;
                    while (seg < segments - 1 && lengths[seg] - along < toGo)
                    {
                        toGo -= lengths[seg] - along;
                        seg++;
                        along = 0;
                    }
                    if (lengths[seg] - along == toGo)
                    {
                        along = lengths[seg];
                        result.Add(points[seg + 1]);
                        continue;
                    }
                    along += toGo;
                    float t = lengths[seg] > 0 ? along / lengths[seg] : 0;
                    result.Add(Vector3.Lerp(points[seg], points[seg + 1], t));
                }
            }
            if (!closed) result.Add(last);
            return result;
        }
    }

    /// <summary>An integer grid cell.</summary>
    public struct Vector2Int : IEquatable<Vector2Int>
    {
        public int x;
        public int y;

        public Vector2Int(int x, int y) { this.x = x; this.y = y; }

        public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
        public override readonly bool Equals(object? obj) => obj is Vector2Int o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(x, y);
        public override readonly string ToString() => "(" + x + ", " + y + ")";
        public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
        public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    }
}
