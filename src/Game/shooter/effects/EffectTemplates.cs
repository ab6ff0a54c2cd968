/*
 * Builds the particle trees that EffectManager loads and pools. Each coloured template calls
 * Explosion, which makes a sparks child and a glow child through the shared particles setup.
 * Nothing plays by itself: EffectManager.Play starts both systems and uses the longer Duration to
 * time the return to the pool.
 */
using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The explosion effects the boss's death plays: a burst of glowing sparks and a smoke puff in one colour,
/// each a particle system of the engine.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Passed to EffectInfo without the "Prefab/" prefix, which EffectManager adds when it loads
    /// the template; the same name is the pool key.
    /// </summary>
    public const string ExplosionCyan = "effects/explosion_cyan";
    public const string ExplosionBlue = "effects/explosion_blue";
    public const string ExplosionRed = "effects/explosion_red";
    public const string ExplosionYellow = "effects/explosion_yellow";

    [Template(EffectManager.PrefabFolder + ExplosionCyan)]
    static SceneObject BuildCyan(Transform parent) => Explosion(parent, "explosion_cyan", new Color(0.3f, 1f, 1f, 1f));

    [Template(EffectManager.PrefabFolder + ExplosionBlue)]
    static SceneObject BuildBlue(Transform parent) => Explosion(parent, "explosion_blue", new Color(0.35f, 0.55f, 1f, 1f));

    [Template(EffectManager.PrefabFolder + ExplosionRed)]
    static SceneObject BuildRed(Transform parent) => Explosion(parent, "explosion_red", new Color(1f, 0.35f, 0.25f, 1f));

    [Template(EffectManager.PrefabFolder + ExplosionYellow)]
    static SceneObject BuildYellow(Transform parent) => Explosion(parent, "explosion_yellow", new Color(1f, 0.9f, 0.3f, 1f));

    static SceneObject Explosion(Transform parent, string name, Color color)
    {
        var root = new SceneObject(name, parent);
        var sparks = new SceneObject("sparks", root.Transform);
        var pe = particles(sparks, "particle_spark", color);
        // The longer of the two durations, so EffectManager takes the instance back after 0.6 + 1
        // = 1.6 seconds. Raising a lifetime well beyond that would cut particles off.
        pe.Duration = 0.6f;
        pe.Lifetime = new Vector2(0.3f, 0.6f);
        pe.Speed = new Vector2(2f, 5f);
        pe.Size = new Vector2(0.15f, 0.35f);
        pe.SizeOverLife = new Vector2(1f, 0.2f);
        pe.Bursts.Add(new ParticleBurst(0, 24));
        var glow = new SceneObject("glow", root.Transform);
        var g = particles(glow, "particle_glow", color);
        g.Duration = 0.4f;
        g.Lifetime = new Vector2(0.3f, 0.4f);
        g.Speed = new Vector2(0f, 0.3f);
        g.Size = new Vector2(0.8f, 1.2f);
        // The glow swells as it fades, while the sparks shrink to a fifth of their size.
        g.SizeOverLife = new Vector2(0.6f, 1.6f);
        g.Bursts.Add(new ParticleBurst(0, 2));
        return root;
    }

    static ParticleEmitter particles(SceneObject obj, string image, Color color)
    {
        var pe = obj.AddComponent<ParticleEmitter>();
        pe.PlayOnAwake = false;
        pe.Loop = false;
        // No steady emission, so particles come only from the bursts that Explosion adds.
        pe.Rate = 0;
        pe.StartColor = color;
        // White at both ends, so only the opacity changes over a particle's life and the colour
        // comes from StartColor.
        pe.ColorOverLife = new Gradient((0, Color.White), (1, new Color(1, 1, 1, 0)));
        var h = obj.AddComponent<SpriteHelper>();
        h.m_allAtlasName = new[] { ShooterSprites.AtlasNebrix };
        h.m_allImageName = new[] { image };
        ShooterSprites.SetOrder(pe, GameOrderType.effect);
        return pe;
    }
}
