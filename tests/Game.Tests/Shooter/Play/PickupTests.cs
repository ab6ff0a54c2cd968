/*
 * Steers the pickup spawner through its own records. Each kind has an itemInfo with its live
 * pickups and the frame of its next wave; the tests set that frame low to force a wave, or to
 * int.MaxValue to keep waves away. Some pickups are taken from the cache by hand and added to the
 * live list, so their place, direction and speed are known. Host.Step then runs the real drift,
 * absorption and removal.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>Pickup waves, drift, absorption by the ship and removal.</summary>
public class PickupTests : PlayFixture
{
    static ItemBehaviour.itemInfo info(ItemBehaviour.ItemType t) => Items.m_allItems[t];
    static int live(ItemBehaviour.ItemType t) => info(t).m_allObjsInfo.Count;

    /// <summary>
    /// The windows match 0.8 to 1.2 times 1500, 300 and 200 frames with the upper end left out: 0.8
    /// x 200 = 160 and 1.2 x 200 - 1 = 239.
    /// </summary>
    [Theory]
    [InlineData(ItemBehaviour.ItemType.heart, 1200, 1799, 1)]
    [InlineData(ItemBehaviour.ItemType.speedup, 240, 359, 2)]
    [InlineData(ItemBehaviour.ItemType.score, 160, 239, 10)]
    public void The_first_wave_of_each_kind_comes_in_its_window_with_its_count(ItemBehaviour.ItemType kind, int from, int to, int count)
    {
        // The start frame is drawn at random, so several seeds are tried against the window.
        for (int randomSeed = 0; randomSeed < 20; randomSeed++)
        {
            Rand.Reseed(randomSeed);
            Items.ResetTime();
            Assert.InRange(info(kind).m_nextCreateFrame, from, to);
        }
        Items.ResetTime();
        int first = info(kind).m_nextCreateFrame;
        // Has to be set before PlayEmpty, which already runs the frame that creates the wave.
        info(kind).m_nextCreateFrame = 1;
        PlayEmpty();
        Assert.Equal(count, live(kind));
        Assert.All(info(kind).m_allObjsInfo, o => Assert.True(o.m_gameObject.ActiveSelf));
        // The next wave 0.8 to 1.2 intervals later.
        Assert.InRange(info(kind).m_nextCreateFrame - 1, (int)(0.8f * info(kind).m_interval), (int)(1.2f * info(kind).m_interval) - 1);
        Assert.True(first > 0);
    }

    [Fact]
    public void A_pickup_in_the_absorb_radius_flies_to_the_ship_and_is_credited_once()
    {
        PlayEmpty();
        PlaceShip(0.5f, 0.3f);
        Assert.True(Ship.m_absorbItemRadius > 0.3f);
        var template = Items.Transform.Find("score")!.GetChild(0);
        var obj = global::Tools.EngineExt.CreateFromCache(template)!;
        obj.Transform.Position = Ship.Transform.Position + new Vector3(Ship.m_absorbItemRadius - 0.05f, 0, 0);
        // The pickup lies to the right of the ship and drifts further right, so only absorption
        // can bring it to the ship.
        var o = new ItemBehaviour.itemObjInfo { m_gameObject = obj, m_dir = Vector3.UnitX, m_speed = 0.02f };
        info(ItemBehaviour.ItemType.score).m_allObjsInfo.Add(o);
        // Without this a wave could add score pickups of its own and spoil the counts below.
        foreach (var i in Items.m_allItems.Values) i.m_nextCreateFrame = int.MaxValue;

        Host.Step();
        Assert.True(o.m_isAbsorb);
        int steps = 0;
        while (live(ItemBehaviour.ItemType.score) > 0 && steps < 100) { Host.Step(); steps++; }
        Assert.Equal(1, Ship.m_score);
        Assert.Equal("1", HudText("score"));
        Assert.False(obj.ActiveSelf);
        // Extra steps after the pickup is gone, to show that the score is not credited again.
        Host.Step(10);
        Assert.Equal(1, Ship.m_score);
        // The spent pickup is the next one handed out.
        Assert.Same(obj, global::Tools.EngineExt.CreateFromCache(template));
    }

    [Fact]
    public void A_drifting_pickup_is_removed_off_screen_only_after_its_first_801_steps()
    {
        PlayEmpty();
        foreach (var i in Items.m_allItems.Values) i.m_nextCreateFrame = int.MaxValue;
        // Far below the field, so the ship cannot absorb the pickup.
        Ship.Transform.Position = new Vector3(0, -1000, 0);
        var obj = global::Tools.EngineExt.CreateFromCache(Items.Transform.Find("heart")!.GetChild(0))!;
        // Off screen from the start and drifting slowly further out, so only its step count keeps
        // it alive: it is still there after 801 steps and gone after the next.
        obj.Transform.Position = new Vector3(-100, 0, 0);
        var o = new ItemBehaviour.itemObjInfo { m_gameObject = obj, m_dir = -Vector3.UnitX, m_speed = 0.0001f };
        info(ItemBehaviour.ItemType.heart).m_allObjsInfo.Add(o);
        Host.Step(801);
        Assert.Equal(1, live(ItemBehaviour.ItemType.heart));
        Host.Step();
        Assert.Equal(0, live(ItemBehaviour.ItemType.heart));
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void After_180_seconds_on_the_clock_no_wave_spawns_and_clean_up_removes_all()
    {
        PlayEmpty();
        Mgr.StartUpdate(false, 180);
        // Each kind is overdue, so only the clock at 180 seconds can hold the waves back. Once the
        // clock is set to 0 below, the same step count would be enough and one step brings the
        // score wave.
        foreach (var i in Items.m_allItems.Values) i.m_nextCreateFrame = 0;
        Host.Step(5);
        Assert.All(Items.m_allItems.Keys, k => Assert.Equal(0, live(k)));

        Mgr.StartUpdate(true, 0);
        Host.Step();
        Assert.Equal(10, live(ItemBehaviour.ItemType.score));
        // The objects are copied out first, because the clean-up empties the live list and they
        // could not be checked afterwards.
        var objs = info(ItemBehaviour.ItemType.score).m_allObjsInfo.Select(o => o.m_gameObject).ToList();
        Logic.CleanAll(false);
        // CleanAll(false) leaves the pickups alone; only the call with true removes them.
        Assert.Equal(10, live(ItemBehaviour.ItemType.score));
        Logic.CleanAll(true);
        Assert.All(Items.m_allItems.Keys, k => Assert.Equal(0, live(k)));
        Assert.All(objs, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Pickups_hold_still_while_paused_and_start_just_outside_the_sides()
    {
        PlayEmpty();
        foreach (var i in Items.m_allItems.Values) i.m_nextCreateFrame = 0;
        Host.Step();
        var all = Items.m_allItems.Values.SelectMany(i => i.m_allObjsInfo).ToList();
        // One heart, two speedups and ten scores, one wave of each kind.
        Assert.Equal(13, all.Count);
        Assert.All(all, o =>
        {
            var n = NebrixCoord.Game2Nebrix(o.m_gameObject.Transform.Position);
            Assert.True(n.X <= 0.01f || n.X >= 0.99f, n.ToString());
            Assert.Equal(1f, o.m_dir.Length(), 3);
        });
        Logic.m_status = NebrixLogic.EStatus.levelPause;
        var at = all.Select(o => o.m_gameObject.Transform.Position).ToList();
        int frame = Items.m_updateFrame;
        Host.Step(20);
        Assert.Equal(at, all.Select(o => o.m_gameObject.Transform.Position));
        // The spawner's frame count stands still too, so a pause does not bring the next wave
        // closer.
        Assert.Equal(frame, Items.m_updateFrame);
    }
}
