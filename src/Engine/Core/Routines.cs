/*
 * Runs behaviour-owned work over time: iterator routines that resume when their wait is over, and
 * delayed or repeating calls. Starting a routine runs its body at once up to the first real wait,
 * which is stored on the routine; each later step checks the stored wait and, once it is over,
 * advances the body to the next one. Both runners share a scheme: stopping only sets a flag, work
 * added during a step goes to a side list, and the step's end drops stopped items and merges the
 * side list.
 */
using System.Collections;

namespace Nebrix.Engine;

/// <summary>Yield this to resume after that many seconds of game time.</summary>
public sealed class WaitForSeconds { public readonly float Seconds; public WaitForSeconds(float seconds) => Seconds = seconds; }
/// <summary>Yield this to resume after that many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime { public readonly float Seconds; public WaitForSecondsRealtime(float seconds) => Seconds = seconds; }
/// <summary>Yield this to resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Yield this to resume once the condition holds (checked each frame).</summary>
public sealed class WaitUntil { public readonly Func<bool> Condition; public WaitUntil(Func<bool> condition) => Condition = condition; }

/// <summary>A running routine. Yield one from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Frame of the last advance, which keeps the per-frame step from resuming a routine twice in
    /// one frame.
    /// </summary>
    internal int LastStepFrame = -1;
    /// <summary>
    /// Negative infinity means no time wait, so the comparisons in Ready pass.
    /// </summary>
    internal float WaitUntilTime = float.NegativeInfinity;
    internal float WaitUntilReal = float.NegativeInfinity;
    internal bool WaitEndOfFrame;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    public bool IsRunning { get; internal set; } = true;

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    /// <summary>
    /// Only clears the flag; the runner drops the routine at the end of its next step, and until
    /// then Count still includes it.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>The world's routines, stepped after Update and at the end of the frame.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _routines = new();
    readonly List<Routine> _added = new();
    bool _stepping;

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // The caller gets a stopped routine, not null, so yielding it from another routine
        // continues without waiting.
        if (!owner._live || owner.IsDestroyed)
        {
            Log.Warning("routine not started: inactive owner " + owner.SceneObject.GetPath());
            r.IsRunning = false;
            return r;
        }
        r.LastStepFrame = Time.FrameCount;
        Advance(r);
        // A body that finished during its first advance is never listed.
        if (r.IsRunning) (_stepping ? _added : _routines).Add(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over (not those that ran earlier this frame).</summary>
    internal void StepFrame() => Step(endOfFrame: false);

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void StepEndOfFrame() => Step(endOfFrame: true);

    void Step(bool endOfFrame)
    {
        _stepping = true;
        int frame = Time.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed || !r.Owner._live) { r.IsRunning = false; continue; }
            // Each pass takes only its own kind of waiter. One started this frame that yields
            // WaitForEndOfFrame still resumes at this frame's end, because the frame check below
            // applies only to the other pass.
            if (r.WaitEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && r.LastStepFrame == frame) continue;
            if (!Ready(r)) continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        _stepping = false;
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
    }

    static bool Ready(Routine r)
    {
        // The awaited routine may have finished, failed or been stopped; each clears IsRunning and
        // releases the waiter.
        if (r.WaitRoutine != null) { if (r.WaitRoutine.IsRunning) return false; r.WaitRoutine = null; }
        if (r.WaitCondition != null) { if (!r.WaitCondition()) return false; r.WaitCondition = null; }
        if (Time.GameTime < r.WaitUntilTime) return false;
        if (Time.RealTime < r.WaitUntilReal) return false;
        return true;
    }

    static void Advance(Routine r)
    {
        // Old waits must go before the body runs, or they would add to the next one. Ready has
        // already cleared the routine and condition waits.
        r.WaitEndOfFrame = false;
        r.WaitUntilTime = float.NegativeInfinity;
        r.WaitUntilReal = float.NegativeInfinity;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error("routine failed on " + r.Owner.SceneObject.GetPath() + ": " + e);
                r.IsRunning = false;
                return;
            }
            // A finished nested iterator hands control back to the one that yielded it within the
            // same call, so nesting costs no extra frame.
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                // Yielding 0.5 at game time 2.0 resumes in the first step at 2.5 or later.
                case WaitForSeconds w: r.WaitUntilTime = Time.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w: r.WaitUntilReal = Time.RealTime + w.Seconds; return;
                case WaitForEndOfFrame: r.WaitEndOfFrame = true; return;
                // Tested at once: a condition that already holds lets the body go on without a
                // wait.
                case WaitUntil w: r.WaitCondition = w.Condition; if (w.Condition()) { r.WaitCondition = null; continue; } return;
                case Routine other: if (other.IsRunning) { r.WaitRoutine = other; return; } continue;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                // Any other yielded value acts like null and waits for the next frame's step.
                default: return;
            }
        }
        if (r.Stack.Count == 0) r.IsRunning = false;
    }
}

/// <summary>Delayed and repeating calls owned by behaviours, stepped once per frame on game time.</summary>
public sealed class InvokeRunner
{
    sealed class Entry { public Behaviour Owner = null!; public Action Action = null!; public float Due; public float Interval; public bool Dead; }

    readonly List<Entry> _entries = new();
    readonly List<Entry> _added = new();
    bool _stepping;

    internal void Add(Behaviour owner, Action action, float delay, float interval)
    {
        // A negative delay counts as zero. A call added during a step runs in a later step at the
        // earliest, even with no delay.
        var e = new Entry { Owner = owner, Action = action, Due = Time.GameTime + System.Math.Max(0, delay), Interval = interval };
        (_stepping ? _added : _entries).Add(e);
    }

    internal void Cancel(Behaviour owner)
    {
        foreach (var e in _entries) if (e.Owner == owner) e.Dead = true;
        foreach (var e in _added) if (e.Owner == owner) e.Dead = true;
    }

    internal void Step()
    {
        _stepping = true;
        float now = Time.GameTime;
        foreach (var e in _entries)
        {
            if (e.Dead) continue;
            if (e.Owner.IsDestroyed) { e.Dead = true; continue; }
            // Calls of an owner that is not live stay queued and can run once it is live again,
            // unlike routines, which the step ends for good.
            if (!e.Owner._live || now < e.Due) continue;
            try { e.Action(); }
            catch (Exception ex) { Log.Error("invoke failed on " + e.Owner.SceneObject.GetPath() + ": " + ex); }
            // The next due time builds on the previous one, not on now, so lateness does not
            // accumulate: due 1.0 with interval 0.5, run at 1.2, is next due at 1.5. An interval
            // of zero or less makes the call run once.
            if (e.Interval > 0) e.Due += e.Interval; else e.Dead = true;
        }
        _stepping = false;
        _entries.RemoveAll(static e => e.Dead);
        if (_added.Count > 0) { _entries.AddRange(_added); _added.Clear(); }
    }
}
