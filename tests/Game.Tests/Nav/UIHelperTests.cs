/*
 * Checks the small helpers screens rely on: named input locks, off-screen tests, version parsing,
 * coin counts, item names and button looks. The constructor builds the game scene and runs a
 * frame, then keeps the canvas raycaster, whose Enabled flag shows whether input is locked. Locks
 * are held in static state shared by the ui and all variants of the calls, and a new host clears
 * them. The remaining tests are mostly tables of limits that fix where a result changes.
 */
using System.Numerics;
using Game.Tests.App;
using Nebrix.Engine;

namespace Game.Tests.Nav;

/// <summary>Input locks on the game scene's canvas, off-screen tests, versions and lookups.</summary>
public sealed class UIHelperTests : AppFixture
{
    readonly GraphicRaycaster _raycaster;

    public UIHelperTests()
    {
        BuildScene();
        Host.Frame();
        _raycaster = global::Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<GraphicRaycaster>()!;
    }

    [Fact]
    public void Input_comes_back_only_when_the_last_lock_is_released()
    {
        Helper.Disable_ui_event("countdown");
        Helper.Disable_all_event("coinmin");
        Assert.False(_raycaster.Enabled);
        // Both kinds of lock land in one list, in the order taken, and each name is followed by a
        // comma and a space, the last one included.
        Assert.Equal("countdown, coinmin, ", Helper.Dump_ui_event());

        Helper.Enable_ui_event("countdown");
        Assert.False(_raycaster.Enabled);
        // A name that is not held releases nothing as long as another lock remains.
        Helper.Enable_ui_event("never");
        Assert.False(_raycaster.Enabled);
        Helper.Enable_all_event("coinmin");
        Assert.True(_raycaster.Enabled);

        // Releasing a lock nobody took, with none held, switches input on.
        _raycaster.Enabled = false;
        Helper.Enable_ui_event("never");
        Assert.True(_raycaster.Enabled);
    }

    [Fact]
    public void A_new_scene_starts_without_the_locks_of_the_last_one()
    {
        Helper.Disable_ui_event("bossdie");
        Assert.True(Helper.IsUILocked("bossdie"));
        // Creating a host is enough to drop the old locks; no scene has to be built on it.
        _ = new HeadlessHost();
        Assert.False(Helper.IsUILocked("bossdie"));
        Assert.Equal("", Helper.Dump_ui_event());
    }

    /// <summary>
    /// With a margin of 100, x = -100 still counts as inside and -100.5 does not. At the top the
    /// limit is 1434, which is 1334 plus the margin.
    /// </summary>
    [Theory]
    [InlineData(-100f, 500f, false)]   // exactly at -delta
    [InlineData(-100.5f, 500f, true)]
    [InlineData(375f, 1434f, false)]
    [InlineData(375f, 1434.5f, true)]
    [InlineData(850.5f, 0f, true)]
    public void Off_screen_tests_are_strict_at_the_margin(float x, float y, bool outside)
    {
        var cam = Helper.GetGameCamera()!;
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, 0));
        Assert.Equal(outside, Helper.IsOutside_game2d(world, 100));
    }

    /// <summary>
    /// The number is major * 10000 + minor * 100 + patch, so 1.10.5 gives 10000 + 1000 + 5 = 11005
    /// and 1.100.0 gives the same 20000 as 2.0.0. Text with only two parts, or a part too large for
    /// an int, gives 0.
    /// </summary>
    [Theory]
    [InlineData("v1.10.5-beta", 11005)]
    [InlineData("2.0.0", 20000)]
    [InlineData("1.100.0", 20000)]
    [InlineData("1.2", 0)]
    [InlineData("99999999999.1.1", 0)]
    public void Version_numbers_take_the_first_three_part_version_anywhere(string text, int n) =>
        Assert.Equal(n, Helper.GetAppVersion_n(text));

    /// <summary>
    /// The patch number is ignored, so 1.2.9 fits 1.2.0; a different major or minor does not.
    /// </summary>
    [Theory]
    [InlineData("1.2.9", "1.2.0", true)]
    [InlineData("1.3.0", "1.2.0", false)]
    [InlineData("2.2.0", "1.2.0", false)]
    public void Versions_match_on_major_and_minor(string local, string server, bool ok) =>
        Assert.Equal(ok, Helper.CheckAppVersion(Helper.GetAppVersion(local)!.Value, Helper.GetAppVersion(server)!.Value));

    /// <summary>
    /// Zero gives no coins, and the steps at 1000, 50000 and 100000 include their lower limit. The
    /// change from 10 to 15 lies somewhere between 1000 and 49999 and is not fixed here.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 5)]
    [InlineData(1000, 10)]
    [InlineData(49999, 15)]
    [InlineData(50000, 20)]
    [InlineData(99999, 20)]
    [InlineData(100000, 25)]
    public void Coin_bursts_grow_with_the_amount(int amount, int coins) => Assert.Equal(coins, global::Tools.Widget.GetCoinCount(amount));

    [Fact]
    public void Item_names_match_in_any_case_and_an_unknown_name_is_none()
    {
        Assert.Equal(ItemType.item_coin, Helper_item.StrToItemType("ITEM_COIN"));
        using var log = Log.Capture();
        Assert.Equal(ItemType.none, Helper_item.StrToItemType("Gold"));
        // The log shows "gold" for "Gold": the name is put in lower case before the lookup, which
        // is also why ITEM_COIN matches.
        Assert.True(log.Contains(LogLevel.Error, "bad strkey gold"));
    }

    [Fact]
    public void Button_looks_switch_tagged_parts_and_the_last_step_wins()
    {
        var btn = new SceneObject("btn");
        SceneObject part(string name, params ComponentHelper.TagType[] tags)
        {
            var o = new SceneObject(name, btn.Transform);
            o.AddComponent<ComponentHelper>().m_tags = tags;
            return o;
        }
        var on = part("on", ComponentHelper.TagType.enable);
        var off = part("off", ComponentHelper.TagType.disable);
        var both = part("both", ComponentHelper.TagType.enable, ComponentHelper.TagType.disable);

        Helper.Disable_btn(btn.Transform);
        // The part with both tags shows the order of steps. Disabling hides the enable parts and
        // then shows the disable parts, so it ends on; enabling shows the enable parts and then
        // hides the disable parts, so it ends off.
        Assert.Equal((false, true, true), (on.ActiveSelf, off.ActiveSelf, both.ActiveSelf));
        Helper.Enable_btn(btn.Transform);
        Assert.Equal((true, false, false), (on.ActiveSelf, off.ActiveSelf, both.ActiveSelf));
    }
}
