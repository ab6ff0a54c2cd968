/*
 * Drives behaviours from Awake to OnDestroy and runs the frame loop that calls their hooks.
 * Register gives a behaviour a slot in the list of each hook it has; AwakeAndEnable and BecomeLive
 * then wake it and queue its Start, and RunList skips it until that Start has run. Destroying only
 * marks and queues; FlushDestroys does the removal at the end of the frame, and Compact then
 * closes the emptied slots. Hooks called here are caught and logged one by one, so a failing
 * script does not stop the frame. Post is the entry for other threads; the remaining state is
 * unlocked and belongs to the main thread.
 */
using System.Collections.Concurrent;

namespace Nebrix.Engine;

/// <summary>
/// The scene and its loop. Each frame: input; the fixed steps owed (pending Starts, the root fixed hook,
/// FixedUpdate in creation order, trigger contacts); pending Starts; Update; routines; frame systems;
/// LateUpdate; delayed and repeating calls; render; end-of-frame routines; deferred destroys.
/// </summary>
public sealed class World
{
    public const int MaxFixedStepsPerFrame = 5;

    static World? s_current;
    /// <summary>The world new objects go into; hosts set it.</summary>
    public static World Current
    {
        get => s_current ??= new World();
        set
        {
            // Assigning the world that is already current does not retire it.
            if (s_current != null && s_current != value) s_current.Retired = true;
            s_current = value;
        }
    }

    /// <summary>Set once another world became current (a new host); its objects no longer count as alive.</summary>
    public bool Retired { get; private set; }

    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Each behaviour stores its index in these lists, so entries may move only where that index is
    /// updated too. A null is a slot emptied since the last Compact.
    /// </summary>
    readonly List<Behaviour?> _update = new(), _fixed = new(), _late = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<object> _destroyQueue = new();
    readonly ConcurrentQueue<Action> _mainThread = new();
    readonly List<Action<float>> _frameSystems = new();
    bool _needsCompact;
    /// <summary>
    /// Game time not yet consumed by fixed steps; below one step once Frame's fixed loop is done.
    /// </summary>
    float _accumulator;

    public RoutineRunner Routines { get; } = new();
    public InvokeRunner Invokes { get; } = new();

    /// <summary>Runs in every fixed step before the behaviours' FixedUpdate.</summary>
    public Action? RootFixedHook { get; set; }
    /// <summary>Runs at the end of every fixed step: the trigger contacts of the physics.</summary>
    public Action? TriggerStep { get; set; }

    /// <summary>Physics layer names by index; index 0 is "Default".</summary>
    public string[] LayerNames { get; } = new string[32];

    public World() { LayerNames[0] = "Default"; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    /// <summary>
    /// Length of the Update list: behaviours without an Update hook are not in it, and emptied
    /// slots count until Compact.
    /// </summary>
    public int BehaviourCount => _update.Count;

    public int NameToLayer(string name) => Array.IndexOf(LayerNames, name);

    /// <summary>Adds a per-frame system (tweens, animators) stepped after the routines with the frame's delta.</summary>
    public void AddFrameSystem(Action<float> step) => _frameSystems.Add(step);

    /// <summary>Queues work from any thread for the main thread's next frame.</summary>
    public void Post(Action work) => _mainThread.Enqueue(work);

    // ---------- roots ----------

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        // Removing first means the index refers to the list without o: with roots A, B, C, moving
        // A to 9 clamps to 2 and gives B, C, A.
        _roots.Remove(o);
        _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), o);
    }

    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != first) continue;
            if (slash < 0) return root;
            // For "A/B/C" the root A is asked for "B/C". If it has no such child, the search goes
            // on, since a later root may share the name.
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    // ---------- lifecycle ----------

    internal void Register(Behaviour b)
    {
        if (b._hooks.Update) { b._updateSlot = _update.Count; _update.Add(b); }
        if (b._hooks.FixedUpdate) { b._fixedSlot = _fixed.Count; _fixed.Add(b); }
        if (b._hooks.LateUpdate) { b._lateSlot = _late.Count; _late.Add(b); }
    }

    void Unregister(Behaviour b)
    {
        // The slot is emptied, not removed, because a removal would shift the other stored indices
        // and upset a RunList in progress.
        if (b._updateSlot >= 0) { _update[b._updateSlot] = null; b._updateSlot = -1; _needsCompact = true; }
        if (b._fixedSlot >= 0) { _fixed[b._fixedSlot] = null; b._fixedSlot = -1; _needsCompact = true; }
        if (b._lateSlot >= 0) { _late[b._lateSlot] = null; b._lateSlot = -1; _needsCompact = true; }
    }

    internal void AwakeAndEnable(Behaviour b)
    {
        if (!b._awoken)
        {
            // Set before the call, so re-entering from inside Awake cannot run it twice.
            b._awoken = true;
            Call(b, static x => x.Awake(), "Awake");
        }
        // Checked after Awake, which may itself have disabled, deactivated, destroyed or already
        // enabled the behaviour.
        if (b.Enabled && !b.IsDestroyed && b._owner!.ActiveInHierarchy && !b._live) BecomeLive(b);
    }

    internal void BecomeLive(Behaviour b)
    {
        // AwakeAndEnable sets _awoken before it comes back here, so the two methods cannot call
        // each other endlessly.
        if (!b._awoken) { AwakeAndEnable(b); return; }
        b._live = true;
        Call(b, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have switched the behaviour off again, hence the second look at _live;
        // _startQueued keeps it from being queued twice.
        if (b._live && !b._started && !b._startQueued) { b._startQueued = true; _pendingStart.Add(b); }
    }

    internal void BecomeDead(Behaviour b)
    {
        // Cleared before OnDisable, so a Deactivate reached from inside that hook skips this
        // behaviour.
        b._live = false;
        Routines.StopAll(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void Activate(SceneObject o)
    {
        var list = o._components;
        // An indexed loop tolerates components added by an Awake and visits them as well; the
        // active state is read each time because a hook may change it.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.IsDestroyed && o.ActiveInHierarchy) AwakeAndEnable(b);
    }

    internal void Deactivate(SceneObject o)
    {
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b._live) BecomeDead(b);
    }

    static void Call(Behaviour b, Action<Behaviour> f, string what)
    {
        try { f(b); }
        catch (Exception e) { Log.Error($"{what} failed on {SafePathOf(b)}: {e}"); }
    }

    static string SafePathOf(Component c) => c._owner?.GetPath() ?? c.GetType().Name;

    void RunPendingStarts()
    {
        // Count is read on each turn, so behaviours queued by a running Start get theirs in the
        // same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared even when the entry is skipped: a behaviour disabled before its Start can
            // then be queued again when it is next enabled.
            b._startQueued = false;
            if (b._started || !b._live || b.IsDestroyed) continue;
            b._started = true;
            Call(b, static x => x.Start(), "Start");
        }
        _pendingStart.Clear();
    }

    // ---------- destroy ----------

    internal void QueueDestroy(SceneObject o)
    {
        o.MarkDestroyed();
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        c.IsDestroyed = true;
        _destroyQueue.Add(c);
    }

    /// <summary>Removes everything destroyed this frame, running OnDisable and OnDestroy (parents before children).</summary>
    public void FlushDestroys()
    {
        // OnDisable and OnDestroy may destroy more; those entries land at the end of the queue and
        // are handled in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    // Already removed along with a parent, or queued twice.
                    if (o._tornDown) continue;
                    TearDown(o);
                    o.Transform.Detach();
                    break;
                case Component c:
                    RemoveComponent(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    void TearDown(SceneObject o)
    {
        o._tornDown = true;
        // Every live behaviour of the object gets OnDisable before any gets OnDestroy. The loops
        // walk copies because hooks may change the lists.
        foreach (var c in o._components.ToArray())
            if (c is Behaviour b && b._live) BecomeDead(b);
        foreach (var c in o._components.ToArray()) RemoveComponent(c, detach: false);
        foreach (var child in o.Transform._children.ToArray()) TearDown(child.SceneObject);
    }

    void RemoveComponent(Component c, bool detach = true)
    {
        if (c is Behaviour b)
        {
            if (b._live) BecomeDead(b);
            // A behaviour whose Awake never ran gets no OnDestroy, and the flag limits the others
            // to one call.
            if (b._awoken && !b._destroyCalled)
            {
                b._destroyCalled = true;
                Call(b, static x => x.OnDestroy(), "OnDestroy");
            }
            Routines.StopAll(b);
            Invokes.Cancel(b);
            Unregister(b);
        }
        c.IsDestroyed = true;
        try { c.OnRemoved(); } catch (Exception e) { Log.Error("OnRemoved failed: " + e); }
        if (detach && c is not Transform) c._owner?._components.Remove(c);
    }

    void Compact()
    {
        // Runs at the end of Frame, when no hook list is being walked, because it moves entries.
        if (!_needsCompact) return;
        _needsCompact = false;
        CompactList(_update, static (b, i) => b._updateSlot = i);
        CompactList(_fixed, static (b, i) => b._fixedSlot = i);
        CompactList(_late, static (b, i) => b._lateSlot = i);
    }

    static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            // Survivors slide down in order: A, null, C, null, E becomes A, C, E, with C's slot
            // going from 2 to 1 and the last two places cut off.
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---------- the loop ----------

    /// <summary>Runs one frame of unscaled length dt; the host renders in the given callback.</summary>
    public void Frame(float dt, Action? render = null)
    {
        Time.BeginFrame(dt);
        Input.BeginFrame();
        // Drains until empty, so work posted by other work also runs in this frame.
        while (_mainThread.TryDequeue(out var work))
        {
            try { work(); } catch (Exception e) { Log.Error("main-thread work failed: " + e); }
        }

        _accumulator += Time.DeltaTime;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (_accumulator >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            FixedStep();
            _accumulator -= fixedDt;
            steps++;
        }
        // Drops whole steps beyond the cap so a slow frame leaves no growing backlog. With a step
        // of 0.02 and 0.15 owed, five steps leave 0.05, and about 0.01 is kept.
        if (_accumulator >= fixedDt) _accumulator %= fixedDt;

        // Needed besides the call in FixedStep, since a frame may owe no fixed step and Update
        // requires a finished Start.
        RunPendingStarts();
        RunList(_update, 0);
        Routines.StepFrame();
        float delta = Time.DeltaTime;
        for (int i = 0; i < _frameSystems.Count; i++)
        {
            try { _frameSystems[i](delta); } catch (Exception e) { Log.Error("frame system failed: " + e); }
        }
        RunList(_late, 2);
        Invokes.Step();
        if (render != null)
        {
            try { render(); } catch (Exception e) { Log.Error("render failed: " + e); }
        }
        Routines.StepEndOfFrame();
        FlushDestroys();
        Compact();
    }

    void FixedStep()
    {
        Time.s_inFixedStep = true;
        try
        {
            RunPendingStarts();
            if (RootFixedHook != null)
            {
                try { RootFixedHook(); } catch (Exception e) { Log.Error("fixed hook failed: " + e); }
            }
            RunList(_fixed, 1);
            if (TriggerStep != null)
            {
                try { TriggerStep(); } catch (Exception e) { Log.Error("trigger step failed: " + e); }
            }
            // Advanced last, so the hooks of a step see the time at which it began.
            Time.FixedTime += Time.FixedDeltaTime;
        }
        finally { Time.s_inFixedStep = false; }
    }

    static void RunList(List<Behaviour?> list, int which)
    {
        // Taken once, so behaviours registered during the pass wait for the next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // A behaviour created during Update also misses this frame's LateUpdate, as its Start
            // runs in the next frame.
            if (b == null || !b._live || !b._started || b.IsDestroyed) continue;
            try
            {
                switch (which)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Error($"{(which == 0 ? "Update" : which == 1 ? "FixedUpdate" : "LateUpdate")} failed on {SafePathOf(b)}: {e}"); }
        }
    }
}
