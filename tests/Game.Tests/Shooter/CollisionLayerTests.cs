/*
 * Checks the physics layer matrix on the real objects of the room rather than on layer numbers.
 * The constructor enters the room, plays two patterns and stores one collider per role under a
 * short name; the theories then look up the layers by name and ask Physics2D whether the pair is
 * ignored. No collision is simulated, so only the layer settings are covered.
 */
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>Which of the room's colliders can touch: only enemy bullets and the ship, and the ship's shots and the saucers.</summary>
public class CollisionLayerTests : ShooterFixture
{
    readonly Dictionary<string, Collider2D> m_colliders = new();

    public CollisionLayerTests()
    {
        var room = EnterRoom().Transform;
        // A wrong path throws here, in the constructor, and so fails every test of the class.
        Collider2D at(string path) => room.Find(path)!.SceneObject.GetComponent<Collider2D>()!;
        var p = Pattern(Emitter_type.life_single, Bullet_type.single);
        var q = Pattern(Emitter_type.life_multi, Bullet_type.single);
        // Play has to come first: it creates the emitter components read below and fills the pool
        // that Alloc draws from.
        Play(p, q);
        // The collider sits on the bullet's first child, not on its root object.
        m_colliders["bullet"] = p.m_bulletFactory.Alloc()!.Transform.GetChild(0).SceneObject.GetComponent<Collider2D>()!;
        m_colliders["saucer"] = p.m_emitterComponent!.SceneObject.GetComponent<Collider2D>()!;
        m_colliders["saucers"] = q.m_emitterComponent!.SceneObject.GetComponent<Collider2D>()!;
        m_colliders["ship"] = at("player");
        m_colliders["graze"] = at("player/cadan");
        m_colliders["shot"] = at("player/p/shoot/m1/body");
    }

    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "bullet", "ship", true },
        { "bullet", "graze", true },
        { "shot", "saucer", true },
        { "shot", "saucers", true },
        { "saucer", "ship", false },
        { "saucers", "graze", false },
        { "shot", "ship", false },
        { "shot", "graze", false },
        { "shot", "bullet", false },
        { "bullet", "saucer", false },
        { "bullet", "bullet", false },
        { "shot", "shot", false },
        { "saucer", "saucers", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Only_bullets_and_ship_and_shots_and_saucers_meet(string a, string b, bool meet)
    {
        // The query answers whether the layers ignore each other, hence the negation.
        Assert.Equal(meet, !Physics2D.GetIgnoreLayerCollision(m_colliders[a].SceneObject.Layer, m_colliders[b].SceneObject.Layer));
    }

    [Theory]
    [InlineData("bullet")]
    [InlineData("ship")]
    [InlineData("shot")]
    [InlineData("saucer")]
    public void The_shooter_keeps_away_from_the_default_and_ui_layers(string name)
    {
        int layer = m_colliders[name].SceneObject.Layer;
        // Layer 0 is the default layer.
        Assert.True(Physics2D.GetIgnoreLayerCollision(layer, 0));
        Assert.True(Physics2D.GetIgnoreLayerCollision(layer, World.Current.NameToLayer(GameScene.LayerUI)));
    }
}
