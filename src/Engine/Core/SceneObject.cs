using System.Reflection;

namespace Nebrix.Engine;

/// <summary>A node of the scene: a name, an active flag, a transform, ordered children and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool _activeInHierarchy, _tornDown;

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; private set; }

    /// <summary>Physics layer index (see the world's layer names).</summary>
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>True from the moment Destroy is called; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public ListView<Component> Components => new(_components);

    /// <summary>Creates an object in the current world, under a parent or at the scene root; a rect transform for UI nodes.</summary>
    public SceneObject(string name, Transform? parent = null, bool rect = false) : this(World.Current, name, parent, rect) { }

    public SceneObject(World world, string name, Transform? parent = null, bool rect = false)
    {
        World = world;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform._owner = this;
        _components.Add(Transform);
        if (parent != null)
        {
            Transform._parent = parent;
            parent._children.Add(Transform);
            _activeInHierarchy = parent.SceneObject._activeInHierarchy;
        }
        else
        {
            world.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Swaps the plain transform for a rect transform (keeps pose, parent and children).</summary>
    public RectTransform MakeRect()
    {
        if (Transform is RectTransform rt) return rt;
        var old = Transform;
        rt = new RectTransform { _owner = this };
        old.CopyPoseTo(rt);
        var pos = old.LocalPosition;
        rt._parent = old._parent;
        if (old._parent != null) old._parent._children[old._parent._children.IndexOf(old)] = rt;
        foreach (var c in old._children) { c._parent = rt; rt._children.Add(c); c.InvalidateWorld(); }
        old._children.Clear();
        _components[0] = rt;
        Transform = rt;
        rt.LocalPosition = pos;
        return rt;
    }

    public string GetPath()
    {
        var parts = new List<string>();
        for (var t = Transform; t != null; t = t._parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    public override string ToString() => GetPath();

    // ---------- active state ----------

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (!IsDestroyed) RefreshActive();
    }

    /// <summary>Re-derives the active-in-hierarchy flags after a flag or parent change, running the callbacks.</summary>
    internal void RefreshActive()
    {
        var parent = Transform._parent;
        Propagate(parent == null || parent.SceneObject._activeInHierarchy);
    }

    void Propagate(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) World.Activate(this); else World.Deactivate(this);
        var children = Transform._children;
        if (children.Count == 0) return;
        foreach (var child in children.ToArray())
            if (child._parent == Transform) child.SceneObject.Propagate(_activeInHierarchy);
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException("not a component type: " + type);
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool runLifecycle = true)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c._owner = this;
        _components.Add(c);
        if (c is Behaviour b)
        {
            World.Register(b);
            if (runLifecycle && _activeInHierarchy && !IsDestroyed) World.AwakeAndEnable(b);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform._children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t._parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls a method of that name, with one argument or none, on every live behaviour of this object.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || !b._live) continue;
            var m = MessageCache.Find(c.GetType(), method, argument);
            if (m == null) continue;
            var ps = m.GetParameters();
            m.Invoke(c, ps.Length == 0 ? null : new[] { argument });
        }
    }

    // ---------- scene-wide ----------

    /// <summary>Finds an object by a slash path from a root object ("always/Canvas"); null when absent.</summary>
    public static SceneObject? Find(string path) => World.Current.Find(path);

    /// <summary>Marks the object (and its children) destroyed now; it leaves the scene at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component is Transform) { Destroy(component._owner); return; }
        component._owner?.World.QueueDestroy(component);
    }

    /// <summary>Deep copy of the object's tree under a parent; references inside the tree point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => Cloner.Clone(original, parent);

    internal static int s_copies;
    /// <summary>Object trees copied so far (a pool growing or a template's first copy shows here).</summary>
    public static int CopyCount => s_copies;

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(original.SceneObject, parent, out var map);
        return (T)map[original];
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
        foreach (var child in Transform._children) child.SceneObject.MarkDestroyed();
    }

    static class MessageCache
    {
        static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

        public static MethodInfo? Find(Type t, string name, object? arg)
        {
            lock (s_methods)
            {
                if (s_methods.TryGetValue((t, name), out var m)) return m;
                const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                m = null;
                for (var type = t; type != null && m == null; type = type.BaseType)
                    foreach (var cand in type.GetMethods(f | BindingFlags.DeclaredOnly))
                        if (cand.Name == name && cand.GetParameters().Length <= 1) { m = cand; break; }
                s_methods[(t, name)] = m;
                return m;
            }
        }
    }
}

public static class SceneObjectExt
{
    /// <summary>Not null and not destroyed.</summary>
    /// <summary>Not null, not destroyed and in a world that is still running.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed && !o.World.Retired;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && c._owner != null && !c._owner.World.Retired;
}
