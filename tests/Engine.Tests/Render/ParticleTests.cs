/*
 * Checks ParticleEmitter in a headless scene: emission by rate and burst, particle lifetime, the
 * end of a cycle, looping, drawing and material ownership. Some tests step an emitter directly
 * with Simulate, which gives exact times, while others run whole host frames so that activation
 * and rendering take part. IsEmitting and IsPlaying are checked apart, because an emitter goes on
 * playing until its last particle has died.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Render;

public class ParticleTests
{
    /// <summary>
    /// The lifetime range has equal ends, so every particle lives exactly as long as asked and the
    /// counts do not depend on chance.
    /// </summary>
    static ParticleEmitter Emitter(float duration, bool loop, float rate, float life)
    {
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
        e.Duration = duration; e.Loop = loop; e.Rate = rate; e.Lifetime = new Vector2(life, life);
        e.PlayOnAwake = false;
        return e;
    }

    [Fact]
    public void BurstsRateLifetimeAndEnd()
    {
        var host = new HeadlessHost();
        var e = Emitter(1f, false, 10, 0.5f);
        e.Bursts.Add(new ParticleBurst(0, 20));
        e.Play();
        Assert.True(e.IsPlaying);
        e.Simulate(0.1f);
        Assert.Equal(21, e.ParticleCount); // the burst and a tenth of a second at 10 a second
        e.Simulate(0.45f);
        Assert.Equal(4, e.ParticleCount);  // the burst has died (0.55 s old); the 4 born in the last half second live
        e.Simulate(0.5f);                  // 1.05 s: the cycle ended, no new particles
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        // The step of 0.6 s is longer than the 0.5 s lifetime, so whatever was alive at the end of
        // the cycle is gone after it.
        e.Simulate(0.6f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void LoopStopClearAndDrawing()
    {
        var host = new HeadlessHost();
        var rec = new RecordingRenderer();
        host.Renderer = rec;
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        // A lifetime of 2 s outlasts the one second simulated below, so nothing dies and 20 a
        // second gives about 20 particles. The range 19 to 21 allows for rounding across frames.
        var e = Emitter(0.5f, true, 20, 2f);
        e.ColorOverLife = new Gradient((0, Color.White), (1, new Color(1, 1, 1, 0)));
        var sheet = Texture.Solid("sheet", 16, 8, Color.White);
        e.TextureSheet = true;
        e.SetSprite(1, new Sprite("s1", sheet, new Rect(8, 0, 8, 8), new Vector2(0.5f, 0.5f)));
        e.SetSprite(0, new Sprite("s0", sheet, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f)));
        e.Play();
        host.Frame(60); // one second: two cycles of 0.5 s
        Assert.True(e.IsEmitting);
        Assert.InRange(e.ParticleCount, 19, 21);
        var quads = rec.Last.Commands.Where(c => c.Source == e.SceneObject).ToList();
        Assert.Equal(e.ParticleCount, quads.Count);
        // Alpha falls from 1 to 0 over 2 s, so the oldest particle, about 1 s old, is near 0.5;
        // the bound of 0.4 leaves some slack.
        Assert.All(quads, q => { Assert.Same(sheet, q.Texture); Assert.InRange(q.Color.A, 0.4f, 1f); });
        e.Stop();
        host.Frame(10);
        int left = e.ParticleCount;
        Assert.True(left > 0 && !e.IsEmitting);
        e.Clear();
        host.Frame();
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenActivated()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("fx");
        // Switching the object off first delays the awake step, so the duration and burst are in
        // place before the emitter starts.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.Duration = 2;
        e.Bursts.Add(new ParticleBurst(0, 5));
        Assert.False(e.IsPlaying);
        o.SetActive(true);
        Assert.True(e.IsPlaying);
        host.Frame();
        Assert.Equal(5, e.ParticleCount); // the burst (10 a second makes none in one frame)
    }
}

public class ParticleMaterialTests
{
    [Fact]
    public void EmittersHaveTheirOwnMaterialAndCopiesShareTheTemplates()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<ParticleEmitter>();
        var b = new SceneObject("b").AddComponent<ParticleEmitter>();
        var tex = Texture.Solid("t", 4, 4, Color.White);
        a.SharedMaterial.MainTexture = tex;
        Assert.Null(b.SharedMaterial.MainTexture);
        Assert.Null(Material.SpriteDefault.MainTexture);
        var copy = SceneObject.Instantiate(a.SceneObject).GetComponent<ParticleEmitter>()!;
        // The copy holds the same material instance as its template, so a change made through
        // either one's SharedMaterial shows on both.
        Assert.Same(a.SharedMaterial, copy.SharedMaterial);
    }
}
