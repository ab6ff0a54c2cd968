/*
 * Drives the animation code through a headless host and checks what reaches the scene: events,
 * node poses, playback state and log lines. Tests that play clips create the HeadlessHost first,
 * build scene objects and clips in code, call Play, then step time with host.Frame(count, seconds)
 * before they assert. Clip, Animated and Receiver are the shared fixture for the event tests; the
 * track, layer and copy tests build their own objects. The JSON test parses inline text, and
 * ShippedClipsLoad runs once for each animation file beside the test binaries.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Records the events that clips send to its object. Then runs after the event is stored, so a
    /// handler may restart a clip and the event that triggered it still counts.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<(string Text, float At)> Got = new();
        public Action<string>? Then;
        /// <summary>
        /// Not called directly in this class: clip events reach it by the function name "OnEvent",
        /// the name a parsed event also gets when its JSON gives none. Renaming it would leave Got
        /// empty.
        /// </summary>
        void OnEvent(string text) { Got.Add((text, Time.GameTime)); Then?.Invoke(text); }
    }

    /// <summary>
    /// The clip is named "c" whatever its contents, which is why the tests start it with Play("c").
    /// </summary>
    static AnimationClip Clip(float length, bool loop, params (float T, string Text)[] events)
    {
        var c = new AnimationClip("c", length, loop);
        foreach (var (t, text) in events) c.AddEvent(t, text);
        return c;
    }

    /// <summary>
    /// Animator and Receiver sit on the same object, so the events of the returned animator land in
    /// the returned receiver and in no other one.
    /// </summary>
    static (Animator, Receiver) Animated(params AnimationClip[] clips)
    {
        var o = new SceneObject("anim");
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.FromClips(clips);
        return (a, o.AddComponent<Receiver>());
    }

    /// <summary>
    /// Each case plays 3.95 s of a 1 s clip with its event at 0.3 s. Looping, the event is due at
    /// 0.3, 1.3, 2.3 and 3.3 s, so 4 times; without looping only the first remains. The count must
    /// not depend on how the frames cut up that time.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 1)]   // frames that land exactly on the event time
    [InlineData(false, 0.07f, 1)]
    [InlineData(false, 0.5f, 1)]   // a frame longer than the time to the event
    [InlineData(true, 0.07f, 4)]   // looping: once per pass
    [InlineData(true, 0.3f, 4)]
    [InlineData(true, 1.3f, 4)]    // frames longer than a pass fire each pass's event once
    public void EventFiresOncePerPass(bool loop, float dt, int expected)
    {
        var host = new HeadlessHost();
        var clip = Clip(1f, loop, (0.3f, "mid"));
        var (anim, rx) = Animated(clip);
        anim.Play("c");
        float run = 0;
        // The last step is cut to the time left: with 1.3 s frames the steps are 1.3, 1.3, 1.3 and
        // 0.05. The 1e-4 margin keeps float rounding in the sum from adding a tiny extra frame.
        while (run < 3.95f - 1e-4f) { float step = MathF.Min(dt, 3.95f - run); host.Frame(1, step); run += step; }
        Assert.Equal(expected, rx.Got.Count);
        Assert.All(rx.Got, g => Assert.Equal("mid", g.Text));
    }

    /// <summary>
    /// Covers both edges of a clip: an event at time 0 must fire although no time has passed, and
    /// one exactly at the length must fire before the clip stops. Afterwards the state rests at
    /// normalized time 1 and does not wrap to 0.
    /// </summary>
    [Fact]
    public void EndEventOfOneShotClipFiresOnceAndClipStops()
    {
        var host = new HeadlessHost();
        var clip = Clip(0.5f, false, (0f, "start"), (0.5f, "moveout:1"));
        var (anim, rx) = Animated(clip);
        anim.Play("c");
        host.Frame(60);
        Assert.Equal(new[] { "start", "moveout:1" }, rx.Got.Select(g => g.Text));
        Assert.False(anim.IsPlaying());
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void RestartFromAnEventBeginsANewPass()
    {
        // A countdown: each "moveout" plays the clip again until the count is spent.
        var host = new HeadlessHost();
        var clip = Clip(0.4f, false, (0.4f, "moveout:1"));
        var (anim, rx) = Animated(clip);
        int left = 4;
        // Play is called while the animator is still delivering the event of the pass that is
        // ending. The handler counts 4 down to 0 and restarts after the first three events only,
        // so four passes give four events. A restart lost during delivery would leave left above
        // 0.
        rx.Then = _ => { if (--left > 0) anim.Play("c", -1, 0); };
        anim.Play("c");
        host.Frame(200);
        Assert.Equal(4, rx.Got.Count);
        Assert.Equal(0, left);
    }

    // Players whose clips ended are skipped until started again; every way of starting one must wake it.
    [Theory]
    [InlineData("play")]
    [InlineData("re-enable")]
    [InlineData("legacy play")]
    [InlineData("from another's event")]
    public void AnEndedClipStartedAgainPlaysAgain(string how)
    {
        var host = new HeadlessHost();
        var clip = Clip(0.2f, false, (0.1f, "mid"));
        var (anim, rx) = Animated(clip);
        // The legacy player shares the object with the animator, so both report to rx; the
        // different texts "mid" and "legacy mid" show which of them played.
        var legacy = rx.SceneObject.AddComponent<LegacyAnimation>();
        legacy.PlayAutomatically = false;
        legacy.AddClip(Clip(0.2f, false, (0.1f, "legacy mid")), "l");
        // This second animator has its own receiver, so its "go" event never appears in rx.Got and
        // cannot upset the single-event check at the end.
        var (other, otherRx) = Animated(Clip(0.5f, false, (0.45f, "go")));
        anim.Play("c");
        legacy.Play("l");
        // 30 frames of 0.05 s make 1.5 s against clips of 0.2 s. The check that follows also fixes
        // the order within a frame: the animator's event comes before the legacy one.
        host.Frame(30, 0.05f); // both ended long ago
        Assert.Equal(new[] { "mid", "legacy mid" }, rx.Got.Select(g => g.Text));
        rx.Got.Clear();
        switch (how)
        {
            case "play": anim.Play("c"); break;
            // The frame between the two switches lets the host run once with the animator
            // disabled, so the case covers a real pause and not just a flag set and cleared.
            case "re-enable": anim.Enabled = false; host.Frame(); anim.Enabled = true; anim.Play("c"); break;
            case "legacy play": legacy.Play("l"); break;
            // Here the start comes from inside another animator's update. "go" fires at 0.45 s of
            // the 1 s run below, which leaves enough time for the restarted clip to reach its
            // event at 0.1 s.
            default: otherRx.Then = _ => anim.Play("c"); other.Play("c"); break;
        }
        host.Frame(20, 0.05f);
        Assert.Equal(how == "legacy play" ? "legacy mid" : "mid", Assert.Single(rx.Got).Text);
    }

    /// <summary>
    /// Gives the alpha track a component to write to. It starts at 1, so the 0.5 expected later can
    /// only come from the track.
    /// </summary>
    sealed class Fader : Behaviour, IAlphaTarget { public float Alpha { get; set; } = 1; }

    [Fact]
    public void TracksDriveTheirNodes()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var p = new SceneObject("p", root.Transform);
        var child = new SceneObject("c", p.Transform);
        var fader = p.AddComponent<Fader>();
        p.Transform.LocalPosition = new Vector3(0, 7, 0);
        var clip = new AnimationClip("show", 1f);
        var moveX = clip.AddTrack("p", TrackProperty.Position, new AnimationKey(0, new Vector3(-10, 0, 0)), new AnimationKey(1, new Vector3(10, 0, 0)));
        // Axes is a bit mask in which 1 selects x. The keys hold y = 0, so without the mask the
        // node's own y of 7 would be overwritten.
        moveX.Axes = 1;
        clip.AddTrack("p", TrackProperty.Scale, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, Vector3.One));
        clip.AddTrack("p", TrackProperty.Rotation, new AnimationKey(0, 0), new AnimationKey(1, new Vector3(0, 0, 720)));
        clip.AddTrack("p", TrackProperty.Alpha, new AnimationKey(0, 0), new AnimationKey(0.5f, 1));
        clip.AddTrack("p/c", TrackProperty.Active, new AnimationKey(0, 0), new AnimationKey(0.5f, 1));
        // No node has this path. The clip must still play and drive its other tracks.
        clip.AddTrack("missing/node", TrackProperty.Alpha, new AnimationKey(0, 0));
        var legacy = root.AddComponent<LegacyAnimation>();
        legacy.PlayAutomatically = false;
        legacy.AddClip(clip);
        Assert.True(legacy.Play("show"));
        Assert.False(child.ActiveSelf); // pose at time 0 is applied at once
        Assert.Equal(-10, p.Transform.LocalPosition.X);
        // At 0.25 s: x is -10 + 20 * 0.25 = -5, alpha is 0.25 / 0.5 = 0.5 and the rotation is 720
        // * 0.25 = 180 degrees.
        host.Frame(1, 0.25f);
        Assert.Equal(new Vector3(-5, 7, 0), p.Transform.LocalPosition); // y untouched by an x-only track
        Assert.Equal(0.5f, fader.Alpha, 3);
        Assert.Equal(180f, p.Transform.LocalEulerAngles.Z, 3);
        // Time is now 0.75 s, past the Active key at 0.5 s but short of the clip's 1 s, so the
        // child is on and the clip still plays.
        host.Frame(1, 0.5f);
        Assert.True(child.ActiveSelf);
        Assert.True(legacy.IsPlaying);
        // This frame runs to 1.25 s, beyond the end. The pose must be that of the last keys, not
        // the one from the frame before.
        host.Frame(1, 0.5f);
        Assert.Equal(720f, p.Transform.LocalEulerAngles.Z, 3); // beyond 360, unwrapped
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
        Assert.False(legacy.IsPlaying);
        Assert.False(legacy.Play("nope"));
    }

    /// <summary>
    /// Layers keep their own state and time, while the animator's Speed multiplies the speed of
    /// each state. HasState with a layer index looks in that layer only; without one it searches
    /// the layers.
    /// </summary>
    [Fact]
    public void LayersStatesAndSpeed()
    {
        var host = new HeadlessHost();
        var show = new AnimationClip("ufo_show", 1f);
        var shoot = new AnimationClip("ufo_shoot", 0.5f, loop: true);
        var ctrl = new AnimatorController();
        ctrl.AddLayer("Base").AddState("ufo_show", show);
        ctrl.AddLayer("shoot").AddState("ufo_shoot", shoot, speed: 2);
        var anim = new SceneObject("ufo").AddComponent<Animator>();
        anim.Controller = ctrl;
        Assert.Equal(1, anim.GetLayerIndex("shoot"));
        Assert.Equal(-1, anim.GetLayerIndex("none"));
        Assert.True(anim.HasState(0, "ufo_show"));
        Assert.False(anim.HasState(0, "ufo_shoot"));
        Assert.True(anim.HasState("ufo_shoot"));
        anim.Play("ufo_show", -1, 0.5f);
        anim.Play("ufo_shoot"); // found on layer 1
        host.Frame(1, 0.1f);
        var a = anim.GetCurrentAnimatorStateInfo(0);
        var b = anim.GetCurrentAnimatorStateInfo(1);
        Assert.True(a.IsName("ufo_show"));
        // Started halfway: 0.5 + 0.1 / 1 = 0.6. On the other layer 0.1 s at speed 2 is 0.2 s of a
        // 0.5 s clip, so 0.4.
        Assert.Equal(0.6f, a.NormalizedTime, 3);
        Assert.Equal(0.4f, b.NormalizedTime, 3); // speed 2 on a 0.5 s clip
        anim.Speed = 0.5f;
        host.Frame(1, 0.2f);
        // Animator speed 0.5 turns the 0.2 s frame into 0.1 s, so 0.6 becomes 0.7.
        Assert.Equal(0.7f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // Disabled: stands still, then resumes.
        anim.Enabled = false;
        host.Frame(1, 0.2f);
        anim.Enabled = true;
        Assert.Equal(0.7f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        using var log = Log.Capture();
        anim.Play("missing");
        Assert.True(log.Contains("missing"));
    }

    [Fact]
    public void ClipJsonReadsTracksEventsAndRejectsBadText()
    {
        const string json = """
        {
          "name": "UIShow", "loop": false,
          "tracks": [
            { "path": "p", "property": "scale", "interp": "smooth", "keys": [ { "t": 0, "v": [0.8, 0.8, 1] }, { "t": 0.3, "v": [1, 1, 1] } ] },
            { "path": "p", "property": "position.y", "keys": [ { "t": 0, "v": -2 }, { "t": 0.2, "v": 0 } ] },
            { "path": "p", "property": "alpha", "keys": [ { "t": 0, "v": 0 }, { "t": 0.2, "v": 1 } ] },
            { "path": "p", "property": "wobble", "keys": [] }
          ],
          "events": [ { "t": 0.3, "text": "moveout:1" } ]
        }
        """;
        using var log = Log.Capture();
        var c = AnimationClip.Parse("x", json)!;
        Assert.Equal("UIShow", c.Name);
        Assert.Equal(0.3f, c.Length, 4); // the last key or event
        // Four tracks are given, but "wobble" is not a known property: that track is dropped with
        // a log line and the rest of the clip is kept.
        Assert.Equal(3, c.Tracks.Count);
        Assert.True(log.Contains("wobble"));
        // "position.y" becomes a position track with mask 2, the y bit. Halfway between its keys,
        // at 0.1 s, y is -1.
        Assert.Equal(2, c.Tracks[1].Axes);
        Assert.Equal(-1f, c.Tracks[1].Evaluate(0.1f).Y, 4);
        Assert.Equal(0.9f, c.Tracks[0].Evaluate(0.15f).X, 2);
        Assert.Equal("OnEvent", c.Events[0].Function);
        Assert.Null(AnimationClip.Parse("bad", "{ not json"));
        // Valid JSON that is not an object is refused with null too, just like malformed text.
        Assert.Null(AnimationClip.Parse("bad", "[1, 2]"));
    }

    /// <summary>
    /// Yields paths relative to the anim folder with forward slashes on every platform, and [..^5]
    /// cuts off ".json". The "controllers/" test below depends on that slash form.
    /// </summary>
    public static IEnumerable<object[]> ShippedClips() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "anim"), "*.json", SearchOption.AllDirectories)
            .Select(f => new object[] { Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "anim"), f).Replace('\\', '/')[..^5] });

    /// <summary>
    /// Files under "controllers/" are read as controllers, all others as clips. Any log line above
    /// or below Info fails the case, so an asset that loads with a mere warning does not pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedClips))]
    public void ShippedClipsLoad(string path)
    {
        using var log = Log.Capture();
        if (path.StartsWith("controllers/"))
        {
            var ctrl = AnimatorController.Load(path);
            Assert.NotNull(ctrl);
            Assert.All(ctrl!.Layers, l => Assert.NotEmpty(l.States));
        }
        else
        {
            var clip = AnimationClip.Load(path);
            Assert.NotNull(clip);
            Assert.True(clip!.Length > 0);
            Assert.NotEmpty(clip.Tracks);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The original plays before it is copied, so whatever it holds on its own nodes exists by
    /// then. A copy still driving those nodes would scale the original's "p" to one when it plays
    /// "grow".
    /// </summary>
    [Fact]
    public void CopyOfAnAnimatorThatHasPlayedAnimatesItsOwnNodes()
    {
        var host = new HeadlessHost();
        var grow = new AnimationClip("grow", 0.5f);
        grow.AddTrack("p", TrackProperty.Scale, new AnimationKey(0, Vector3.Zero), new AnimationKey(0.5f, Vector3.One));
        var shrink = new AnimationClip("shrink", 0.5f);
        shrink.AddTrack("p", TrackProperty.Scale, new AnimationKey(0, Vector3.One), new AnimationKey(0.5f, Vector3.Zero));
        var o = new SceneObject("anim");
        var p = new SceneObject("p", o.Transform);
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.FromClips(grow, shrink);
        a.Play("grow");
        a.Play("shrink");
        host.Frame(60);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);

        var copy = SceneObject.Instantiate(o, null);
        var copyP = copy.Transform.Find("p")!;
        // "grow" comes last so that the two nodes must end apart: the original stays at zero from
        // its own "shrink" while the copy reaches one.
        foreach (var state in new[] { "shrink", "grow" })
        {
            copy.GetComponent<Animator>()!.Play(state);
            host.Frame(60);
            Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        }
        Assert.Equal(Vector3.One, copyP.LocalScale);
    }
}
