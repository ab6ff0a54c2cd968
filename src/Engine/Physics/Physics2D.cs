using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// The 2D physics of the current world: the layer collision matrix (named layers are World.LayerNames), gravity
/// and overlap queries against the colliders' poses of the moment.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;

    static PhysicsScene2D Scene => PhysicsScene2D.For(World.Current);

    public static Vector2 Gravity { get => Scene.Gravity; set => Scene.Gravity = value; }

    /// <summary>Makes the two layers pass through each other (or meet again with ignore false).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) { Log.Warning($"IgnoreLayerCollision bad layer {layer1} {layer2}"); return; }
        Scene.IgnoreLayerCollision(layer1, layer2, ignore);
    }

    /// <summary>By layer names; unknown names are logged and change nothing.</summary>
    public static void IgnoreLayerCollision(string layer1, string layer2, bool ignore = true)
    {
        int a = World.Current.NameToLayer(layer1), b = World.Current.NameToLayer(layer2);
        if (a < 0 || b < 0) { Log.Warning($"IgnoreLayerCollision unknown layer {layer1} {layer2}"); return; }
        Scene.IgnoreLayerCollision(a, b, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        ValidLayer(layer1) && ValidLayer(layer2) && !Scene.LayersMeet(layer1, layer2);

    /// <summary>Mask of the layers that meet a layer (the matrix row).</summary>
    public static int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? Scene.Matrix[layer] : 0;

    /// <summary>Mask of the named layers ("Default", "2dEnemy"...); unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = World.Current.NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    static bool ValidLayer(int l) => l >= 0 && l < 32;

    /// <summary>The first collider that holds the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var probe = default(Shape);
        probe.SetCircle(point, 0);
        Scene.Overlap(probe, layerMask, null, out var first);
        return first;
    }

    /// <summary>The first collider that meets the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var probe = default(Shape);
        probe.SetCircle(center, MathF.Max(0, radius));
        Scene.Overlap(probe, layerMask, null, out var first);
        return first;
    }

    /// <summary>Fills results with the colliders that meet the circle; returns how many were written.</summary>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = AllLayers)
    {
        var probe = default(Shape);
        probe.SetCircle(center, MathF.Max(0, radius));
        return Scene.Overlap(probe, layerMask, results, out _);
    }

    /// <summary>Every collider that meets the circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var buffer = new Collider2D[256];
        int n = OverlapCircleNonAlloc(center, radius, buffer, layerMask);
        return buffer[..n];
    }

    /// <summary>Runs one physics step of the current world now (tests and tools; the world runs it each fixed step).</summary>
    public static void Simulate() => Scene.Step();
}
