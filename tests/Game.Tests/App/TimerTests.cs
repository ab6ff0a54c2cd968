/*
 * Pins when TimerManager calls its timers and when it drops them. A callback's answer decides what
 * follows: 0 ends the timer, a positive number is the next interval, in seconds or in passes
 * according to the kind. Most behaviour is described by the table s_cases, which
 * Timers_run_as_their_callbacks_answer plays frame by frame through a Ctx that logs calls as
 * name@frame. The separate tests cover ids, a callback that throws and a pass started from within
 * a callback.
 */
using Nebrix.Engine;

namespace Game.Tests.App;

public class TimerTests : AppFixture
{
    /// <summary>What a scenario can do: add timers by name, act before a given frame, and log calls.</summary>
    public sealed class Ctx
    {
        public readonly Dictionary<string, int> Ids = new();
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, List<Action>> Before = new();
        public int Frame;
        /// <summary>
        /// Looked up at the moment of use, so the static case table holds no reference to a manager
        /// from an earlier test.
        /// </summary>
        public TimerManager Tm => TimerManager.Instance;

        public void Call(string name) => Calls.Add(name + "@" + Frame);

        /// <summary>
        /// The id is stored as soon as the timer is added, and callbacks run in a later pass, so a
        /// callback can look up any timer set up beside it by name.
        /// </summary>
        public void Seconds(string name, float s, Func<float> ret, SceneObject? owner = null) =>
            Ids[name] = Tm.AddTimer(s, () => { Call(name); return ret(); }, owner);

        public void Frames(string name, int n, Func<int> ret, SceneObject? owner = null) =>
            Ids[name] = Tm.AddFrameTimer(n, () => { Call(name); return ret(); }, owner);

        /// <summary>
        /// Actions for a frame run before that frame's pass, in the order they were added.
        /// </summary>
        public void At(int frame, Action a)
        {
            if (!Before.TryGetValue(frame, out var l)) Before[frame] = l = new List<Action>();
            l.Add(a);
        }
    }

    /// <summary>
    /// Calls is the complete expected log in order. Live and Gone name timers whose state is
    /// checked after the last pass.
    /// </summary>
    public sealed record Case(string Name, float Dt, int Frames, Action<Ctx> Setup, string[] Calls, string[] Live, string[] Gone)
    {
        /// <summary>
        /// Keeps the test's display name to the case name; a record would otherwise print all its
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    static readonly Case[] s_cases =
    {
        new("zero and negative seconds call in the next pass", 0.25f, 3, c =>
        {
            // Neither is called while being added: an interval of zero or less is simply due at
            // the first pass.
            c.Seconds("zero", 0, () => 0);
            c.Seconds("neg", -1, () => 0);
        }, new[] { "zero@1", "neg@1" }, new string[0], new[] { "zero", "neg" }),

        new("frame timers of 0, 1 and 3 passes", 0.25f, 4, c =>
        {
            c.Frames("f0", 0, () => 0);
            c.Frames("f1", 1, () => 0);
            c.Frames("f3", 3, () => 0);
        }, new[] { "f0@1", "f1@1", "f3@3" }, new string[0], new[] { "f0", "f1", "f3" }),

        new("a frame timer answering 1 runs every pass until stopped", 0.25f, 5, c =>
        {
            c.Frames("each", 1, () => 1);
            // Runs ahead of the fourth pass, so each@3 is the last call.
            c.At(4, () => c.Tm.StopTimer(c.Ids["each"]));
        }, new[] { "each@1", "each@2", "each@3" }, new string[0], new[] { "each" }),

        new("a repeating frame timer runs at its interval, not every pass", 0.25f, 9, c =>
        {
            // Both fall due in pass 6, where they run in the order they were added: third, then
            // second.
            c.Frames("third", 3, () => 3);
            c.Frames("second", 2, () => 2);
        }, new[] { "second@2", "third@3", "second@4", "third@6", "second@6", "second@8", "third@9" }, new[] { "third", "second" }, new string[0]),

        new("an unchanged interval keeps the overshoot", 0.375f, 8, c =>
        {
            // Pass 3 reaches 1.125 s and carries 0.125 over, pass 6 reaches 1.25 and carries 0.25,
            // so pass 8 arrives at exactly 1 s. Resetting the count to zero would move the third
            // call to pass 9.
            c.Seconds("one", 1, () => 1);
        }, new[] { "one@3", "one@6", "one@8" }, new[] { "one" }, new string[0]),

        new("a 2 s timer answering 1 is due again in the next pass", 0.25f, 12, c =>
        {
            // The answer, not the old interval, is taken off the elapsed time: 2 - 1 leaves 1 s,
            // so pass 9 with 1.25 s is already due. The 0.25 s left then needs three more passes.
            c.Seconds("two", 2, () => 1);
        }, new[] { "two@8", "two@9", "two@12" }, new[] { "two" }, new string[0]),

        new("a 1 s timer answering 2 comes back about 3 s later less the overshoot", 0.375f, 11, c =>
        {
            // 1.125 - 2 leaves -0.875 s. Reaching 2 s from there takes 2.875 s, which is 8 passes
            // of 0.375, so the next call comes in pass 11.
            c.Seconds("grow", 1, () => 2);
        }, new[] { "grow@3", "grow@11" }, new[] { "grow" }, new string[0]),

        new("a timer made in a callback is first counted in the next pass", 0.25f, 3, c =>
        {
            c.Frames("maker", 1, () => { c.Frames("inner", 1, () => 0); return 0; });
        }, new[] { "maker@1", "inner@2" }, new string[0], new[] { "maker", "inner" }),

        new("stopping a timer due later in the same pass: not called, gone", 0.25f, 2, c =>
        {
            // victim is added after stopper but looked up only when the callback runs, by which
            // time its id is known.
            c.Frames("stopper", 1, () => { c.Tm.StopTimer(c.Ids["victim"]); return 0; });
            c.Frames("victim", 1, () => 0);
        }, new[] { "stopper@1" }, new string[0], new[] { "stopper", "victim" }),

        new("a callback stopping its own timer and answering more: gone", 0.25f, 3, c =>
        {
            // The stop outranks the answer of 1, which would otherwise keep the timer going.
            c.Frames("self", 1, () => { c.Tm.StopTimer(c.Ids["self"]); return 1; });
        }, new[] { "self@1" }, new string[0], new[] { "self" }),

        new("made and stopped in the same pass: never runs", 0.25f, 3, c =>
        {
            c.Frames("maker", 1, () => { c.Frames("short", 1, () => 0); c.Tm.StopTimer(c.Ids["short"]); return 0; });
        }, new[] { "maker@1" }, new string[0], new[] { "maker", "short" }),

        new("made in a pass and stopped by a later callback of that pass: never runs", 0.25f, 3, c =>
        {
            // The new timer has not yet joined the running list when stopper runs, so stopping
            // must also reach timers still waiting to be merged.
            c.Frames("maker", 1, () => { c.Frames("made", 1, () => 0); return 0; });
            c.Frames("stopper", 1, () => { c.Tm.StopTimer(c.Ids["made"]); return 0; });
        }, new[] { "maker@1", "stopper@1" }, new string[0], new[] { "maker", "stopper", "made" }),

        new("owner destroyed a second before the timer is due: no call", 0.25f, 12, c =>
        {
            var owner = new SceneObject("owner");
            c.Seconds("owned", 2, () => 1, owner);
            // Four passes, 1 s, have been counted by now. The timer stays live until pass 8
            // reaches 2 s, where it is dropped without a call.
            c.At(5, () => SceneObject.Destroy(owner));
            // Still counting after the owner is gone, until it falls due.
            c.At(7, () => Assert.True(TimerManager.IsLive(c.Ids["owned"])));
        }, new string[0], new string[0], new[] { "owned" }),

        new("owner alive: called as usual", 0.25f, 4, c =>
        {
            c.Frames("owned", 2, () => 0, new SceneObject("owner"));
        }, new[] { "owned@2" }, new string[0], new[] { "owned" }),

        new("stopping an id of no timer changes nothing", 0.25f, 2, c =>
        {
            c.Frames("keep", 2, () => 0);
            c.Tm.StopTimer(-1);
            c.Tm.StopTimer(99999);
        }, new[] { "keep@2" }, new string[0], new[] { "keep" }),
    };

    public static TheoryData<Case> Cases()
    {
        var d = new TheoryData<Case>();
        foreach (var c in s_cases) d.Add(c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Timers_run_as_their_callbacks_answer(Case tc)
    {
        BuildScene();
        var ctx = new Ctx();
        tc.Setup(ctx);
        for (int f = 1; f <= tc.Frames; f++)
        {
            ctx.Frame = f;
            if (ctx.Before.TryGetValue(f, out var acts)) foreach (var a in acts) a();
            Host.Frame(1, tc.Dt);
        }
        // Comparing the whole list also catches extra calls and a wrong order within a pass.
        Assert.Equal(tc.Calls, ctx.Calls);
        foreach (var n in tc.Live) Assert.True(TimerManager.IsLive(ctx.Ids[n]), n + " should be live");
        foreach (var n in tc.Gone) Assert.False(TimerManager.IsLive(ctx.Ids[n]), n + " should be gone");
    }

    [Fact]
    public void Ids_count_up_from_1111_across_both_kinds()
    {
        var tm = TimerManager.Instance;
        // Both kinds draw from a single counter. The exact numbers hold only if no timer was added
        // earlier in the test.
        Assert.Equal(1111, tm.AddTimer(1, () => 0));
        Assert.Equal(1112, tm.AddFrameTimer(1, () => 0));
        Assert.Equal(1113, tm.AddTimer(1, () => 0));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_removed_and_the_pass_still_finishes()
    {
        BuildScene();
        var tm = TimerManager.Instance;
        int later = 0, added = 0;
        int bad = -1;
        bad = tm.AddFrameTimer(1, () =>
        {
            // Added just before the throw, to show that timers made by a failing callback are
            // kept.
            tm.AddFrameTimer(1, () => { added++; return 0; });
            throw new InvalidOperationException("boom");
        });
        tm.AddFrameTimer(1, () => { later++; return 1; });
        using var log = Log.Capture();
        Host.Frame();
        Assert.True(log.Contains(LogLevel.Error, "timer failed " + bad));
        Assert.False(TimerManager.IsLive(bad));
        // The timer behind the failing one still gets its call in the same pass.
        Assert.Equal(1, later);
        Host.Frame();
        // The lock was let go and the timer made before the failure was merged.
        Assert.False(log.Contains("is locked"));
        Assert.Equal(2, later);
        Assert.Equal(1, added);
    }

    [Fact]
    public void A_pass_entered_from_a_callback_logs_is_locked_and_changes_nothing()
    {
        var tm = TimerManager.Instance;
        int calls = 0;
        // The nested Update must return without calling anything. If it ran the timers, this
        // callback would enter itself again and calls would pass 1.
        tm.AddFrameTimer(1, () => { calls++; tm.Update(); return 1; });
        using var log = Log.Capture();
        tm.Update();
        Assert.Equal(1, calls);
        Assert.True(log.Contains(LogLevel.Error, "is locked"));
    }
}
