using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nebrix.Engine;

/// <summary>
/// The engine's tweening library: Move, LocalMove, Scale, Rotate, Fade, Float/To, shakes and sequences, each
/// returning a <see cref="Tweener"/> to chain settings on (SetEase, SetDelay, SetLoops, SetUpdate, OnComplete,
/// OnUpdate...). Tweens run in the current world, stepped once per frame after the routines, and keep running
/// whatever the game's own status (only the time scale slows scaled ones). Kill and Complete act on every
/// tween whose target (or id) is the given object; for a scene object also on tweens of its components.
/// </summary>
public static class Tween
{
    /// <summary>Ease of new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    static T Add<T>(T t) where T : Tweener { TweenRunner.For(World.Current).Add(t); return t; }

    static readonly Func<Vector3, Vector3, float, Vector3> s_lerp3 = (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, Vector3> s_sub3 = (a, b) => a - b, s_add3 = (a, b) => a + b;
    static readonly Func<Vector2, Vector2, float, Vector2> s_lerp2 = (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, Vector2> s_sub2 = (a, b) => a - b, s_add2 = (a, b) => a + b;
    static readonly Func<float, float, float, float> s_lerp1 = (a, b, t) => a + (b - a) * t;
    static readonly Func<float, float, float> s_sub1 = (a, b) => a - b, s_add1 = (a, b) => a + b;
    static readonly Func<Color, Color, float, Color> s_lerpC = (a, b, t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>World position to a point.</summary>
    public static ValueTweener<Vector3> Move(Transform t, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(t, () => t.Position, v => t.Position = v, to, duration, s_lerp3, s_sub3, s_add3));

    public static ValueTweener<Vector3> LocalMove(Transform t, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration, s_lerp3, s_sub3, s_add3));

    public static ValueTweener<Vector3> Scale(Transform t, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(t, () => t.LocalScale, v => t.LocalScale = v, to, duration, s_lerp3, s_sub3, s_add3));

    public static ValueTweener<Vector3> Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>Local rotation (Euler degrees). FastBeyond360 turns the whole way given (360 is one turn).</summary>
    public static ValueTweener<Vector3> LocalRotate(Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new ValueTweener<Vector3>(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, toEuler, duration, s_lerp3, s_sub3, s_add3,
            mode == RotateMode.Fast ? Shortest : null));

    /// <summary>World rotation (Euler degrees).</summary>
    public static ValueTweener<Vector3> Rotate(Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new ValueTweener<Vector3>(t, () => t.EulerAngles, v => t.EulerAngles = v, toEuler, duration, s_lerp3, s_sub3, s_add3,
            mode == RotateMode.Fast ? Shortest : null));

    static Vector3 Shortest(Vector3 from, Vector3 to) => new(from.X + Wrap(to.X - from.X), from.Y + Wrap(to.Y - from.Y), from.Z + Wrap(to.Z - from.Z));
    static float Wrap(float d) { d %= 360f; if (d > 180f) d -= 360f; else if (d < -180f) d += 360f; return d; }

    /// <summary>Alpha of a sprite renderer, UI image, canvas group...</summary>
    public static ValueTweener<float> Fade(IAlphaTarget target, float to, float duration) =>
        Add(new ValueTweener<float>(target, () => target.Alpha, v => target.Alpha = v, to, duration, s_lerp1, s_sub1, s_add1));

    /// <summary>Any float through a getter and a setter.</summary>
    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTweener<float>(null, getter, setter, to, duration, s_lerp1, s_sub1, s_add1));

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new ValueTweener<Vector2>(null, getter, setter, to, duration, s_lerp2, s_sub2, s_add2));

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(null, getter, setter, to, duration, s_lerp3, s_sub3, s_add3));

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(new ValueTweener<Color>(null, getter, setter, to, duration, s_lerpC));

    /// <summary>A float from a value to another, handed to the setter each frame.</summary>
    public static ValueTweener<float> Float(float from, float to, float duration, Action<float> setter)
    {
        float v = from;
        return Add(new ValueTweener<float>(null, () => v, x => { v = x; setter(x); }, to, duration, s_lerp1, s_sub1, s_add1));
    }

    /// <summary>Shakes the local position: strength per axis, vibrato shakes a second, randomness in degrees.</summary>
    public static ShakeTweener ShakePosition(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Add(new ShakeTweener(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut));

    public static ShakeTweener ShakePosition(Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    public static ShakeTweener ShakeScale(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Add(new ShakeTweener(t, () => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut));

    public static ShakeTweener ShakeScale(Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakeScale(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    /// <summary>An empty sequence to append tweens to.</summary>
    public static TweenSequence Sequence() => Add(new TweenSequence());

    /// <summary>A pause of some seconds ending in a call (a timer on tween time).</summary>
    public static Tweener DelayedCall(float seconds, Action call) => Float(0, 1, seconds, _ => { }).SetEase(Ease.Linear).OnComplete(call);

    /// <summary>Ends the target's tweens; with complete they jump to their end and run OnComplete. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.For(World.Current).ForTarget(target, t => t.Kill(complete));

    /// <summary>Sends the target's tweens to their end; with callbacks their OnUpdate and OnComplete run. Returns how many.</summary>
    public static int Complete(object target, bool withCallbacks = false) => TweenRunner.For(World.Current).ForTarget(target, t => t.Complete(withCallbacks));

    public static bool IsTweening(object target) => TweenRunner.For(World.Current).ForTarget(target, null) > 0;

    public static void KillAll(bool complete = false) => TweenRunner.For(World.Current).ForTarget(null, t => t.Kill(complete));

    /// <summary>Tweens running in the current world.</summary>
    public static int ActiveCount => TweenRunner.For(World.Current).Count;

    /// <summary>Removes a tween from the runner (it now belongs to a sequence).</summary>
    internal static void Detach(Tweener t) => TweenRunner.For(World.Current).Detach(t);
}

/// <summary>The tweens of one world, stepped by a frame system.</summary>
internal sealed class TweenRunner
{
    static readonly ConditionalWeakTable<World, TweenRunner> s_runners = new();

    public static TweenRunner For(World world)
    {
        if (s_runners.TryGetValue(world, out var r)) return r;
        r = new TweenRunner();
        s_runners.Add(world, r);
        world.AddFrameSystem(r.Step);
        return r;
    }

    readonly List<Tweener?> _tweens = new();
    readonly List<Tweener> _added = new();

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t != null && t.IsActive && !t.TargetGone) n++;
            foreach (var t in _added) if (t.IsActive && !t.TargetGone) n++;
            return n;
        }
    }

    public void Add(Tweener t) => _added.Add(t);

    public void Detach(Tweener t)
    {
        if (_added.Remove(t)) return;
        int i = _tweens.IndexOf(t);
        if (i >= 0) _tweens[i] = null;
    }

    public int ForTarget(object? target, Action<Tweener>? action)
    {
        int n = 0;
        // Snapshot: Kill(complete) runs callbacks that may start tweens.
        var list = _tweens.Where(t => t != null).Concat(_added).ToArray();
        foreach (var t in list)
        {
            if (t == null || !t.IsActive || t.TargetGone || (target != null && !t.MatchesTarget(target))) continue;
            n++;
            action?.Invoke(t);
        }
        return n;
    }

    void Step(float scaledDt)
    {
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        float unscaled = Time.UnscaledDeltaTime;
        int n = _tweens.Count, dead = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t == null) { dead++; continue; }
            if (!t.Step(t.Unscaled ? unscaled : scaledDt)) { _tweens[i] = null; dead++; }
        }
        if (dead > 0) _tweens.RemoveAll(static t => t == null);
    }
}

/// <summary>Tweens as extension methods of their targets.</summary>
public static class TweenExt
{
    public static ValueTweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) => Tween.Move(t, to, duration);
    public static ValueTweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) => Tween.LocalMove(t, to, duration);
    public static ValueTweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) => Tween.Scale(t, to, duration);
    public static ValueTweener<Vector3> TweenScale(this Transform t, float to, float duration) => Tween.Scale(t, to, duration);
    public static ValueTweener<Vector3> TweenLocalRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Tween.LocalRotate(t, toEuler, duration, mode);
    public static ValueTweener<Vector3> TweenRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Tween.Rotate(t, toEuler, duration, mode);
    public static ShakeTweener TweenShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) => Tween.ShakePosition(t, duration, strength, vibrato, randomness, fadeOut);
    public static ShakeTweener TweenShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) => Tween.ShakeScale(t, duration, strength, vibrato, randomness, fadeOut);
    public static ValueTweener<float> TweenFade(this IAlphaTarget target, float to, float duration) => Tween.Fade(target, to, duration);
    /// <summary>Ends the tweens of this object (see <see cref="Tween.Kill"/>).</summary>
    public static int KillTweens(this object target, bool complete = false) => Tween.Kill(target, complete);
    public static int CompleteTweens(this object target, bool withCallbacks = false) => Tween.Complete(target, withCallbacks);
}
