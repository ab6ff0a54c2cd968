using System.Runtime.CompilerServices;

namespace Nebrix.Engine;

/// <summary>
/// Plays one clip on an object: advances its own time, puts the pose on the nodes and fires the events whose
/// time the playback crossed (each once per pass, also across loops) as SendMessage(function, text) on the
/// animated object.
/// </summary>
internal sealed class ClipPlayer
{
    public ClipBinding? Binding;
    // The binding played before the current one: objects that switch between two clips (show, hide) reuse it.
    ClipBinding? _previous;
    public AnimationClip? Clip => Binding?.Clip;
    /// <summary>Seconds since the start, not wrapped.</summary>
    public float Time;
    public float Speed = 1;
    public bool Loop;
    public bool Done;
    /// <summary>Changes on every start, so an event that restarts playback ends the old pass.</summary>
    public int PlayId;
    public string StateName = "";

    static int s_nextId;

    public void Start(SceneObject owner, AnimationClip clip, string stateName, float normalizedTime, float speed, bool loop)
    {
        if (Binding == null || Binding.Clip != clip)
        {
            var next = _previous != null && _previous.Clip == clip ? _previous : new ClipBinding(owner, clip);
            _previous = Binding;
            Binding = next;
        }
        StateName = stateName;
        Loop = loop;
        Speed = speed;
        Time = System.Math.Max(0, normalizedTime) * clip.Length;
        Done = false;
        PlayId = ++s_nextId;
        if (!loop && Time >= clip.Length) { Time = clip.Length; }
        Binding.Sample(loop && clip.Length > 0 ? Time % clip.Length : System.Math.Min(Time, clip.Length));
    }

    public void Clear() { Binding = null; StateName = ""; Done = true; PlayId = ++s_nextId; }

    public float NormalizedTime
    {
        get
        {
            var c = Clip;
            if (c == null) return 0;
            return c.Length > 0 ? Time / c.Length : 1;
        }
    }

    /// <summary>Advances by dt seconds of the player's clock; false once a non-looping clip has ended.</summary>
    public void Advance(SceneObject owner, float dt)
    {
        var clip = Clip;
        if (clip == null || Done || dt <= 0 || Speed <= 0) return;
        float from = Time, to = Time + dt * Speed;
        float len = clip.Length;
        bool end = false;
        if (!Loop && to >= len) { to = len; end = true; }
        Time = to;
        Binding!.Sample(Loop && len > 0 ? to % len : to);
        if (end) Done = true;
        FireEvents(owner, clip, from, to, end);
    }

    void FireEvents(SceneObject owner, AnimationClip clip, float from, float to, bool end)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        int id = PlayId;
        float len = clip.Length;
        if (!Loop || len <= 0)
        {
            // [from, to), and the end itself when the clip finished in this step.
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if (t >= from && (t < to || (end && t <= to)))
                {
                    Send(owner, events[i]);
                    if (PlayId != id) return;
                }
            }
            return;
        }
        int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
        for (int k = k0; k <= k1; k++)
        {
            float baseT = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = baseT + events[i].Time;
                if (t >= from && t < to)
                {
                    Send(owner, events[i]);
                    if (PlayId != id) return;
                }
            }
        }
    }

    static void Send(SceneObject owner, in AnimationEvent e)
    {
        if (owner.IsDestroyed) return;
        try { owner.SendMessage(e.Function, e.Text); }
        catch (Exception ex) { Log.Error($"animation event {e.Function}({e.Text}) failed on {owner.GetPath()}: {ex.InnerException?.Message ?? ex.Message}"); }
    }
}

/// <summary>Steps the world's animators and legacy players once per frame (a frame system of the world).</summary>
internal sealed class AnimationSystem
{
    static readonly ConditionalWeakTable<World, AnimationSystem> s_systems = new();

    public static AnimationSystem For(World world)
    {
        if (s_systems.TryGetValue(world, out var s)) return s;
        s = new AnimationSystem();
        s_systems.Add(world, s);
        world.AddFrameSystem(s.Step);
        return s;
    }

    internal interface IStepped { void Step(float scaledDt); }

    // Players whose clips have all ended stay in their slot, in order, but are skipped until they start again:
    // most bullets' pictures sit at the end of a one-shot clip for their whole flight.
    readonly List<IStepped?> _players = new();
    readonly List<bool> _idle = new();
    readonly Dictionary<IStepped, int> _slots = new(ReferenceEqualityComparer.Instance);
    bool _compact;

    public void Add(IStepped p)
    {
        if (_slots.ContainsKey(p)) return;
        _slots[p] = _players.Count;
        _players.Add(p);
        _idle.Add(false);
    }

    public void Remove(IStepped p)
    {
        if (!_slots.Remove(p, out int slot)) return;
        _players[slot] = null;
        _compact = true;
    }

    /// <summary>Marks a player as having nothing to advance (or, false, as playing again).</summary>
    public void SetIdle(IStepped p, bool idle)
    {
        if (_slots.TryGetValue(p, out int slot)) _idle[slot] = idle;
    }

    void Step(float dt)
    {
        int n = _players.Count;
        for (int i = 0; i < n; i++)
        {
            if (_idle[i]) continue;
            var p = _players[i];
            if (p == null) continue;
            try { p.Step(dt); }
            catch (Exception e) { Log.Error("animation step failed: " + e); }
        }
        if (!_compact) return;
        _compact = false;
        int w = 0;
        for (int r = 0; r < _players.Count; r++)
        {
            var p = _players[r];
            if (p == null) continue;
            _players[w] = p; _idle[w] = _idle[r]; _slots[p] = w; w++;
        }
        _players.RemoveRange(w, _players.Count - w);
        _idle.RemoveRange(w, _idle.Count - w);
    }
}
