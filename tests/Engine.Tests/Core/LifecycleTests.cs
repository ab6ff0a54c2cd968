/*
 * Checks when a HeadlessHost runs component callbacks, coroutines, repeating invokes and actions
 * posted from another thread. Recorder components append "tag.callback" lines to the static Calls
 * list, and the tests advance frames and compare that list. Tests that read Calls clear it first,
 * because it outlives a single test. The host is created before the scene objects, which are made
 * without naming a world.
 */
using System.Collections;
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// One list for all recorders keeps the order of calls across objects. It needs no lock, since
    /// xUnit runs the tests of one class one after another.
    /// </summary>
    static readonly List<string> Calls = new();

    sealed class Recorder : Behaviour
    {
        public string Tag = "";
        void Add(string what) => Calls.Add($"{Tag}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void FrameOrderFollowsLifecycleAndAccumulator()
    {
        Calls.Clear();
        var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.Tag = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Calls); // tag is set after AddComponent returns
        Calls.Clear();

        // 0.03 s: one fixed step is owed (0.02), with 0.01 carried.
        host.Frame(1, 0.03f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();

        // 0.01 carried + 0.01 = one more step.
        host.Frame(1, 0.01f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();

        // A long frame runs at most five steps.
        host.Frame(1, 1f);
        // One second would owe 50 steps of 0.02 s; the cap keeps a slow frame from causing ever
        // more work in the next.
        Assert.Equal(5, Calls.Count(c => c == "a.FixedUpdate"));
        Calls.Clear();

        SceneObject.Destroy(a.SceneObject);
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.Empty(Calls); // removed at the end of the frame, not at once
        host.Frame(1, 0.001f);
        // The frame that removes the object gives it no Update, just the two closing calls.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Calls);
        Assert.DoesNotContain(a.SceneObject, host.World.Roots);
    }

    [Fact]
    public void InactiveObjectAwakensOnFirstActivationAndChildrenFollowParent()
    {
        Calls.Clear();
        var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        r.Tag = "c";
        // The child itself is active but its parent is not, so even Awake waits for the activation
        // below.
        Assert.Empty(Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Calls);
        Calls.Clear();
        host.Frame();
        // No FixedUpdate is listed because one default frame adds less time than the 0.02 s a
        // fixed step takes.
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, Calls);
        Calls.Clear();

        parent.SetActive(false);
        host.Frame();
        Assert.Equal(new[] { "c.OnDisable" }, Calls);
        Calls.Clear();

        // Destroying the parent takes the child with it.
        parent.SetActive(true);
        // Drops what the reactivation logged, so the last list holds the teardown alone.
        Calls.Clear();
        SceneObject.Destroy(parent);
        Assert.True(child.IsDestroyed);
        host.Frame();
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, Calls);
    }

    [Fact]
    public void BehaviourAddedDuringUpdateStartsNextFrame()
    {
        Calls.Clear();
        var host = new HeadlessHost();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        host.Frame();
        Assert.DoesNotContain("n.Update", Calls);
        Calls.Clear();
        host.Frame();
        // Awake and OnEnable ran inside AddComponent while Tag was still empty, so they were
        // logged without the "n" and Start is the first tagged line.
        Assert.Equal("n.Start", Calls.First(c => c.StartsWith("n.")));
        Assert.Contains("n.Update", Calls);
    }

    sealed class Spawner : Behaviour
    {
        bool _done;
        protected internal override void Update()
        {
            // Without this guard every Update would add another Recorder.
            if (_done) return;
            _done = true;
            AddComponent<Recorder>().Tag = "n";
        }
    }

    sealed class RoutineOwner : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Body()
        {
            Log.Add("start@" + Time.FrameCount);
            yield return null;
            Log.Add("next@" + Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            // The invariant culture keeps the decimal point, which the test's prefix check depends
            // on.
            Log.Add("half@" + Time.GameTime.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            yield return WaitForEndOfFrame.Instance;
            Log.Add("eof");
        }
    }

    [Fact]
    public void RoutinesResumeOnTheirWaits()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("r").AddComponent<RoutineOwner>();
        host.Frame();
        o.StartCoroutine(o.Body());
        // StartCoroutine runs the body up to its first yield at once, in frame 1, without waiting
        // for the next frame.
        Assert.Equal(new[] { "start@1" }, o.Log);
        host.Frame();
        Assert.Equal("next@2", o.Log[1]);
        host.Frame(40, 0.02f); // 0.8 s later
        Assert.Equal(4, o.Log.Count);
        Assert.Equal("eof", o.Log[3]);
        // GameTime includes the two frames before the wait, so the value lies a little above 0.5;
        // the prefix accepts 0.50 to 0.59.
        Assert.StartsWith("half@0.5", o.Log[2]);
    }

    [Fact]
    public void RoutinesAndInvokesOfADestroyedOwnerNeverRun()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("r").AddComponent<RoutineOwner>();
        host.Frame();
        o.StartCoroutine(o.Body());
        int invoked = 0;
        o.InvokeRepeating(() => invoked++, 0.1f, 0.1f);
        // The routine has already run its first part and the invoke is still waiting for its 0.1
        // s. Destroying the owner must cancel both, so 60 frames add nothing.
        SceneObject.Destroy(o.SceneObject);
        host.Frame(60);
        Assert.Equal(new[] { "start@1" }, o.Log);
        Assert.Equal(0, invoked);
    }

    [Fact]
    public void RepeatingInvokeRunsAtOnceThenEverySecond()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("r").AddComponent<RoutineOwner>();
        int n = 0;
        o.InvokeRepeating(() => n++, 0, 1f);
        host.Frame();
        Assert.Equal(1, n);
        // The first call came in the frame above with delay 0. Another 2.5 s covers the calls due
        // after 1 and 2 s but not the one after 3, giving 1 + 2 = 3.
        host.Run(2.5f);
        Assert.Equal(3, n);
    }

    [Fact]
    public void MainThreadQueueDrainsOncePerFrame()
    {
        var host = new HeadlessHost();
        int n = 0;
        var t = new Thread(() => host.World.Post(() => n++));
        // Join makes sure the action is queued before the check, so a count of 0 proves that Post
        // does not run it on the calling thread.
        t.Start(); t.Join();
        Assert.Equal(0, n);
        host.Frame();
        Assert.Equal(1, n);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        Calls.Clear();
        var host = new HeadlessHost();
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Recorder>();
        ok.Tag = "ok";
        using var cap = Nebrix.Base.Log.Capture();
        host.Frame();
        Assert.Contains("ok.Update", Calls);
        // The log entry names both the callback and the object, which is what lets a failing
        // component be found.
        Assert.True(cap.Contains(LogLevel.Error, "Update failed on bad"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
