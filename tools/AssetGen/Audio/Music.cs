/*
 * Renders looping background music from a table of songs into mono sample buffers. Render walks a
 * song's bars and 16 steps, asks Synth for a fresh buffer per note or drum hit, and adds it to one
 * of two loop-length buffers. Drums and bass go to the dry buffer, while pads, arpeggio, stabs and
 * melody go to the wet one, which alone gets the echo. The two are then summed, soft-clipped and
 * normalised. Mixing wraps at the end, so tails from the last bar sound under the first when the
 * loop repeats.
 */
using Nebrix.AssetGen.Gfx;
using static Nebrix.AssetGen.Audio.Synth;

namespace Nebrix.AssetGen.Audio;

/// <summary>A music loop described by tempo, chords and 16-step patterns per bar.</summary>
public sealed record Song(
    float Bpm,
    (int root, int[] chord)[] Bars,
    string Kick = "", string Snare = "", string Hat = "", string Bass = "", int ArpEvery = 0,
    bool Pad = true, bool Melody = false, bool Swing = false, bool Stabs = false, float PadBright = 0.4f, int Variant = 1,
    float ArpIndex = 2.2f, float ArpRatio = 2f);

public static class Music
{
    /// <summary>
    /// Semitone offsets from the root. Render reads chord[2] as the alternate bass note, so a chord
    /// needs at least three entries.
    /// </summary>
    static readonly int[] Maj = [0, 4, 7], Min = [0, 3, 7], Min7 = [0, 3, 7, 10], Dom7 = [0, 4, 7, 10], Maj7 = [0, 4, 7, 11];

    // Roots as MIDI notes in the octave from C3 (48).
    const int C = 48, D = 50, E = 52, F = 53, G = 55, A = 57, Bb = 58, B = 59, Ab = 56;

    /// <summary>
    /// Keys are the resource paths that SoundList looks up and writes to, so renaming one here
    /// means renaming it there too.
    /// </summary>
    public static readonly Dictionary<string, Song> Songs = new()
    {
        ["audio/loop/loading"] = new Song(64, [(A, Min), (F, Maj), (C, Maj), (G, Maj)], ArpEvery: 4, PadBright: 0.3f, Variant: 3, ArpIndex: 1.2f, ArpRatio: 3.5f),
        ["audio/loop/lob_bg"] = new Song(112, [(C, Maj), (G, Maj), (A, Min), (F, Maj), (C, Maj), (G, Maj), (F, Maj), (G, Maj)],
            Kick: "x.......x.......", Snare: "....x.......x...", Hat: "..x...x...x...x.", Bass: "x...x.o.x...x.o.", ArpEvery: 2, Melody: true, Variant: 5, ArpIndex: 1.5f),
        ["audio/loop/texas"] = new Song(96, [(D, Min7), (G, Dom7), (C, Maj7), (A, Min7), (D, Min7), (G, Dom7)],
            Snare: "....x.......x...", Hat: "x..xx..xx..xx..x", Bass: "x...o...x...o...", Pad: false, Swing: true, Stabs: true, Melody: true, Variant: 7),
        ["audio/loop/zdkp"] = new Song(104, [(F, Maj), (D, Min), (Bb, Maj), (C, Maj)],
            Kick: "x.......x.......", Hat: "..x...x...x...x.", Bass: "x.....o.x.......", ArpEvery: 2, Melody: true, Variant: 9),
        ["audio/loop/jdbp"] = new Song(100, [(G, Maj), (E, Min), (C, Maj), (D, Maj)],
            Kick: "x.......x.......", Snare: "....x.......x...", Bass: "x...x...x...o...", ArpEvery: 4, Melody: true, Variant: 11, ArpRatio: 1f),
        ["audio/game/nebrix/battle_1"] = new Song(140, [(A, Min), (F, Maj), (G, Maj), (E, Min), (A, Min), (F, Maj), (G, Maj), (E, Maj)],
            Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.x.", Bass: "x.x.x.x.x.x.x.x.", ArpEvery: 1, PadBright: 0.6f, Melody: true, Variant: 13),
        ["audio/game/nebrix/battle_2"] = new Song(150, [(D, Min), (Bb, Maj), (C, Maj), (A, Maj), (D, Min), (Bb, Maj), (C, Maj), (A, Min)],
            Kick: "x..x..x...x..x..", Snare: "....x.......x..x", Hat: "xxxxxxxxxxxxxxxx", Bass: "xx.xx.xx.xx.x.x.", ArpEvery: 2, PadBright: 0.7f, Melody: true, Variant: 17, ArpRatio: 3f),
        ["audio/game/nebrix/battle_3"] = new Song(132, [(E, Min), (C, Maj), (D, Maj), (B, Min), (E, Min), (C, Maj), (D, Maj), (B, Maj)],
            Kick: "x.......x.x.....", Snare: "....x.......x...", Hat: "x.xxx.xxx.xxx.xx", Bass: "x..x..x.x..x..x.", ArpEvery: 1, PadBright: 0.5f, Melody: true, Variant: 19, ArpIndex: 3f),
        ["audio/game/nebrix/battle_4"] = new Song(160, [(C, Min), (Ab, Maj), (Bb, Maj), (G, Maj), (C, Min), (Ab, Maj), (Bb, Maj), (G, Dom7)],
            Kick: "x...x...x...x.x.", Snare: "....x.......x...", Hat: "..x...x...x...x.", Bass: "xxxxxxxxxxxxxxxx", ArpEvery: 1, PadBright: 0.8f, Melody: true, Variant: 23, ArpRatio: 1.5f),
    };

    public static float[] Render(Song s)
    {
        float beat = 60f / s.Bpm, step = beat / 4f, bar = beat * 4f;
        // Exact loop length: at 64 BPM a bar lasts 3.75 s, so four bars make 15 s or 330750
        // samples.
        int len = N(bar * s.Bars.Length);
        var dry = new float[len];
        var wet = new float[len];
        // Snare, hat and melody are given this one generator, seeded from Variant, so a new
        // Variant gives a song other noise and another tune.
        var rng = new Rng((uint)(s.Variant * 7777 + 1));
        int StepAt(int b, int k)
        {
            float t = b * bar + k * step;
            // Swing delays odd steps by a third of a step; at 96 BPM a step is 0.156 s, so they
            // land about 0.05 s late.
            if (s.Swing && k % 2 == 1) t += step * 0.33f;
            return N(t);
        }
        for (int b = 0; b < s.Bars.Length; b++)
        {
            var (root, chord) = s.Bars[b];
            // Pads last almost a bar plus their release, so neighbouring chords overlap instead of
            // leaving a hole.
            if (s.Pad)
                foreach (int iv in chord)
                    MixWrap(wet, Synth.Pad(Midi(root + 12 + iv), bar * 0.98f, s.PadBright), N(b * bar), 0.09f);
            for (int k = 0; k < 16; k++)
            {
                int at = StepAt(b, k);
                if (Hit(s.Kick, k)) MixWrap(dry, Kick(), at, 0.9f);
                if (Hit(s.Snare, k)) MixWrap(dry, s.Swing ? Noise(rng, 0.25f, 0.3f, t => MathF.Exp(-t * 12f)) : Snare(rng), at, s.Swing ? 0.35f : 0.55f);
                if (Hit(s.Hat, k)) MixWrap(dry, Hat(rng), at, k % 4 == 0 ? 0.22f : 0.14f);
                if (s.Bass.Length == 16 && s.Bass[k] != '.')
                {
                    int note = s.Bass[k] == 'o' ? root + chord[2] : root;
                    // Swing replaces the x/o choice with a walk up the chord, one tone per beat:
                    // steps 0, 4, 8 and 12 of a four-note chord play its four tones in turn.
                    if (s.Swing) note = root + chord[(k / 4) % chord.Length];
                    // More than eight bass notes in a bar makes them short enough to stay
                    // separate; eight or fewer ring for nearly two steps.
                    MixWrap(dry, Synth.Bass(Midi(note - 12), step * (s.Bass.Length > 0 && s.Bass.Count(c => c != '.') > 8 ? 0.9f : 1.8f)), at, 0.5f);
                }
                if (s.ArpEvery > 0 && k % s.ArpEvery == 0)
                {
                    int idx = k / s.ArpEvery;
                    // Alternate runs through the chord go up an octave: with a triad on every
                    // step, notes 0 to 2 are low, 3 to 5 high, 6 to 8 low again.
                    int oct = (idx / chord.Length) % 2;
                    int n = root + 24 + chord[idx % chord.Length] + oct * 12;
                    MixWrap(wet, Bell(Midi(n), Math.Min(0.6f, step * s.ArpEvery * 1.5f), s.ArpRatio, s.ArpIndex, 5f), at, 0.13f);
                }
                if (s.Stabs && (k == 0 || k == 6 || k == 10))
                    foreach (int iv in chord)
                        MixWrap(wet, Bell(Midi(root + 12 + iv), step * 2.5f, 1f, 0.9f, 4f), at, 0.1f);
            }
            // && binds before ||, so a melody plays in every second bar, or in all bars when the
            // song has four or fewer.
            if (s.Melody && b % 2 == 1 || s.Melody && s.Bars.Length <= 4)
            {
                // A short phrase from the chord and its scale, held notes of 2 to 4 steps.
                int k = 0;
                // The last note may start as late as step 15 and run past the bar; MixWrap carries
                // it on.
                while (k < 16)
                {
                    int durSteps = 2 + rng.Int(3);
                    if (rng.Next() < 0.75f)
                    {
                        int deg = rng.Int(chord.Length + 1);
                        int n = root + 24 + (deg < chord.Length ? chord[deg] : 12 + chord[0]);
                        MixWrap(wet, Lead(Midi(n), step * durSteps * 0.9f), StepAt(b, k), 0.11f);
                    }
                    k += durSteps;
                }
            }
        }
        // Three quarters of a beat is three steps, so repeats fall between the main beats.
        LoopEcho(wet, beat * 0.75f, 0.35f, 0.6f);
        var mix = new float[len];
        // Tanh rounds off peaks where many voices pile up; normalising first would change how hard
        // it bites.
        for (int i = 0; i < len; i++) mix[i] = MathF.Tanh((dry[i] + wet[i]) * 1.2f);
        Normalize(mix, 0.85f);
        return mix;
    }

    /// <summary>
    /// A pattern that is not exactly 16 characters long, such as the empty default, never hits,
    /// which is how a song leaves a drum out.
    /// </summary>
    static bool Hit(string pattern, int k) => pattern.Length == 16 && pattern[k] == 'x';
}
