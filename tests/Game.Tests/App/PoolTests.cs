/*
 * Pins how SceneObjectPool makes, hands out, takes back and deletes scene objects, and how the
 * simpler Pool does so for plain objects. NewPool registers a template under a key, Alloc hands
 * out a free object and makes a batch when none is left, and Delloc takes one back. Free objects
 * wait under a holder: the parent given by the caller, or one the pool makes itself under
 * always/Canvas/ObjPool. Destruction is checked after a Host.Frame in the tests that destroy a
 * parent or replace or delete a pool.
 */
using Nebrix.Engine;

namespace Game.Tests.App;

public class PoolTests : AppFixture
{
    readonly SceneObjectPool _pools = SceneObjectPool.Instance;

    public PoolTests() => BuildScene();

    static SceneObject Template(string name = "shot") => new(name);

    /// <summary>
    /// Gives 0 for an object in use, 1 for one lying free in its pool and -1 for one that carries
    /// no mark.
    /// </summary>
    static int Mark(SceneObject o) => ComponentHelper.GetSavedInt(o, SceneObjectPool.s_markKey, -1);

    [Fact]
    public void Objects_come_last_in_first_out_a_batch_at_a_time()
    {
        var info = _pools.NewPool("k", Template(), null, 4);
        var holder = info.poolParent!;
        Assert.Equal("always/Canvas/ObjPool/k", holder.SceneObject.GetPath());
        Assert.Equal("k_old", info.old.Name);
        Assert.False(info.old.ActiveSelf);

        var first = _pools.Alloc("k")!;
        Assert.Equal(5, holder.ChildCount);                 // the template and a batch of 4
        Assert.Same(holder.GetChild(4).SceneObject, first); // the last one made
        Assert.True(first.ActiveSelf);
        Assert.Equal(0, Mark(first));
        Assert.Equal(3, _pools.GetPoolSize("k"));

        // Three more calls use up the first batch, and the fifth makes another 4: the holder then
        // has 1 + 4 + 4 = 9 children, of which 3 of the new ones are free.
        for (int i = 0; i < 3; i++) _pools.Alloc("k");
        Assert.Equal(0, _pools.GetPoolSize("k"));
        _pools.Alloc("k");
        Assert.Equal(3, _pools.GetPoolSize("k"));
        Assert.Equal(9, holder.ChildCount);

        _pools.Delloc("k", first);
        // The second return of the same object has no effect, so the count goes from 3 to 4 and
        // not to 5. A double entry would hand one object to two users.
        _pools.Delloc("k", first);
        Assert.Equal(4, _pools.GetPoolSize("k"));
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, Mark(first));
    }

    [Fact]
    public void A_returned_object_comes_back_with_the_hooks_run_again()
    {
        var info = _pools.NewPool("k", Template(), null, 2);
        var log = new List<string>();
        info.SetOnAlloc(o => log.Add("alloc " + o.ActiveSelf));
        info.SetOnDelloc(o => log.Add("delloc " + o.ActiveSelf));
        var parent = new SceneObject("user");
        var o = _pools.Alloc("k")!;
        // Moved away on purpose: returning the object must bring it back under the pool's holder.
        o.Transform.SetParent(parent.Transform);
        _pools.Delloc("k", o);
        Assert.Same(info.poolParent, o.Transform.Parent);
        var again = _pools.Alloc("k");
        Assert.Same(o, again);
        Assert.True(o.ActiveSelf);
        Assert.Equal(0, Mark(o));
        // The return hook logs True, so it runs while the object is still active; the alloc hook
        // runs once the object has been activated.
        Assert.Equal(new[] { "alloc True", "delloc True", "alloc True" }, log);
    }

    [Fact]
    public void Destroying_the_given_parent_deletes_the_pool()
    {
        var parent = new SceneObject("ship");
        _pools.NewPool("shoot0", Template(), parent.Transform, 4);
        var handedOut = _pools.Alloc("shoot0")!;
        SceneObject.Destroy(parent);
        Host.Frame();
        Assert.False(_pools.HasKey("shoot0"));
    }

    [Fact]
    public void A_pool_registered_anew_under_the_key_survives_the_old_parents_destroy()
    {
        var oldParent = new SceneObject("old ship");
        _pools.NewPool("shoot0", Template(), oldParent.Transform, 4);
        var newParent = new SceneObject("new ship");
        var fresh = _pools.NewPool("shoot0", Template(), newParent.Transform, 4);
        // The key now belongs to the second pool, so the end of the first pool's parent must not
        // delete whatever is registered under that key.
        SceneObject.Destroy(oldParent);
        Host.Frame();
        Assert.True(_pools.HasKey("shoot0"));
        Assert.Same(fresh, _pools.GetInfo("shoot0"));
        Assert.NotNull(_pools.Alloc("shoot0"));
    }

    [Fact]
    public void A_pool_registered_over_a_live_key_takes_the_old_one_out_of_the_scene()
    {
        var oldInfo = _pools.NewPool("k", Template("old"), null, 2);
        var handedOut = _pools.Alloc("k")!;
        // Taken out of the holder, the object no longer goes down with it. The other object of the
        // batch of 2 stays behind as the free entry that the replacement destroys.
        handedOut.Transform.SetParent(new SceneObject("user").Transform);
        var free = oldInfo.pool[0].obj;
        var oldTemplate = oldInfo.old;
        var oldHolder = oldInfo.poolParent!.SceneObject;

        var fresh = _pools.NewPool("k", Template("new"), null, 2);
        Host.Frame();
        Assert.True(free.IsDestroyed);
        Assert.True(oldTemplate.IsDestroyed);
        Assert.True(oldHolder.IsDestroyed);
        Assert.False(handedOut.IsDestroyed);
        Assert.Same(fresh, _pools.GetInfo("k"));
        Assert.Same(fresh.poolParent, _pools.Alloc("k")!.Transform.Parent);

        // The same template registered again stays alive as the new pool's.
        var again = _pools.NewPool("k", fresh.old, null, 2);
        Host.Frame();
        Assert.False(again.old.IsDestroyed);
        Assert.NotNull(_pools.Alloc("k"));
    }

    [Fact]
    public void Delete_removes_the_made_holder_but_not_the_objects_handed_out()
    {
        var info = _pools.NewPool("widget/dlgbg", Template("dim"), null, 4);
        var holder = info.poolParent!.SceneObject;
        var user = new SceneObject("dialog");
        var o = _pools.Alloc("widget/dlgbg")!;
        o.Transform.SetParent(user.Transform);
        _pools.Delete("widget/dlgbg");
        Host.Frame();
        Assert.False(_pools.HasKey("widget/dlgbg"));
        Assert.True(holder.IsDestroyed);
        Assert.False(o.IsDestroyed);
        // Only the pool's own holder goes; the ObjPool node above it is shared by other pools and
        // has to stay.
        Assert.NotNull(SceneObject.Find("always/Canvas/ObjPool"));
    }

    [Fact]
    public void A_batch_below_one_still_hands_out_one_object()
    {
        _pools.NewPool("k", Template(), null, 0);
        // With a batch of 0, one object is made for the call and handed out at once, which leaves
        // none free.
        Assert.NotNull(_pools.Alloc("k"));
        Assert.Equal(0, _pools.GetPoolSize("k"));
    }

    [Fact]
    public void Returning_to_a_key_without_pool_logs_and_destroys_and_alloc_of_it_gives_null()
    {
        var stray = new SceneObject("stray");
        using var log = Log.Capture();
        _pools.Delloc("nope", stray);
        Assert.True(stray.IsDestroyed);
        Assert.True(log.Contains(LogLevel.Error, "no pool nope"));
        Assert.Null(_pools.Alloc("nope"));
    }

    [Fact]
    public void Shrink_keeps_at_most_a_batch_of_free_objects()
    {
        _pools.NewPool("k", Template(), null, 2);
        // Six calls at a batch size of 2 make three batches. All six objects come back, and Shrink
        // cuts the free ones from 6 to 2.
        var got = Enumerable.Range(0, 6).Select(_ => _pools.Alloc("k")!).ToList();
        foreach (var o in got) _pools.Delloc("k", o);
        Assert.Equal(6, _pools.GetPoolSize("k"));
        _pools.Shrink();
        Assert.Equal(2, _pools.GetPoolSize("k"));
        Assert.Equal("(count:1)\nk     free:2 batch:2", _pools.Dump());
    }

    [Fact]
    public void The_plain_pool_hands_out_free_entries_and_logs_strangers()
    {
        var p = new Pool();
        object a = new(), b = new();
        p.AddObj(a);
        p.AddObj(b);
        // Unlike the scene pool, this one hands out entries in the order they were added and gives
        // null when none is free instead of making more.
        Assert.Same(a, p.Alloc());
        Assert.Same(b, p.Alloc());
        Assert.Null(p.Alloc());
        p.Delloc(b);
        // Only b has been returned, so the search has to pass over a, which is still in use.
        Assert.Same(b, p.Alloc());
        using var log = Log.Capture();
        p.Delloc(new object());
        Assert.True(log.Contains(LogLevel.Error, "not find "));
    }
}
