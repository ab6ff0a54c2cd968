/*
 * Covers the life of a reference-counted bundle object, from registration under its key to
 * release. open() writes a bundle, loads it and registers it; the tests then move the count with
 * AddRef and RemoveRef and look at the static tables s_allAB, s_allABByObj and s_allTobeReleased.
 * An object whose count falls to its kind's minimum is queued, and s_update later unloads it if
 * enough frames have passed, no lock is set and it has not been taken again. Those tables are
 * static, so the exact contents asserted here depend on the fixture emptying them for each test.
 */
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class RefCountTests : ResourceFixture
{
    /// <summary>
    /// The key decides the content: "a.ab" holds one asset, data/x/a.txt, with the text "text of
    /// a.ab". Use it for kinds that yield an object; the refused kind is tested without it because
    /// the result is taken as not null.
    /// </summary>
    ABObject open(string key, ABObject.Type type)
    {
        string file = WriteBundle(Install, key, ("data/x/" + key.Replace(".ab", ".txt"), "text of " + key));
        return ABObject.s_createFromAssetBundle(AssetBundle.LoadFromFile(file, key)!, key, type)!;
    }

    [Fact]
    public void A_registered_key_gives_the_same_object_whatever_kind_is_asked()
    {
        var a = open("a.ab", ABObject.Type.Other);
        // Asking for Audio under a key already registered as Other returns the existing object;
        // the requested kind does not convert or replace it.
        var again = ABObject.s_createFromAssetBundle(AssetBundle.LoadFromFile(Path.Combine(Install, "a.ab"), "a.ab")!, "a.ab", ABObject.Type.Audio);

        Assert.Same(a, again);
        Assert.Same(a, ABObject.s_allAB["a.ab"]);
        var other = Assert.IsType<ABObjectOther>(a);
        Assert.Equal("text of a.ab", ((TextAsset)other.m_object!).text);
        // The second table leads from a loaded asset back to its owner, which is what lets a
        // caller release by asset alone.
        Assert.Same(a, ABObject.s_allABByObj[other.m_object!]);
    }

    [Fact]
    public void Kinds_without_an_object_are_refused()
    {
        string file = WriteBundle(Install, "v.ab", ("data/v.txt", "v"));
        using var log = Log.Capture();
        Assert.Null(ABObject.s_createFromAssetBundle(AssetBundle.LoadFromFile(file, "v.ab")!, "v.ab", ABObject.Type.Video));
        Assert.True(log.Contains(LogLevel.Error, "bad type Video v.ab"));
        Assert.False(ABObject.s_allAB.ContainsKey("v.ab"));
    }

    [Fact]
    public void Counts_stop_at_the_kind_minimum_with_an_error_and_queue_the_object()
    {
        var other = open("o.ab", ABObject.Type.Other);
        var prefab = open("p.ab", ABObject.Type.Prefab);
        // Lets the frame counter advance before the queueing frame is compared with it.
        Host.Frame(3);

        Assert.Equal(1, other.AddRef());
        Assert.Equal(2, other.AddRef());
        Assert.Equal(1, other.RemoveRef(false));
        Assert.Empty(ABObject.s_allTobeReleased);
        Assert.Equal(0, other.RemoveRef(false));
        Assert.Equal(new[] { other }, ABObject.s_allTobeReleased);
        Assert.Equal(Time.FrameCount, other.frameAddToRelease);

        using var log = Log.Capture();
        // One removal too many: the count stays at 0, an error names the key, and the object is
        // not queued twice.
        Assert.Equal(0, other.RemoveRef(false));
        Assert.True(log.Contains(LogLevel.Error, "o.ab"));
        Assert.Single(ABObject.s_allTobeReleased);

        // A prefab's minimum is 1, not 0. Starting from 1, a removal leaves the count at 1 and
        // still queues the object.
        prefab.refcnt = 1;
        Assert.Equal(1, prefab.RemoveRef(false));
        Assert.Equal(1, prefab.GetRef());
        Assert.Contains(prefab, ABObject.s_allTobeReleased);
    }

    [Fact]
    public void Queued_objects_are_released_after_eight_frames_unless_used_again_or_locked()
    {
        var idle = open("idle.ab", ABObject.Type.Other);
        var reused = open("reused.ab", ABObject.Type.Other);
        idle.AddRef();
        reused.AddRef();
        idle.RemoveRef(false);
        reused.RemoveRef(false);
        // The count is back to 1 while the object still sits in the queue; s_update has to notice
        // this when it gets there.
        reused.AddRef();

        // Eight frames after queueing is still too early; the ninth is the first on which release
        // is allowed, and then the lock alone holds it back.
        Host.Frame(8);
        ABObject.s_update();
        Assert.True(ABObject.s_allAB.ContainsKey("idle.ab"));

        Host.Frame(1);
        ABObject.s_setLock("level", true);
        ABObject.s_update();
        Assert.True(ABObject.s_allAB.ContainsKey("idle.ab"));

        ABObject.s_setLock("level", false);
        ABObject.s_update();
        Assert.False(ABObject.s_allAB.ContainsKey("idle.ab"));
        Assert.Null(idle.assetBundle);
        // Taken again while it waited: it leaves the queue but stays open.
        Assert.True(ABObject.s_allAB.ContainsKey("reused.ab"));
        Assert.Empty(ABObject.s_allTobeReleased);
        Assert.Equal(new[] { "reused.ab" }, AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name));
    }

    [Fact]
    public void Forced_release_unloads_at_once_and_a_second_release_is_logged()
    {
        var a = (ABObjectOther)open("f.ab", ABObject.Type.Other);
        var asset = a.m_object!;
        a.AddRef();

        // The forced flag skips both the queue and the frame wait: the object goes within this
        // call.
        ABObject.s_removeRefByObj(asset, true);

        Assert.False(ABObject.s_allAB.ContainsKey("f.ab"));
        Assert.False(ABObject.s_allABByObj.ContainsKey(asset));
        Assert.Null(a.m_object);
        Assert.Equal("", ABObject.s_getAllABInfo());
        using var log = Log.Capture();
        a.release();
        Assert.True(log.Contains(LogLevel.Error, "already unloaded f.ab"));
    }

    [Fact]
    public void The_debug_listing_groups_the_objects_by_kind()
    {
        // AddRef makes this count 1 while the sprite stays at 0, so the listing must show the real
        // count beside each key. A kind with no objects still gets its heading, with 0.
        open("o.ab", ABObject.Type.Other).AddRef();
        open("s.ab", ABObject.Type.Sprite);

        string info = ABObject.s_getDebugInfo();

        Assert.StartsWith("all 2\n", info);
        Assert.Contains("sprite----------------- 1\ns.ab, 0\n", info);
        Assert.Contains("other----------------- 1\no.ab, 1\n", info);
        Assert.Contains("audio----------------- 0\n", info);
        Assert.Equal("o.ab\ns.ab\n", ABObject.s_getAllABInfo());
    }
}
