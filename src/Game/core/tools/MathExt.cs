/*
 * Forwards each near-equality test to Tools.Math unchanged, so the comparison rule, including how
 * epsilon is applied at its boundary, is decided there alone.
 */
using System.Numerics;

namespace Nebrix.Core;

/// <summary>The near-equality tests of <see cref="Tools.Math"/>.</summary>
public static class MathExt
{
    public static bool FloatEqual(float f, float target, float epsilon) => Tools.Math.FloatEqual(f, target, epsilon);
    public static bool Vector2Equal(Vector2 a, Vector2 b, float epsilon) => Tools.Math.Vector2Equal(a, b, epsilon);
    public static bool Vector3Equal(Vector3 a, Vector3 b, float epsilon) => Tools.Math.Vector3Equal(a, b, epsilon);
}
