/*
 * Builds the one-shot effects for menus and games. Make picks a recipe by the last part of the
 * path, builds it from Synth voices through the helpers Layer, Arp, Explosion, Firework and Moo,
 * then fades and normalises the result. Noise layers draw from a generator seeded from the path
 * text. Formant, a resonator with memory, shapes the moo here and the sung syllables in Voice,
 * which also borrows StableHash for its seeds.
 */
using Nebrix.AssetGen.Gfx;
using static Nebrix.AssetGen.Audio.Synth;

namespace Nebrix.AssetGen.Audio;

/// <summary>One-shot effects, each a few short synthesised layers.</summary>
public static class Sfx
{
    static float[] Cat(params float[][] parts)
    {
        var o = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(o, at); at += p.Length; }
        return o;
    }

    /// <summary>
    /// Start times are in seconds and the total length is fixed, so whatever runs past dur is
    /// dropped by Mix. The click relies on this: its 0.12 s hat is cut to 0.08 s.
    /// </summary>
    static float[] Layer(float dur, params (float[] sig, float at, float gain)[] parts)
    {
        var o = new float[N(dur)];
        foreach (var (sig, at, gain) in parts) Mix(o, sig, N(at), gain);
        return o;
    }

    /// <summary>
    /// Notes start gap seconds apart and ring for len, so they overlap when len is longer. For
    /// "win", five notes at 0.09 s with 0.6 s each give a 1.05 s buffer whose last note starts at
    /// 0.36 s.
    /// </summary>
    static float[] Arp(float[] notes, float gap, float len, float ratio = 2f, float index = 2f)
    {
        var o = new float[N(gap * notes.Length + len)];
        for (int i = 0; i < notes.Length; i++) Mix(o, Bell(Midi(notes[i]), len, ratio, index, 4f), N(i * gap), 1f);
        return o;
    }

    static float[] Explosion(Rng rng, float dur, float low)
    {
        // Dividing the decay by dur makes the rumble fall to about 4% at its end whatever the
        // length. The t * 300 ramp opens it over 3 ms to avoid a click.
        var body = Noise(rng, dur, low, t => MathF.Exp(-t * 3.2f / dur) * Math.Min(1f, t * 300f));
        // The thump drops from 120 Hz towards 40 Hz and ends before the rumble does.
        var thump = Sweep(dur * 0.6f, t => 40f + 80f * MathF.Exp(-t * 10f), t => MathF.Exp(-t * 6f));
        return Layer(dur, (body, 0, 1f), (thump, 0, 0.9f));
    }

    public static float[] Make(string path)
    {
        var rng = new Rng((uint)(path.GetHashCode(StringComparison.Ordinal) == 0 ? 1 : StableHash(path)));
        // Only the text after the last slash selects the recipe, so "action/fanpai" and a bare
        // "click" both work.
        string name = path[(path.LastIndexOf('/') + 1)..];
        // Sweep slopes are in Hz per second, so a longer sweep also travels further: closeUI goes
        // from 1100 to 500 Hz in 0.2 s. Envelopes of the form sin(πt / length) repeat the sweep's
        // own length and must change with it, or the sound no longer closes at zero. A name
        // without a recipe throws.
        float[] o = name switch
        {
            "click" => Layer(0.08f, (Sweep(0.06f, t => 1800f - t * 9000f, t => MathF.Exp(-t * 70f)), 0, 1f), (Hat(rng, 0.5f, 120f), 0, 0.4f)),
            "openUI" => Sweep(0.22f, t => 420f + t * 2600f, t => MathF.Sin(MathF.PI * t / 0.22f), 0.6f),
            "closeUI" => Sweep(0.2f, t => 1100f - t * 3000f, t => MathF.Sin(MathF.PI * t / 0.2f), 0.6f),
            "win" => Arp([72, 76, 79, 84, 88], 0.09f, 0.6f),
            "fail" => Arp([67, 63, 60, 55], 0.14f, 0.5f, 1f, 1.2f),
            "coinsCollider" => Layer(0.5f, (Bell(Midi(88), 0.4f, 3.5f, 1.5f, 7f), 0, 1f), (Bell(Midi(93), 0.4f, 3.5f, 1.5f, 7f), 0.06f, 0.8f)),
            "gold" => Layer(0.35f, (Bell(Midi(91), 0.3f, 3.5f, 1.2f, 9f), 0, 1f), (Bell(Midi(96), 0.25f, 3.5f, 1f, 9f), 0.05f, 0.7f)),
            "selectLevel" => Layer(0.35f, (Bell(Midi(79), 0.3f, 2f, 2f, 8f), 0, 1f), (Bell(Midi(86), 0.3f, 2f, 2f, 8f), 0.07f, 0.8f)),
            "dataIncrease" => Arp([76, 79, 83, 86, 88, 91], 0.045f, 0.2f, 3f, 1f),
            "shrink" => Sweep(0.3f, t => 900f * MathF.Exp(-t * 6f) + 120f, t => MathF.Exp(-t * 6f), 1.2f),
            "decEnergy" => Sweep(0.3f, t => 300f - t * 500f, t => MathF.Exp(-t * 7f), 2.5f),
            "text_print" => Layer(0.05f, (Hat(rng, 1f, 150f), 0, 0.8f), (Sweep(0.02f, _ => 2400f, t => MathF.Exp(-t * 200f)), 0, 0.4f)),
            "firework" => Firework(rng),
            "cow1" or "cow2" or "cow3" => Moo(name[^1] - '0'),
            "gameStart" => Arp([60, 64, 67, 72, 76, 79], 0.08f, 0.5f),
            "gameWin" => Layer(1.4f, (Arp([72, 76, 79], 0.1f, 0.5f), 0, 1f), (Arp([84, 88, 91, 96], 0.08f, 0.8f), 0.35f, 0.9f)),
            "gameLose" => Arp([64, 62, 60, 59, 55], 0.16f, 0.6f, 1f, 1f),
            "game_timeout1" => Layer(0.25f, (Bell(Midi(84), 0.15f, 1f, 0.5f, 15f), 0, 1f)),
            "game_timeout2" => Layer(0.6f, (Sweep(0.12f, _ => 1320f, t => 1f), 0, 0.6f), (Sweep(0.12f, _ => 1320f, t => 1f), 0.2f, 0.6f), (Sweep(0.12f, _ => 1320f, t => 1f), 0.4f, 0.6f)),
            "jdbp_bipai" => Layer(0.6f, (Noise(rng, 0.25f, 0.2f, t => MathF.Sin(MathF.PI * t / 0.25f)), 0, 0.8f), (Kick(), 0.22f, 0.8f), (Bell(Midi(76), 0.3f, 1.4f, 3f, 6f), 0.22f, 0.5f)),
            "fanpai" => Noise(rng, 0.12f, 0.45f, t => MathF.Sin(MathF.PI * t / 0.12f) * MathF.Sin(MathF.PI * t / 0.12f)),
            "bossDie" => Layer(2.2f, (Explosion(rng, 1.6f, 0.08f), 0, 1f), (Explosion(rng, 1.2f, 0.15f), 0.35f, 0.7f), (Explosion(rng, 1.0f, 0.25f), 0.7f, 0.5f)),
            "ufo_explosion" => Explosion(rng, 1.3f, 0.12f),
            "hit1" => Layer(0.12f, (Noise(rng, 0.1f, 0.5f, t => MathF.Exp(-t * 40f)), 0, 0.8f), (Sweep(0.08f, t => 900f - t * 6000f, t => MathF.Exp(-t * 40f)), 0, 0.5f)),
            "hit2" => Layer(0.12f, (Noise(rng, 0.1f, 0.35f, t => MathF.Exp(-t * 35f)), 0, 0.8f), (Sweep(0.08f, t => 650f - t * 4000f, t => MathF.Exp(-t * 40f)), 0, 0.5f)),
            "hit3" => Layer(0.12f, (Noise(rng, 0.1f, 0.7f, t => MathF.Exp(-t * 45f)), 0, 0.7f), (Sweep(0.08f, t => 1200f - t * 8000f, t => MathF.Exp(-t * 45f)), 0, 0.5f)),
            "emitMulti" => Layer(0.25f, (Sweep(0.18f, t => 1400f * MathF.Exp(-t * 14f) + 200f, t => MathF.Exp(-t * 14f), 1.5f), 0, 1f), (Hat(rng, 0.6f, 40f), 0, 0.3f)),
            "minusHeart" => Layer(0.7f, (Sweep(0.5f, t => 520f - t * 500f, t => MathF.Exp(-t * 4f), 1.2f), 0, 0.9f), (Noise(rng, 0.2f, 0.3f, t => MathF.Exp(-t * 20f)), 0, 0.5f)),
            "addHeart" => Arp([79, 83, 86, 91], 0.06f, 0.35f, 3f, 1.2f),
            "ufo" => Sweep(1.6f, t => 300f + 90f * MathF.Sin(MathF.PI * 2 * 6f * t) + t * 120f, t => Math.Min(1f, t * 6f) * Math.Min(1f, (1.6f - t) * 3f) * 0.8f, 1.4f),
            _ => throw new InvalidOperationException("no sound for " + path),
        };
        // Fading comes before normalising, so the peak is measured on what is actually kept.
        Fade(o);
        Normalize(o, name is "text_print" or "click" ? 0.6f : 0.8f);
        return o;
    }

    /// <summary>
    /// FNV-1a over the characters, relying on 32-bit wrap-around. It gives the same value in each
    /// run, which string.GetHashCode does not promise, so noise seeds stay repeatable. Zero is
    /// mapped to 1 and so never returned.
    /// </summary>
    public static uint StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h == 0 ? 1 : h;
    }

    /// <summary>
    /// A rising whistle for 0.5 s, the burst, then 14 crackles scattered from 0.6 s on. Crackles
    /// that overrun the 1.6 s buffer are cut by Mix.
    /// </summary>
    static float[] Firework(Rng rng)
    {
        var o = new float[N(1.6f)];
        Mix(o, Sweep(0.5f, t => 400f + t * 1800f, t => 0.25f * Math.Min(1f, t * 8f)), 0, 1f);
        Mix(o, Noise(rng, 0.6f, 0.4f, t => MathF.Exp(-t * 7f)), N(0.5f), 1f);
        for (int i = 0; i < 14; i++)
            Mix(o, Hat(rng, 0.6f, 70f), N(0.6f + rng.Next() * 0.9f), 0.6f);
        return o;
    }

    /// <summary>A cartoon moo: a buzzy low tone whose pitch rises and falls, shaped by two formants.</summary>
    static float[] Moo(int n)
    {
        // A higher n is longer and higher: 0.85 s at 113 Hz for 1, 1.15 s at 149 Hz for 3.
        float dur = 0.7f + n * 0.15f, f0 = 95f + n * 18f;
        var o = new float[N(dur)];
        var f1 = new Formant(500f); var f2 = new Formant(900f);
        float ph = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate, u = t / dur;
            // Pitch arches to about 1.3 times the base midway and ends at 0.9 times.
            float f = f0 * (1f + 0.35f * MathF.Sin(MathF.PI * u) - 0.1f * u);
            // Phase is summed in cycles, so the changing pitch causes no jumps; its fractional
            // part gives the sawtooth.
            ph += f / Rate;
            float saw = 2f * (ph - MathF.Floor(ph)) - 1f;
            // The first formant opens from 350 to 700 Hz a third of the way in, closes by two
            // thirds and then stays, like a mouth.
            f1.Freq = 350f + 350f * MathF.Sin(MathF.PI * Math.Min(1f, u * 1.5f));
            f2.Freq = 700f + 300f * u;
            float v = f1.Process(saw) + 0.6f * f2.Process(saw);
            o[i] = v * MathF.Sin(MathF.PI * u);
        }
        return o;
    }
}

/// <summary>Two-pole resonator used as a formant filter.</summary>
public sealed class Formant(float freq, float bandwidth = 90f)
{
    /// <summary>
    /// The last two outputs. They tie an instance to one continuous signal, so separate sounds need
    /// separate instances.
    /// </summary>
    float m_y1, m_y2;
    public float Freq = freq;
    public float Bandwidth = bandwidth;

    public float Process(float x)
    {
        // Coefficients are worked out per sample, which lets callers move Freq while the filter
        // runs. A positive bandwidth keeps r below 1 so ringing dies away; 90 Hz gives about
        // 0.987, and a wider band decays faster.
        float r = MathF.Exp(-MathF.PI * Bandwidth / Synth.Rate);
        float c = 2f * r * MathF.Cos(2f * MathF.PI * Freq / Synth.Rate);
        float y = (1f - r) * x + c * m_y1 - r * r * m_y2;
        // The older output must be saved before the newer one is overwritten.
        m_y2 = m_y1;
        m_y1 = y;
        return y;
    }
}
