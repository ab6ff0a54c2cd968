/*
 * Checks how UserEventManager orders, drops and refuses handlers, and what happens when handlers
 * change the list during an invoke. The handlers append their names to _calls, which is then
 * compared as an exact list. The manager is a shared instance, so the exact lists and counts hold
 * only if no other handler is registered for the same event type when a test starts.
 */
using Nebrix.Engine;

namespace Game.Tests.App;

public class UserEventTests : AppFixture
{
    readonly UserEventManager _m = UserEventManager.Instance;
    readonly List<string> _calls = new();
    const UserEventType T = UserEventType.dataFortune;

    Action<object?> rec(string name) => _ => _calls.Add(name);

    [Fact]
    public void Handlers_run_last_registered_first_and_destroyed_owners_are_skipped_and_dropped()
    {
        SceneObject a = new("a"), b = new("b"), c = new("c");
        _m.AddHandler(T, rec("A"), a);
        _m.AddHandler(T, rec("B"), b);
        _m.AddHandler(T, rec("C"), c);
        _m.Invoke(T, null);
        Assert.Equal(new[] { "C", "B", "A" }, _calls);

        _calls.Clear();
        SceneObject.Destroy(b);
        _m.Invoke(T, null);
        Assert.Equal(new[] { "C", "A" }, _calls);
        Assert.Equal(2, _m.HandlerCount(T));
    }

    [Fact]
    public void A_handler_added_during_invoke_runs_first_on_the_next_invoke()
    {
        var owner = new SceneObject("o");
        bool added = false;
        _m.AddHandler(T, _ =>
        {
            _calls.Add("A");
            // The flag keeps the second invoke from registering another N, so the expected list
            // stays N, A.
            if (!added) { added = true; _m.AddHandler(T, rec("N"), owner); }
        }, owner);
        _m.Invoke(T, null);
        Assert.Equal(new[] { "A" }, _calls);
        _calls.Clear();
        _m.Invoke(T, null);
        Assert.Equal(new[] { "N", "A" }, _calls);
    }

    [Fact]
    public void Same_owner_and_callback_twice_is_called_twice_and_a_null_owner_is_refused()
    {
        var owner = new SceneObject("o");
        var cb = rec("A");
        _m.AddHandler(T, cb, owner);
        _m.AddHandler(T, cb, owner);
        using var log = Log.Capture();
        // The refused call leaves no entry behind: the invoke below yields two A's, not three.
        _m.AddHandler(T, cb, null);
        Assert.True(log.Contains(LogLevel.Error, "owner must not be null"));
        _m.Invoke(T, null);
        Assert.Equal(new[] { "A", "A" }, _calls);
    }

    [Fact]
    public void A_nested_invoke_that_drops_entries_does_not_run_the_outer_walk_out_of_range()
    {
        SceneObject d1 = new("d1"), d2 = new("d2"), c = new("c");
        _m.AddHandler(T, rec("D1"), d1);
        _m.AddHandler(T, rec("D2"), d2);
        bool nested = false;
        // C is registered last and so runs first, while D1 and D2 are still ahead of the outer
        // walk. The nested invoke shrinks the list from three entries to one; a walk by index
        // would go on at 1, past the end.
        _m.AddHandler(T, _ =>
        {
            _calls.Add("C");
            if (nested) return;
            // Set before the nested invoke, because that invoke calls this handler again and would
            // otherwise recurse without end.
            nested = true;
            SceneObject.Destroy(d1);
            SceneObject.Destroy(d2);
            _m.Invoke(T, null);
        }, c);

        _m.Invoke(T, null);

        Assert.DoesNotContain("D1", _calls);
        Assert.DoesNotContain("D2", _calls);
        Assert.Equal(1, _m.HandlerCount(T));
    }

    [Fact]
    public void Remove_and_reset_drop_subscriptions()
    {
        SceneObject a = new("a"), b = new("b");
        _m.AddHandler(T, rec("A"), a);
        _m.AddHandler(T, rec("B"), b);
        _m.AddHandler(UserEventType.dataItem, rec("I"), a);
        // Removal goes by event type and owner, so a keeps its dataItem handler until the reset
        // below.
        _m.RemoveHandler(T, a);
        _m.Invoke(T, null);
        _m.ResetHandler(UserEventType.dataItem);
        _m.Invoke(UserEventType.dataItem, null);
        _m.Invoke(UserEventType.endBuff, null);
        Assert.Equal(new[] { "B" }, _calls);
    }
}
