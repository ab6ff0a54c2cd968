/*
 * Feeds scripted presses, drags and releases to Host and checks which callbacks EventManager and
 * EventListener make. The tests queue an input and then run a frame, and only after that do they
 * look at what was recorded. The EventManager tests get their instance from Start and log into
 * _calls as text; the long-press tests build a node with Listener and log into _long, whose
 * entries also carry the time of the call.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.App;

public class TouchTests : AppFixture
{
    readonly List<string> _calls = new();

    EventManager Start()
    {
        BuildScene();
        Host.Frame();
        return EventManager.Instance!;
    }

    /// <summary>
    /// Down and up log the position, while drag logs only the delta, so "a drag 4,0" is the move
    /// since the last reported point and not a place.
    /// </summary>
    void Register(EventManager em, SceneObject owner, string tag)
    {
        em.AddDownEvent(owner, p => _calls.Add($"{tag} down {p.X},{p.Y}"));
        em.AddDragEvent(owner, (p, d) => _calls.Add($"{tag} drag {d.X},{d.Y}"));
        em.AddUpEvent(owner, p => _calls.Add($"{tag} up {p.X},{p.Y}"));
    }

    [Fact]
    public void Press_drag_and_release_reach_every_owner()
    {
        var em = Start();
        Register(em, new SceneObject("a"), "a");
        Host.Press(new Vector2(100, 200)); Host.Frame();
        Host.Drag(new Vector2(104, 200)); Host.Frame();
        Host.Drag(new Vector2(104, 200)); Host.Frame();     // still: nothing
        // The delta is taken from 104, the last reported x, which gives 6 and not the 10 from the
        // press.
        Host.Drag(new Vector2(110, 200)); Host.Frame();
        Host.Release(new Vector2(110, 200)); Host.Frame();
        Host.Frame();                                       // nothing down: nothing
        Assert.Equal(new[] { "a down 100,200", "a drag 4,0", "a drag 6,0", "a up 110,200" }, _calls);
    }

    [Fact]
    public void A_move_below_a_thousandth_calls_nothing_and_the_next_delta_starts_there()
    {
        var em = Start();
        Register(em, new SceneObject("a"), "a");
        Host.Press(new Vector2(10, 10)); Host.Frame();
        Host.Drag(new Vector2(10.0005f, 10)); Host.Frame();
        // The move of 0.0005 made no call but still became the new start: 12.0005 - 10.0005 is 2.
        // Measured from the press at 10 it would be 2.0005, which the comma in "a drag 2," rules
        // out.
        Host.Drag(new Vector2(12.0005f, 10)); Host.Frame();
        Assert.Equal(2, _calls.Count);
        Assert.StartsWith("a drag 2,", _calls[1]);
    }

    [Fact]
    public void A_new_registration_replaces_the_owners_callback_and_destroyed_owners_are_dropped()
    {
        var em = Start();
        SceneObject a = new("a"), b = new("b"), gone = new("gone");
        em.AddDownEvent(a, _ => _calls.Add("a1"));
        em.AddDownEvent(a, _ => _calls.Add("a2"));
        em.AddDownEvent(b, _ => _calls.Add("b"));
        em.AddDownEvent(gone, _ => _calls.Add("gone"));
        SceneObject.Destroy(gone);
        Host.Press(new Vector2(1, 1)); Host.Frame();
        Assert.Equal(new[] { "a2", "b" }, _calls);
        // The count is read after the press: a holds one entry despite two registrations, b holds
        // one, and the entry of the destroyed owner is gone.
        Assert.Equal(2, em.Counts.Down);
    }

    [Fact]
    public void A_callback_may_register_during_the_dispatch()
    {
        var em = Start();
        var a = new SceneObject("a");
        // The callback adds an entry while the press is being handed out. That must not disturb
        // the running dispatch, and the late owner must not get this press.
        em.AddDownEvent(a, _ => { _calls.Add("a"); em.AddDownEvent(new SceneObject("late"), _ => _calls.Add("late")); });
        Host.Press(new Vector2(1, 1)); Host.Frame();
        Assert.Equal(new[] { "a" }, _calls);
    }

    // ---------- long press, through the UI's pointer events ----------

    readonly List<(int Count, bool Released, float At)> _long = new();
    static readonly Vector2 Centre = new(375, 667);

    /// <summary>A 200 x 200 image at the canvas centre with a listener that records its long presses.</summary>
    EventListener Listener(string name = "handle", float x = 0)
    {
        // The scene is built only when no APP exists, so a second Listener call in one test adds
        // its node to the same canvas.
        if (global::Nebrix.Shell.APP.Instance == null) { BuildScene(); Host.Frame(); }
        var node = new SceneObject(name, global::Nebrix.Shell.APP.Instance!.m_trCanvas.Find("widget"), rect: true);
        node.RectTransform!.SizeDelta = new Vector2(200, 200);
        node.RectTransform.AnchoredPosition = new Vector2(x, 0);
        node.AddComponent<Image>();
        var l = EventListener.GetListener(node);
        l.SetLongPress((_, n, up) => _long.Add((n, up, Time.RealTime)), 0.5f, 0.1f);
        Host.Frame();
        return l;
    }

    [Fact]
    public void Long_press_repeats_after_the_start_delay_and_reports_the_count_on_release()
    {
        Listener();
        Host.Press(Centre); Host.Frame();
        float t0 = Time.RealTime;
        Host.Drag(Centre);
        // The run plus the release frame comes to about 0.75 s, between the third call due at 0.7
        // and a fourth due at 0.8.
        Host.Run(0.75f - 1f / 60f);
        Host.Release(Centre); Host.Frame();
        Assert.Equal(new[] { (1, false), (2, false), (3, false), (3, true) }, _long.Select(e => (e.Count, e.Released)));
        float[] expected = { 0.5f, 0.6f, 0.7f };
        // A call may come up to one frame late, with 1 ms for rounding: the first must fall
        // between 0.5 and about 0.5177 s after t0.
        for (int i = 0; i < 3; i++) Assert.InRange(_long[i].At - t0, expected[i], expected[i] + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void A_release_before_the_delay_reports_zero()
    {
        Listener();
        Host.Press(Centre); Host.Frame();
        Host.Drag(Centre);
        Host.Run(0.3f);
        Host.Release(Centre); Host.Frame();
        Assert.Equal(new[] { (0, true) }, _long.Select(e => (e.Count, e.Released)));
    }

    [Fact]
    public void Dragging_far_within_the_delay_cancels_the_long_press()
    {
        var l = Listener();
        var drags = new List<Vector2>();
        l.SetDragHandler((_, d) => drags.Add(d.Position));
        Host.Press(Centre); Host.Frame();
        Host.Drag(Centre + new Vector2(150, 0)); Host.Frame();
        // One second is twice the start delay, so a long press that was still alive would have
        // reported counts before the release.
        Host.Run(1f);
        Host.Release(Centre + new Vector2(150, 0)); Host.Frame();
        Assert.Equal(new[] { (0, true) }, _long.Select(e => (e.Count, e.Released)));
        Assert.Equal(new[] { Centre + new Vector2(150, 0) }, drags);
    }

    [Fact]
    public void Drags_are_passed_on_to_the_listed_objects()
    {
        var l = Listener("handle");
        // At offset 300 and 200 wide, this node spans 200 to 400 on the canvas and does not
        // overlap the handle at -100 to 100. Its drag can only come by being passed on.
        var other = Listener("other", 300);
        int got = 0;
        other.SetDragHandler((_, _) => got++);
        // Each lists the other: the pass goes one level deep.
        l.SetLongPress(null, 0.5f, 0.1f, new[] { other.SceneObject });
        other.SetLongPress(null, 0.5f, 0.1f, new[] { l.SceneObject });
        Host.Press(Centre); Host.Frame();
        Host.Drag(Centre + new Vector2(40, 0)); Host.Frame();
        Assert.Equal(1, got);
    }
}
