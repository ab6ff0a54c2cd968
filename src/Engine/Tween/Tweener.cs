using System.Numerics;

namespace Nebrix.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended by the same change.</summary>
    Incremental,
}

public enum RotateMode
{
    /// <summary>The shortest way round (at most 180 degrees).</summary>
    Fast,
    /// <summary>Angles as given, so 360 is a full turn.</summary>
    FastBeyond360,
}

/// <summary>
/// A running tween: a value moved from its start (taken when the tween starts, after its delay) to its end over
/// a duration, eased, optionally looped. Stepped once per frame by the world after the routines, on game time
/// or (SetUpdate(true)) unscaled time. A tween whose target (a scene object or component) is destroyed is
/// dropped without calling anything.
/// </summary>
public abstract class Tweener
{
    internal TweenSequence? _parent;
    float _elapsed;
    bool _started, _killed, _completed;

    public object? Target { get; private set; }
    public object? Id { get; private set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Tween.DefaultEase;
    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsActive => !_killed;
    public bool IsComplete => _completed;
    /// <summary>Seconds run so far, the delay included.</summary>
    public float Elapsed => _elapsed;

    Action? _onComplete, _onUpdate, _onStart, _onKill;

    protected Tweener(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
    }

    public Tweener SetEase(Ease ease) { EaseType = ease; return this; }
    public Tweener SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops < 0 ? -1 : System.Math.Max(1, loops); LoopType = type; return this; }
    /// <summary>True: run on unscaled time.</summary>
    public Tweener SetUpdate(bool unscaledTime) { Unscaled = unscaledTime; return this; }
    public Tweener SetTarget(object? target) { Target = target; return this; }
    public Tweener SetId(object? id) { Id = id; return this; }
    public Tweener OnComplete(Action? action) { _onComplete = action; return this; }
    public Tweener OnUpdate(Action? action) { _onUpdate = action; return this; }
    public Tweener OnStart(Action? action) { _onStart = action; return this; }
    public Tweener OnKill(Action? action) { _onKill = action; return this; }
    public Tweener Pause() { IsPaused = true; return this; }
    public Tweener Play() { IsPaused = false; return this; }

    /// <summary>Length with the delay and every loop (endless: the delay and one loop).</summary>
    public float TotalDuration => Delay + Duration * (Loops < 0 ? 1 : Loops);

    /// <summary>Ends the tween: with complete, it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) { Complete(withCallbacks: true); return; }
        _killed = true;
        SafeCall(_onKill);
    }

    /// <summary>
    /// Jumps to the end value (the end of the last loop) and ends the tween. With callbacks, OnUpdate and then
    /// OnComplete run; without, neither does. Endless tweens are not completed.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (_killed || Loops < 0) return;
        GoTo(TotalDuration, withCallbacks);
        Finish(withCallbacks);
    }

    /// <summary>Whether the target is a destroyed scene object or component.</summary>
    internal bool TargetGone => Target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed || c._owner == null || c._owner.IsDestroyed,
        _ => false,
    };

    internal bool MatchesTarget(object target)
    {
        if (ReferenceEquals(Target, target) || (Id != null && Id.Equals(target))) return true;
        return target is SceneObject so && Target is Component c && c._owner == so;
    }

    /// <summary>Advances by dt; false when the tween is over (completed, killed or its target gone).</summary>
    internal bool Step(float dt)
    {
        if (_killed) return false;
        if (TargetGone) { _killed = true; return false; }
        if (IsPaused) return true;
        _elapsed += dt;
        bool done = Loops >= 0 && _elapsed >= TotalDuration;
        GoTo(done ? TotalDuration : _elapsed, callbacks: true);
        if (_killed) return false;
        if (done) { Finish(true); return false; }
        return true;
    }

    void Finish(bool callbacks)
    {
        if (_killed) return;
        _completed = true;
        _killed = true;
        if (callbacks) SafeCall(_onComplete);
        SafeCall(_onKill);
    }

    /// <summary>Puts the value at a time (delay included) of the tween.</summary>
    internal void GoTo(float time, bool callbacks)
    {
        _elapsed = time;
        if (time < Delay) return;
        if (TargetGone) { _killed = true; return; }
        if (!_started)
        {
            _started = true;
            try { Begin(); } catch (Exception e) { Log.Error("tween start failed: " + e.Message); _killed = true; return; }
            if (callbacks) SafeCall(_onStart);
        }
        float local = time - Delay;
        int loop; float frac;
        if (Duration <= 0) { loop = Loops < 0 ? 0 : Loops - 1; frac = 1; }
        else
        {
            loop = (int)MathF.Floor(local / Duration);
            frac = (local - loop * Duration) / Duration;
            if (Loops >= 0 && loop >= Loops) { loop = Loops - 1; frac = 1; }
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1 - frac;
        float eased = Easing.Evaluate(EaseType, frac);
        try { Apply(eased, LoopType == LoopType.Incremental ? loop : 0); }
        catch (Exception e) { Log.Error("tween failed: " + e.Message); _killed = true; return; }
        if (callbacks) SafeCall(_onUpdate);
    }

    static void SafeCall(Action? a)
    {
        if (a == null) return;
        try { a(); } catch (Exception e) { Log.Error("tween callback failed: " + e); }
    }

    /// <summary>Takes the start value.</summary>
    protected abstract void Begin();

    /// <summary>Puts the value at eased progress t (0 start, 1 end) of loop number loop (incremental loops).</summary>
    protected abstract void Apply(float t, int loop);
}

/// <summary>A tween of any value type through a getter, a setter and a blend.</summary>
public sealed class ValueTweener<T> : Tweener
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T, T, T>? _adjustEnd;
    T _start = default!, _end, _change = default!;
    readonly Func<T, T, T>? _sub;
    readonly Func<T, T, T>? _add;
    bool _relative;

    internal ValueTweener(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? sub = null, Func<T, T, T>? add = null, Func<T, T, T>? adjustEnd = null) : base(target, duration)
    {
        _get = get; _set = set; _end = end; _lerp = lerp; _sub = sub; _add = add; _adjustEnd = adjustEnd;
    }

    /// <summary>The end is added to the start value instead of replacing it.</summary>
    public ValueTweener<T> SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Starts from this value (set at once) instead of the current one.</summary>
    public ValueTweener<T> From(T from) { _from = from; _hasFrom = true; _set(from); return this; }
    T _from = default!;
    bool _hasFrom;

    public T StartValue => _start;
    public T EndValue => _end;

    protected override void Begin()
    {
        _start = _hasFrom ? _from : _get();
        if (_relative && _add != null) _end = _add(_start, _end);
        if (_adjustEnd != null) _end = _adjustEnd(_start, _end);
        if (_sub != null) _change = _sub(_end, _start);
    }

    protected override void Apply(float t, int loop)
    {
        if (loop > 0 && _add != null && _sub != null)
        {
            // Incremental: each loop adds the same change again.
            var s = _start;
            for (int i = 0; i < loop; i++) s = _add(s, _change);
            _set(_lerp(s, _add(s, _change), t));
            return;
        }
        _set(_lerp(_start, _end, t));
    }
}

/// <summary>Shakes a vector (position or scale) around where it was, ending back there.</summary>
public sealed class ShakeTweener : Tweener
{
    readonly Func<Vector3> _get;
    readonly Action<Vector3> _set;
    readonly Vector3 _strength;
    readonly int _vibrato;
    readonly float _randomness;
    readonly bool _fadeOut;
    Vector3 _origin;
    Vector3[] _points = Array.Empty<Vector3>();

    internal ShakeTweener(object? target, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(target, duration)
    {
        _get = get; _set = set; _strength = strength; _vibrato = System.Math.Max(1, vibrato);
        _randomness = System.Math.Clamp(randomness, 0, 180); _fadeOut = fadeOut;
    }

    protected override void Begin()
    {
        _origin = _get();
        // Vibrato shakes per second: each point lies roughly opposite the last, turned by up to the randomness.
        int n = System.Math.Max(2, (int)MathF.Ceiling(_vibrato * Duration));
        _points = new Vector3[n + 1];
        float angle = Rand.Range(0f, 360f);
        for (int i = 0; i < n; i++)
        {
            float k = _fadeOut ? 1f - (float)i / n : 1f;
            float a = angle * MathF.PI / 180f;
            _points[i] = new Vector3(MathF.Cos(a) * _strength.X, MathF.Sin(a) * _strength.Y, 0) * k;
            angle += 180f + Rand.Range(-_randomness, _randomness);
        }
        _points[n] = Vector3.Zero;
    }

    protected override void Apply(float t, int loop)
    {
        if (t >= 1) { _set(_origin); return; }
        float x = t * (_points.Length - 1);
        int i = (int)x;
        _set(_origin + Vector3.Lerp(i == 0 ? Vector3.Zero : _points[i - 1], _points[i], x - i));
    }
}

/// <summary>
/// Tweens in a row (Append), side by side (Join, Insert), with pauses and calls. The children belong to the
/// sequence: they are stepped by it, not on their own. A sequence runs once (its loops setting is ignored).
/// </summary>
public sealed class TweenSequence : Tweener
{
    struct Entry { public Tweener? Tween; public Action? Call; public float Start; public bool Called; }
    readonly List<Entry> _entries = new();
    float _lastStart, _end;

    internal TweenSequence() : base(null, 0) { SetEase(Ease.Linear); }

    /// <summary>Sequences do not loop.</summary>
    public new TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart) => this;

    TweenSequence Add(Tweener t, float start)
    {
        Tween.Detach(t);
        t._parent = this;
        _entries.Add(new Entry { Tween = t, Start = start });
        _end = MathF.Max(_end, start + t.TotalDuration);
        Duration = _end;
        return this;
    }

    public TweenSequence Append(Tweener t) { _lastStart = _end; return Add(t, _end); }
    public TweenSequence Join(Tweener t) => Add(t, _lastStart);
    public TweenSequence Insert(float at, Tweener t) => Add(t, MathF.Max(0, at));
    public TweenSequence AppendInterval(float seconds) { _end += MathF.Max(0, seconds); _lastStart = _end; Duration = _end; return this; }
    public TweenSequence AppendCallback(Action call) { _entries.Add(new Entry { Call = call, Start = _end }); return this; }
    public TweenSequence InsertCallback(float at, Action call) { _entries.Add(new Entry { Call = call, Start = at }); return this; }

    protected override void Begin() { }

    protected override void Apply(float t, int loop)
    {
        float time = t * Duration;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Call != null)
            {
                if (!e.Called && time >= e.Start)
                {
                    e.Called = true; _entries[i] = e;
                    try { e.Call(); } catch (Exception ex) { Log.Error("sequence callback failed: " + ex); }
                }
                continue;
            }
            var tw = e.Tween!;
            if (!tw.IsActive || time < e.Start) continue;
            float local = System.Math.Min(time - e.Start, tw.TotalDuration);
            tw.GoTo(local, callbacks: true);
            if (local >= tw.TotalDuration && tw.IsActive) tw.Complete(withCallbacks: true);
        }
        if (t <= 0) for (int i = 0; i < _entries.Count; i++) { var e = _entries[i]; e.Called = false; _entries[i] = e; }
    }
}
