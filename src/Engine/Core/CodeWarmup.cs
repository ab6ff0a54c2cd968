using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nebrix.Engine;

/// <summary>
/// Compiles methods before their first call, on a background thread, so the frame that first runs them does
/// not wait for the compiler (a level's first emitters, bullets and contacts would otherwise compile in play).
/// Each type is prepared once per process; generic definitions are left to compile on use.
/// </summary>
public static class CodeWarmup
{
    static readonly HashSet<Type> s_seen = new();

    /// <summary>The types 2D contacts run through (the physics scene, its shapes and colliders).</summary>
    public static IEnumerable<Type> Physics =>
        [typeof(PhysicsScene2D), typeof(Shape), typeof(Collider2D), typeof(CircleCollider2D), typeof(CapsuleCollider2D), typeof(BoxCollider2D), typeof(Physics2D)];

    /// <summary>Starts compiling the types not prepared before; the task ends when they are done.</summary>
    public static Task Prepare(IEnumerable<Type> types)
    {
        var todo = new List<Type>();
        lock (s_seen)
            foreach (var t in types)
                if (!t.ContainsGenericParameters && s_seen.Add(t)) todo.Add(t);
        if (todo.Count == 0) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            foreach (var t in todo) prepare(t);
            done.SetResult();
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return done.Task;
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static void prepare(Type t)
    {
        foreach (var m in t.GetMethods(Declared)) prepare(m);
        foreach (var c in t.GetConstructors(Declared)) if (!c.IsStatic) prepare(c);
    }

    static void prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        // Compiling only; a method the runtime will not prepare this way simply compiles on its first call.
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
    }
}
