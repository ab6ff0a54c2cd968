using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// Receives the trigger contacts of the colliders on its own object. The physics calls these directly (an
/// interface call, not a message by name) at the end of each fixed step, after the step's scripts: Enter on
/// the first step a pair overlaps, Stay on every later step while it does, Exit on the first step it does not
/// (or after either collider was disabled, deactivated or destroyed). Only enabled behaviours on active
/// objects are called. Implement just the methods you need.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// A 2D collider: its shape follows the object's world pose (position, z rotation, scale) shifted by Offset.
/// Pairs in which at least one side IsTrigger, on layers the collision matrix lets meet, report trigger
/// contacts; solid colliders stop dynamic rigid bodies.
/// </summary>
public abstract class Collider2D : Behaviour
{
    static int s_nextUid;
    // Registration in the world's physics scene: a copy gets its own id and registers itself when enabled.
    [NotCloned] internal readonly int _uid = Interlocked.Increment(ref s_nextUid);
    [NotCloned] internal int _slot = -1;
    [NotCloned] internal PhysicsScene2D? _scene;

    public bool IsTrigger;
    public Vector2 Offset;

    /// <summary>The rigid body on this object, if any.</summary>
    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponent<Rigidbody2D>();

    protected internal override void OnEnable()
    {
        _scene = PhysicsScene2D.For(SceneObject.World);
        _scene.Add(this);
        foreach (var c in SceneObject.Components) TriggerHandlerCheck.Check(c.GetType());
    }

    protected internal override void OnDisable() => _scene?.Remove(this);

    // The shape last built, for the world matrix and the parameters it was built from.
    [NotCloned] Shape _shape;
    [NotCloned] long _shapeVersion = -1;
    [NotCloned] Vector4 _shapeKey;
    [NotCloned] int _shapeFlags;

    /// <summary>The world shape now: built from the world matrix, kept while neither it nor the collider's
    /// own parameters change.</summary>
    internal void ComputeShape(out Shape shape)
    {
        ref readonly var m = ref Transform.World;
        long version = Transform._worldVersion;
        var key = ShapeKey();
        int flags = ShapeFlags();
        if (version != _shapeVersion || key != _shapeKey || flags != _shapeFlags)
        {
            BuildShape(m, out _shape);
            _shapeVersion = version;
            _shapeKey = key;
            _shapeFlags = flags;
        }
        shape = _shape;
    }

    /// <summary>The collider's own parameters that its shape depends on besides the world matrix.</summary>
    private protected abstract Vector4 ShapeKey();
    private protected virtual int ShapeFlags() => 0;

    private protected abstract void BuildShape(in Matrix4x4 m, out Shape shape);

    /// <summary>World bounds of the shape now (z of the object).</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            float z = Transform.Position.Z;
            return Bounds.MinMax(new Vector3(s.MinX, s.MinY, z), new Vector3(s.MaxX, s.MaxY, z));
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        ComputeShape(out var s);
        return ShapeMath.ContainsPoint(s, point);
    }

    /// <summary>Whether the two colliders' shapes overlap now (ignores layers and triggers).</summary>
    public bool IsTouching(Collider2D other)
    {
        ComputeShape(out var a); other.ComputeShape(out var b);
        return a.AabbOverlaps(b) && ShapeMath.Overlap(a, b);
    }

    /// <summary>World centre of Offset and the lengths of the object's x and y axes.</summary>
    private protected void Pose(in Matrix4x4 m, out Vector2 center, out Vector2 ax, out Vector2 ay, out float sx, out float sy)
    {
        center = new Vector2(Offset.X * m.M11 + Offset.Y * m.M21 + m.M41, Offset.X * m.M12 + Offset.Y * m.M22 + m.M42);
        ax = new Vector2(m.M11, m.M12); ay = new Vector2(m.M21, m.M22);
        sx = ax.Length(); sy = ay.Length();
        ax = sx > 1e-12f ? ax / sx : Vector2.UnitX;
        ay = sy > 1e-12f ? ay / sy : new Vector2(-ax.Y, ax.X);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    private protected override Vector4 ShapeKey() => new(Offset, Radius, 0);

    private protected override void BuildShape(in Matrix4x4 m, out Shape shape)
    {
        var c = new Vector2(Offset.X * m.M11 + Offset.Y * m.M21 + m.M41, Offset.X * m.M12 + Offset.Y * m.M22 + m.M42);
        float s2 = MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22);
        shape = default;
        shape.SetCircle(c, Radius * MathF.Sqrt(s2));
    }
}

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>A capsule of Size (width, height) standing along its direction; the round ends take the shorter side.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 Size = new(0.5f, 1f);
    public CapsuleDirection2D Direction = CapsuleDirection2D.Vertical;

    private protected override Vector4 ShapeKey() => new(Offset, Size.X, Size.Y);
    private protected override int ShapeFlags() => (int)Direction;

    private protected override void BuildShape(in Matrix4x4 m, out Shape shape)
    {
        Pose(m, out var c, out var ax, out var ay, out float sx, out float sy);
        float w = MathF.Abs(Size.X) * sx, h = MathF.Abs(Size.Y) * sy;
        shape = default;
        if (Direction == CapsuleDirection2D.Vertical)
        {
            float r = w / 2, half = MathF.Max(0, h / 2 - r);
            if (h < w) r = MathF.Max(r, h / 2);
            shape.SetCapsule(c - ay * half, c + ay * half, r);
        }
        else
        {
            float r = h / 2, half = MathF.Max(0, w / 2 - r);
            if (w < h) r = MathF.Max(r, w / 2);
            shape.SetCapsule(c - ax * half, c + ax * half, r);
        }
    }
}

/// <summary>A box of Size turned with the object (an oriented box).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    private protected override Vector4 ShapeKey() => new(Offset, Size.X, Size.Y);

    private protected override void BuildShape(in Matrix4x4 m, out Shape shape)
    {
        Pose(m, out var c, out var ax, out var ay, out float sx, out float sy);
        shape = default;
        shape.SetBox(c, ax, ay, new Vector2(MathF.Abs(Size.X) * sx / 2, MathF.Abs(Size.Y) * sy / 2));
    }
}

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A small rigid body moved in the fixed step: gravity (times GravityScale), forces and impulses, linear drag;
/// it bounces off solid colliders of objects without a dynamic body. Kinematic bodies only follow Velocity.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [NotCloned] internal int _slot = -1;
    [NotCloned] internal PhysicsScene2D? _scene;
    internal Vector2 _force;

    public Vector2 Velocity;
    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity;
    public float GravityScale = 1f;
    public float Mass = 1f;
    public float Drag;
    public bool IsKinematic;
    /// <summary>Share of the normal speed kept in a bounce, 0..1.</summary>
    public float Bounciness = 0.4f;
    /// <summary>Share of the tangent speed lost in a bounce, 0..1.</summary>
    public float Friction = 0.2f;

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value, p.Z); }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        float m = Mass > 0 ? Mass : 1;
        if (mode == ForceMode2D.Impulse) Velocity += force / m;
        else _force += force;
    }

    protected internal override void OnEnable()
    {
        _scene = PhysicsScene2D.For(SceneObject.World);
        _scene.AddBody(this);
    }

    protected internal override void OnDisable() => _scene?.RemoveBody(this);
}

/// <summary>
/// Warns once per type about trigger methods that would never be called: methods named like the callbacks on a
/// type that does not implement <see cref="ITriggerHandler"/>, or that are not public where it does.
/// </summary>
internal static class TriggerHandlerCheck
{
    static readonly HashSet<Type> s_checked = new();
    static readonly string[] s_names = { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" };

    public static void Check(Type t)
    {
        lock (s_checked) { if (!s_checked.Add(t)) return; }
        if (!typeof(Behaviour).IsAssignableFrom(t)) return;
        bool handler = typeof(ITriggerHandler).IsAssignableFrom(t);
        var map = handler && !t.IsInterface ? t.GetInterfaceMap(typeof(ITriggerHandler)) : default;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in t.GetMethods(all))
        {
            if (Array.IndexOf(s_names, m.Name) < 0 || m.DeclaringType == typeof(ITriggerHandler)) continue;
            if (!handler) { Log.Warning($"{t.Name}.{m.Name} is never called: implement ITriggerHandler"); continue; }
            if (map.TargetMethods != null && Array.IndexOf(map.TargetMethods, m) < 0)
                Log.Warning($"{t.Name}.{m.Name} is never called: make it public to implement ITriggerHandler");
        }
    }
}
