/*
 * Drives the tween engine with fixed time steps on a headless host and compares positions, values
 * and callback counts with figures worked out by hand. A test creates its tweens, advances the
 * host by a number of frames of a given length, and then asserts. Linear easing is used wherever
 * an intermediate value is checked, so progress equals elapsed time over duration.
 * Tween.ActiveCount and Time.TimeScale are static, so they are shared by whatever runs in the same
 * process.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Tween;

using Tween = Nebrix.Engine.Tween;

public class TweenTests
{
    /// <summary>
    /// Six quarter-second frames run against a one-second tween. The fourth reaches the end, so
    /// there are 4 updates and 1 completion, and the last two frames must add nothing.
    /// </summary>
    [Fact]
    public void MoveReachesItsEndAndCallsOnCompleteOnce()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        int updates = 0, completes = 0;
        Tween.LocalMove(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnUpdate(() => updates++).OnComplete(() => completes++);
        host.Frame(1, 0.25f);
        Assert.Equal(2.5f, o.Transform.LocalPosition.X, 4);
        host.Frame(5, 0.25f);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(1, completes);
        Assert.Equal(4, updates);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Killing leaves x where the first quarter second put it, at 2.5, unless the flag asks for
    /// completion first, which gives 10 and one callback. Completing goes to 10 either way, and
    /// there the flag only decides whether callbacks run.
    /// </summary>
    public static TheoryData<string, bool, bool, float, int> KillAndCompleteCases => new()
    {
        // action, complete / withCallbacks flag, on the object rather than the transform, expected x, completes
        { "kill", false, false, 2.5f, 0 },
        { "kill", true, false, 10f, 1 },
        { "kill", false, true, 2.5f, 0 },   // a scene object matches the tweens of its components
        { "complete", false, false, 10f, 0 },
        { "complete", true, false, 10f, 1 },
        { "complete", true, true, 10f, 1 },
    };

    [Theory]
    [MemberData(nameof(KillAndCompleteCases))]
    public void KillAndCompleteByTarget(string action, bool flag, bool byObject, float expectedX, int expectedCompletes)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        int completes = 0, updates = 0;
        Tween.LocalMove(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnUpdate(() => updates++);
        // An identical tween on another object is the control: a match that is too wide would stop
        // it early or raise the returned count above 1.
        Tween.LocalMove(other.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Frame(1, 0.25f);
        int updatesBefore = updates;
        object target = byObject ? o : o.Transform;
        int n = action == "kill" ? Tween.Kill(target, flag) : Tween.Complete(target, flag);
        Assert.Equal(1, n);
        Assert.Equal(expectedX, o.Transform.LocalPosition.X, 4);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(updatesBefore + (flag ? 1 : 0), updates); // completing with callbacks runs OnUpdate once more
        // Two more seconds outlast both tweens, so a killed tween that was still being advanced
        // would show up here as a changed x.
        host.Frame(8, 0.25f);
        Assert.Equal(expectedX, o.Transform.LocalPosition.X, 4); // nothing moves it afterwards
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(10f, other.Transform.LocalPosition.X, 4);  // the other object's tween ran on
    }

    /// <summary>
    /// The object is destroyed before the first frame, so neither tween may report even one update.
    /// One tween targets a component and the other the transform, and both must leave the active
    /// list.
    /// </summary>
    [Fact]
    public void DestroyedTargetIsDroppedWithoutCalls()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        var sr = o.AddComponent<SpriteRenderer>();
        int calls = 0;
        Tween.Fade(sr, 0, 1).OnComplete(() => calls++).OnUpdate(() => calls++);
        Tween.Scale(o.Transform, 3, 1).OnComplete(() => calls++);
        SceneObject.Destroy(o);
        host.Frame(120);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Four one-second tweens share one clock: a waits 0.5 s, b goes there and back, c adds 1 per
    /// loop, and d ignores the time scale. After the three frames the scaled time is 0.25, 1.25 and
    /// 3.25 s, and the unscaled time 0.5, 1.5 and 3.5 s.
    /// </summary>
    [Fact]
    public void DelayLoopsYoyoIncrementalAndUnscaledTime()
    {
        var host = new HeadlessHost();
        float a = 0, b = 0, c = 0, d = 0;
        Tween.To(() => a, v => a = v, 1, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        Tween.To(() => b, v => b = v, 1, 1).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tween.To(() => c, v => c = v, 1, 1).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Tween.To(() => d, v => d = v, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0.5f;
        host.Frame(1, 0.5f); // scaled 0.25 s, unscaled 0.5 s
        Assert.Equal(0f, a);
        Assert.Equal(0.25f, b, 4);
        Assert.Equal(0.5f, d, 4);
        Time.TimeScale = 1;
        // This step crosses a loop boundary, and the 0.25 s left over must carry into the next
        // loop: b is at 1 - 0.25 and c at 1 + 0.25, while a has run 1.25 - 0.5 = 0.75 s.
        host.Frame(1, 1f);   // 1.25 s
        Assert.Equal(0.75f, a, 4);
        Assert.Equal(0.75f, b, 4); // on the way back
        Assert.Equal(1.25f, c, 4);
        Assert.Equal(1f, d);
        // Time is now past every loop, so b rests after two legs and c after three increments of
        // 1.
        host.Frame(1, 2f);
        Assert.Equal(0f, b, 4);    // a yoyo ends where it began
        Assert.Equal(3f, c, 4);
    }

    /// <summary>
    /// Fast turns a target of 350 into -10, so the halfway angle is -5. FastBeyond360 keeps the
    /// full turn and passes 180.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 360f, 360f)]
    [InlineData(RotateMode.Fast, 350f, -10f)] // the short way round
    public void RotateModes(RotateMode mode, float to, float expected)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        Tween.LocalRotate(o.Transform, new Vector3(0, 0, to), 0.6f, mode).SetEase(Ease.Linear);
        host.Frame(1, 0.3f);
        Assert.Equal(expected / 2, o.Transform.LocalEulerAngles.Z, 1);
        host.Frame(1, 0.3f);
        // The angle must read back as 360 or -10, not wrapped into 0..360, so the Euler values
        // have to be kept as they were written.
        Assert.Equal(expected, o.Transform.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// The ends must be exact, since a finished tween has to land on its target. The value at 0.999
    /// is compared to one decimal, which catches a curve that jumps at the end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)] [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBack)] [InlineData(Ease.OutBack)] [InlineData(Ease.OutElastic)] [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)] [InlineData(Ease.InOutBounce)] [InlineData(Ease.InOutExpo)] [InlineData(Ease.InOutSine)]
    public void EasesRunFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        Assert.Equal(1f, Easing.Evaluate(ease, 0.999f), 1);
        float half = Easing.Evaluate(ease, 0.5f);
        // Back and elastic curves leave the 0..1 range on purpose, so the middle is only held
        // within half a unit of it.
        Assert.InRange(half, -0.5f, 1.5f);
    }

    /// <summary>
    /// At sixty frames a second the 29 checked frames last about 0.483 s, just short of the 0.5 s
    /// duration, and the two further frames take the shake past its end.
    /// </summary>
    [Fact]
    public void ShakeEndsWhereItStartedAndStaysWithinStrength()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 0);
        Tween.ShakePosition(o.Transform, 0.5f, new Vector3(0.3f, 0.2f, 0), vibrato: 20);
        bool moved = false;
        for (int i = 0; i < 29; i++)
        {
            host.Frame();
            var off = o.Transform.LocalPosition - new Vector3(1, 2, 0);
            Assert.InRange(off.X, -0.3001f, 0.3001f);
            Assert.InRange(off.Y, -0.2001f, 0.2001f);
            // Accumulated over the frames, so a shake that never moves the object fails even
            // though it stays within the bounds.
            moved |= off.Length() > 0.05f;
        }
        host.Frame(2);
        Assert.True(moved);
        // Compared without a tolerance: the shake has to restore the start position itself, not
        // something near it.
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.LocalPosition);
    }

    /// <summary>
    /// The move fills 0 to 0.5 s, the callback sits at 0.5, and the scale runs from 0.5 to 1. Join
    /// starts its tween together with the scale, so it ends at 0.75, between the other two
    /// callbacks.
    /// </summary>
    [Fact]
    public void SequenceRunsInOrderWithCallbacks()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        var calls = new List<string>();
        var seq = Tween.Sequence();
        seq.Append(Tween.LocalMove(o.Transform, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
           .AppendCallback(() => calls.Add("moved"))
           .Append(Tween.Scale(o.Transform, 2, 0.5f).SetEase(Ease.Linear))
           .Join(Tween.To(() => 0f, _ => { }, 1, 0.25f).OnComplete(() => calls.Add("joined")));
        seq.OnComplete(() => calls.Add("done"));
        Assert.Equal(1, Tween.ActiveCount); // the children belong to the sequence
        host.Frame(1, 0.25f);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);
        // One step from 0.25 to 0.75 s must finish the move, fire its callback and still give the
        // scale its first 0.25 s, hence 1.5.
        host.Frame(1, 0.5f);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 4);
        host.Frame(1, 0.5f);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.Equal(new[] { "moved", "joined", "done" }, calls);
    }
}
