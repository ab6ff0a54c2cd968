/*
 * Pins how ComponentHelper keeps saved values, callbacks, layers and tags for a scene object, and
 * how a collider's kind sets the object's depth. The helper methods are static and take the object
 * they work on. Reading a value that was not saved leaves the object without a ComponentHelper
 * component, while SetLayer puts one on it. The tests drive their objects with SetActive, Destroy
 * and Host.Frame, then read back the log, the layer or the position.
 */
using Nebrix.Engine;

namespace Game.Tests.App;

public class ComponentHelperTests : AppFixture
{
    [Fact]
    public void Reads_never_add_the_component_and_the_kinds_do_not_mix()
    {
        var o = new SceneObject("o");
        Assert.Equal(7, ComponentHelper.GetSavedInt(o, "id", 7));
        Assert.False(ComponentHelper.HasSavedInt(o, "id"));
        Assert.Null(o.GetComponent<ComponentHelper>());

        // Int and string share the key "id", so a store common to the kinds would lose the 3 or
        // let the float read find something other than its fallback of -1.
        ComponentHelper.SetSavedInt(o, "id", 3);
        ComponentHelper.SetSavedString(o, "id", "x");
        Assert.Equal(3, ComponentHelper.GetSavedInt(o, "id", 0));
        Assert.Equal("x", ComponentHelper.GetSavedString(o, "id", ""));
        Assert.Equal(-1f, ComponentHelper.GetSavedFloat(o, "id", -1f));
        Assert.False(ComponentHelper.HasSavedObject(o, "id"));
        ComponentHelper.RemoveSavedString(o, "id");
        Assert.False(ComponentHelper.HasSavedString(o, "id"));
        Assert.True(ComponentHelper.HasSavedInt(o, "id"));
    }

    [Fact]
    public void Callbacks_run_in_order_and_reset_replaces_them()
    {
        var o = new SceneObject("o");
        var log = new List<string>();
        // The object is already active, yet adding a callback logs nothing by itself. The true
        // passed with e3 drops e1 and e2, so switching the object back on logs e3 alone.
        ComponentHelper.AddOnEnable(o, () => log.Add("e1"), false);
        ComponentHelper.AddOnEnable(o, () => log.Add("e2"), false);
        ComponentHelper.AddOnEnable(o, () => log.Add("e3"), true);
        ComponentHelper.AddOnDisable(o, () => log.Add("off"), false);
        ComponentHelper.AddOnDestroy(o, () => log.Add("d1"));
        ComponentHelper.AddOnDestroy(o, () => log.Add("d2"));
        o.SetActive(false);
        o.SetActive(true);
        // Destroying an active object disables it first, hence the second "off" ahead of d1 and
        // d2.
        SceneObject.Destroy(o);
        Host.Frame();
        Assert.Equal(new[] { "off", "e3", "off", "d1", "d2" }, log);
    }

    [Theory]
    [InlineData("none", 0)]
    [InlineData("", 0)]
    [InlineData("2dEnemy", 9)]
    [InlineData("no such layer", 0)]
    public void SetLayer_changes_the_layer_only_for_a_named_one(string name, int expected)
    {
        Host.World.LayerNames[9] = "2dEnemy";
        var o = new SceneObject("o");
        var child = new SceneObject("child", o.Transform);
        // The name is looked up in the layer table: "2dEnemy" gives slot 9, the other names leave
        // the layer at 0. m_layer keeps the given name even when nothing matched.
        ComponentHelper.SetLayer(o, name);
        Assert.Equal(expected, o.Layer);
        Assert.Equal(0, child.Layer);
        Assert.Equal(name, o.GetComponent<ComponentHelper>()!.m_layer);
    }

    [Fact]
    public void Tags_are_found_below_the_object_inactive_ones_only_when_asked()
    {
        var button = new SceneObject("btn");
        var on = new SceneObject("on", button.Transform);
        var off = new SceneObject("off", button.Transform);
        on.AddComponent<ComponentHelper>().m_tags = new[] { ComponentHelper.TagType.enable };
        off.AddComponent<ComponentHelper>().m_tags = new[] { ComponentHelper.TagType.disable };
        off.SetActive(false);
        Assert.True(ComponentHelper.HasTag(on, ComponentHelper.TagType.enable));
        Assert.False(ComponentHelper.HasTag(button, ComponentHelper.TagType.enable));
        Assert.Empty(ComponentHelper.GetChildByTags(button, ComponentHelper.TagType.disable, false));
        Assert.Equal(new[] { off }, ComponentHelper.GetChildByTags(button, ComponentHelper.TagType.disable, true));
    }

    [Theory]
    [InlineData(ColliderType.bg, 0f)]
    [InlineData(ColliderType.menu, -0.5f)]
    public void A_collider_kind_sets_the_depth(ColliderType type, float z)
    {
        var o = new SceneObject("c") { };
        o.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        o.SetActive(false);
        // Added while the object is inactive, so the kind is set before the object is switched on.
        // Only z then changes: 3 becomes 0 for bg and -0.5 for menu.
        o.AddComponent<ColliderBehavior>().colliderType = type;
        o.SetActive(true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, z), o.Transform.Position, new Vec3Near());
    }

    sealed class Vec3Near : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code,
        /// which a constant guarantees.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
