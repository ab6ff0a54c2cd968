using System.Collections;

namespace Nebrix.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    internal SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>True from the moment Destroy is called on the component or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Called once when the component is removed (destroyed, or its object is).</summary>
    internal virtual void OnRemoved() { }
}

/// <summary>
/// A component with an enabled flag and the lifecycle callbacks. Subclasses override only what they use;
/// the world calls Update, FixedUpdate and LateUpdate only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken, _live, _started, _startQueued, _destroyCalled;
    internal int _updateSlot = -1, _fixedSlot = -1, _lateSlot = -1;
    internal readonly HookFlags _hooks;

    protected Behaviour() { _hooks = HookFlags.For(GetType()); }

    /// <summary>Whether the behaviour runs; OnEnable and OnDisable follow changes while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) SceneObject.World.BecomeLive(this);
            else if (!value && _live) SceneObject.World.BecomeDead(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => SceneObject.World.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => SceneObject.World.Routines.StopAll(this);

    /// <summary>Runs the action after a delay of game time, then every interval seconds (interval 0: once).</summary>
    public void InvokeRepeating(Action action, float delay, float interval) => SceneObject.World.Invokes.Add(this, action, delay, interval);
    public void Invoke(Action action, float delay) => SceneObject.World.Invokes.Add(this, action, delay, 0);
    public void CancelInvoke() => SceneObject.World.Invokes.Cancel(this);
}

/// <summary>Which per-frame callbacks a behaviour type overrides; found once per type.</summary>
internal readonly struct HookFlags
{
    static readonly Dictionary<Type, HookFlags> s_cache = new();
    public readonly bool Update, FixedUpdate, LateUpdate;

    HookFlags(bool u, bool f, bool l) { Update = u; FixedUpdate = f; LateUpdate = l; }

    public static HookFlags For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var f)) return f;
            f = new HookFlags(Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.FixedUpdate)), Overrides(t, nameof(Behaviour.LateUpdate)));
            s_cache[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
