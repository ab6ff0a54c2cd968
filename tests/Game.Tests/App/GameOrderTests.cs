/*
 * Pins how GameOrder turns a category name into a renderer's sorting order. Each category has a
 * base number, and the object is placed above it either by its own fixed offset or by a slot
 * shared among objects with the same texture and material. Drawn builds a renderer, Order attaches
 * and sets up the component, and the tests read the resulting order. The slots are static state,
 * so they are reset before and after each test; otherwise the expected numbers would depend on
 * which tests ran earlier.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.App;

public class GameOrderTests : AppFixture
{
    public GameOrderTests() => GameOrder.ResetForTests();

    public override void Dispose()
    {
        GameOrder.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// One material for all drawn objects, so their texture_material keys differ by texture name
    /// alone.
    /// </summary>
    static readonly Material s_mat = new("mat");

    static SpriteRenderer Drawn(string name, string texture, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        var tex = new Texture(texture, 4, 4);
        sr.Sprite = new Sprite(texture, tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        sr.SharedMaterial = s_mat;
        return sr;
    }

    /// <summary>
    /// Adding the component already sets an order of 0, so the offset fields are filled in first
    /// and SetOrderType then works out the order from them.
    /// </summary>
    static GameOrder Order(SpriteRenderer sr, string category, bool useOffset, int offset = 0)
    {
        var g = sr.SceneObject.AddComponent<GameOrder>();
        g.m_useOffset = useOffset;
        g.m_offset = offset;
        g.SetOrderType(category);
        return g;
    }

    [Theory]
    [InlineData("bg", 0, -3200)]
    [InlineData("obj", 1, -2999)]
    [InlineData("bullet", 5, -2795)]
    [InlineData("effect", 0, -2500)]
    [InlineData("ui", 99, -1901)]
    [InlineData("text", 0, 0)]
    [InlineData("no such category", 3, 3)]
    [InlineData("-28", 0, 0)]
    public void A_fixed_slot_sits_in_the_categorys_band(string category, int offset, int expected)
    {
        // The order is the base plus the offset: bullet gives -2800 + 5 = -2795 and ui gives -2000
        // + 99 = -1901. Text and an unknown name count from 0, and "-28" ends at 0 as well.
        var sr = Drawn("o", "t");
        sr.SortingLayerName = "front";
        Order(sr, category, true, offset);
        Assert.Equal(expected, sr.SortingOrder);
        Assert.Equal("default", sr.SortingLayerName);
    }

    [Fact]
    public void A_new_component_sets_order_zero()
    {
        var sr = Drawn("o", "t");
        sr.SortingOrder = 77;
        var g = sr.SceneObject.AddComponent<GameOrder>();
        Assert.Equal(0, sr.SortingOrder);
        Assert.Equal("text", g.m_order);
    }

    [Fact]
    public void Shared_slots_follow_texture_and_material_pairs_up_to_98_per_category()
    {
        Assert.Equal(-2500, Order(Drawn("a", "t1"), "effect", false).m_debugOrder);
        Assert.Equal(-2499, Order(Drawn("b", "t2"), "effect", false).m_debugOrder);
        // This is a different Texture object with the same name t1, and it gets the first slot
        // again: the key goes by name, not by instance.
        Assert.Equal(-2500, Order(Drawn("c", "t1"), "effect", false).m_debugOrder);

        // p0 to p97 take -3000 to -2903 and fill the category. One more pair gets the base -3000
        // and an empty key, and from then on even p5, which was given -2995 before, gets the base.
        for (int i = 0; i < 98; i++) Assert.Equal(-3000 + i, Order(Drawn("o" + i, "p" + i), "obj", false).m_debugOrder);
        var late = Order(Drawn("late", "new pair"), "obj", false);
        Assert.Equal(-3000, late.m_debugOrder);
        Assert.Equal("", late.m_debugKey);
        Assert.Equal(-3000, Order(Drawn("again", "p5"), "obj", false).m_debugOrder);
        Assert.Contains("p97_mat", GameOrder.s_dump());
    }

    [Fact]
    public void Moving_under_another_parent_updates_the_order()
    {
        var sr = Drawn("o", "t1");
        var saved = sr.Sprite;
        sr.Sprite = null;
        var g = Order(sr, "bullet", false);
        // With no sprite there is no pair to look up, so the object sits at the base and uses up
        // no slot. That leaves slot 0 to t0 and slot 1, -2799, to t1 after the move.
        Assert.Equal(-2800, sr.SortingOrder);
        Order(Drawn("first", "t0"), "bullet", false);
        sr.Sprite = saved;
        var parent = new SceneObject("parent");
        sr.Transform.SetParent(parent.Transform);
        Host.Frame();
        Assert.Equal(-2799, sr.SortingOrder);
        Assert.Equal("t1_mat", g.m_debugKey);
    }

    [Fact]
    public void An_object_without_renderer_is_logged_and_left_alone()
    {
        var o = new SceneObject("plain");
        using var log = Log.Capture();
        o.AddComponent<GameOrder>();
        Assert.True(log.Contains(LogLevel.Error, "gameorder error plain"));
    }
}
