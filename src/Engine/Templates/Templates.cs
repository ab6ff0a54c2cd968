using System.Reflection;

namespace Nebrix.Engine;

/// <summary>Marks a static method <c>SceneObject Build(Transform parent)</c> as the builder of a template path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute : Attribute
{
    public string Path { get; }
    public TemplateAttribute(string path) { Path = path; }
}

/// <summary>
/// Templates by resource path ("ui/UILogin", "widget/dlgbg"): C# builders that create a node tree under a given
/// parent. Load builds a template once and keeps it inactive under a holder (so none of its behaviours wake up);
/// Instantiate clones it. Builders are registered by code or found by their [Template] attribute.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<Transform, SceneObject?>> s_builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SceneObject> s_built = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> s_scanned = new();
    static SceneObject? s_holder;

    /// <summary>Registers (or replaces) the builder of a path; a built template of that path is dropped.</summary>
    public static void Register(string path, Func<Transform, SceneObject?> builder)
    {
        if (string.IsNullOrEmpty(path) || builder == null) { Log.Error("Templates.Register with a bad path or builder"); return; }
        path = Normalize(path);
        s_builders[path] = builder;
        if (s_built.Remove(path, out var old)) SceneObject.Destroy(old);
    }

    public static bool IsRegistered(string path)
    {
        ScanLoadedAssemblies();
        return s_builders.ContainsKey(Normalize(path));
    }

    public static IEnumerable<string> Paths { get { ScanLoadedAssemblies(); return s_builders.Keys.ToArray(); } }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Registers every [Template] method of an assembly.</summary>
    public static void ScanAssembly(Assembly asm)
    {
        lock (s_scanned) { if (!s_scanned.Add(asm)) return; }
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attrs = m.GetCustomAttributes<TemplateAttribute>().ToArray();
                if (attrs.Length == 0) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || ps[0].ParameterType != typeof(Transform) || !typeof(SceneObject).IsAssignableFrom(m.ReturnType))
                {
                    Log.Error("template builder has the wrong shape: " + t.FullName + "." + m.Name);
                    continue;
                }
                var f = (Func<Transform, SceneObject?>)Delegate.CreateDelegate(typeof(Func<Transform, SceneObject?>), m);
                foreach (var a in attrs) if (!s_builders.ContainsKey(Normalize(a.Path))) s_builders[Normalize(a.Path)] = f;
            }
    }

    static void ScanLoadedAssemblies()
    {
        var engine = typeof(Templates).Assembly.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            lock (s_scanned) { if (s_scanned.Contains(asm)) continue; }
            bool refs = asm == typeof(Templates).Assembly || asm.GetReferencedAssemblies().Any(r => r.Name == engine);
            if (refs) ScanAssembly(asm);
            else lock (s_scanned) s_scanned.Add(asm);
        }
    }

    /// <summary>The inactive holder of the built templates in the current world.</summary>
    static Transform Holder()
    {
        if (!s_holder.IsAlive() || s_holder!.World != World.Current)
        {
            s_built.Clear();
            s_holder = new SceneObject("[templates]", null, rect: true);
            s_holder.SetActive(false);
            var rt = s_holder.RectTransform!;
            rt.SizeDelta = new System.Numerics.Vector2(Screen.DesignWidth, Screen.DesignHeight);
        }
        return s_holder.Transform;
    }

    /// <summary>The built template of a path (built on first use, kept inactive); null, logged, when there is none.</summary>
    public static SceneObject? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) { Log.Error("Templates.Load with an empty path"); return null; }
        path = Normalize(path);
        var holder = Holder();
        if (s_built.TryGetValue(path, out var done) && done.IsAlive()) return done;
        if (!s_builders.TryGetValue(path, out var builder))
        {
            ScanLoadedAssemblies();
            if (!s_builders.TryGetValue(path, out builder)) { Log.Error("no template " + path); return null; }
        }
        SceneObject? root;
        try { root = builder(holder); }
        catch (Exception e) { Log.Error("template " + path + " failed: " + e); return null; }
        if (root == null) { Log.Error("template " + path + " built nothing"); return null; }
        if (root.Transform.Parent != holder) root.Transform.SetParent(holder, false);
        s_built[path] = root;
        return root;
    }

    /// <summary>How many templates have been built so far (a first use builds one).</summary>
    public static int BuiltCount => s_built.Count;

    /// <summary>A copy of the template under a parent (its own active flag kept); null, logged, when there is none.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent)
    {
        var t = Load(path);
        if (t == null) return null;
        var copy = SceneObject.Instantiate(t, parent);
        copy.Name = t.Name;
        return copy;
    }

    /// <summary>Forgets the built templates (tests; after re-registering builders).</summary>
    public static void ClearBuilt()
    {
        foreach (var o in s_built.Values) SceneObject.Destroy(o);
        s_built.Clear();
    }
}
