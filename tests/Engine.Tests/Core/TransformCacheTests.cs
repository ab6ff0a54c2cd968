using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Core;

/// <summary>
/// The cached world matrices against the same matrices built from scratch, after random edits of a tree:
/// moves alone (which rebuild only translations), turns about z, 3D turns, scales, reparenting, UI rect
/// changes that move children, and reads in between (which leave parts of the tree current).
/// </summary>
public class TransformCacheTests
{
    static Matrix4x4 FromScratch(Transform t)
    {
        var e = t.LocalEulerAngles;
        const float k = MathF.PI / 180f;
        var q = e.X == 0 && e.Y == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * MathF.PI / 180f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * k) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * k) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * k);
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * FromScratch(t.Parent);
    }

    static void AssertSame(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        // The cache may order its sums differently from one full product; a few units in the last place.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                float a = expected[r, c], b = actual[r, c];
                float tol = 1e-5f * MathF.Max(1, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
                Assert.True(MathF.Abs(a - b) <= tol, $"{what}: m{r + 1}{c + 1} {a} from scratch, {b} cached");
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_matrices_match_ones_built_from_scratch_after_random_edits(int seed)
    {
        new HeadlessHost();
        var rnd = new Random(seed);
        var nodes = new List<Transform>();
        var root = new SceneObject("root", rect: true).RectTransform!;
        root.SizeDelta = new Vector2(300, 200);
        nodes.Add(root);
        for (int i = 0; i < 40; i++)
        {
            var parent = nodes[rnd.Next(nodes.Count)];
            var o = new SceneObject("n" + i, parent, rect: rnd.Next(3) == 0);
            nodes.Add(o.Transform);
        }
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        for (int step = 0; step < 600; step++)
        {
            var t = nodes[rnd.Next(nodes.Count)];
            switch (rnd.Next(8))
            {
                case 0: case 1: case 2: t.LocalPosition = new Vector3(R(-5, 5), R(-5, 5), R(-1, 1)); break;
                case 3: t.LocalEulerAngles = new Vector3(0, 0, R(-720, 720)); break;
                case 4: t.LocalEulerAngles = new Vector3(R(-40, 40), R(-40, 40), R(-180, 180)); break;
                case 5: t.LocalScale = new Vector3(R(0.5f, 2) * (rnd.Next(2) == 0 ? -1 : 1), R(0.5f, 2), 1); break;
                case 6:
                    var to = nodes[rnd.Next(nodes.Count)];
                    if (!to.IsChildOf(t)) t.SetParent(to, worldPositionStays: rnd.Next(2) == 0);
                    break;
                default:
                    if (t is RectTransform rt) { rt.SizeDelta = new Vector2(R(10, 400), R(10, 400)); rt.Pivot = new Vector2(R(0, 1), R(0, 1)); }
                    break;
            }
            // Read a few nodes now and then, so later edits meet a mix of current and stale subtrees.
            if (rnd.Next(3) == 0)
            {
                var r = nodes[rnd.Next(nodes.Count)];
                AssertSame(FromScratch(r), r.LocalToWorldMatrix, $"step {step} {r.SceneObject.Name}");
            }
        }
        foreach (var n in nodes)
        {
            AssertSame(FromScratch(n), n.LocalToWorldMatrix, n.SceneObject.Name);
            if (n.Parent == null) continue;
            Assert.True(Matrix4x4.Invert(FromScratch(n.Parent), out var inv));
            AssertSame(inv, n.Parent.WorldToLocalMatrix, "inverse of " + n.Parent.SceneObject.Name);
        }
    }
}
