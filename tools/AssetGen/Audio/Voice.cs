/*
 * Sings short card-game calls from a table of syllables. Say looks up a line, renders its
 * syllables in order with Syllable, joins them with small gaps, then fades and normalises.
 * Syllable lays a noise burst for some initials, then drives three Formant filters with a pulse
 * whose pitch follows Pitch and whose resonances glide between the Vowel values of the letters.
 * One generator, seeded from the line and the gender, supplies the noise for the whole call.
 */
using Nebrix.AssetGen.Gfx;
using static Nebrix.AssetGen.Audio.Synth;

namespace Nebrix.AssetGen.Audio;

/// <summary>
/// Voice-like calls of the card games: sung syllables from a pulse source through vowel formants,
/// with a noise burst for hissing initials and a pitch contour per Mandarin tone. Male and female
/// lines differ in pitch and formant scale.
/// </summary>
public static class Voice
{
    /// <summary>Syllables per call: initial, vowel letters, tone (5 = neutral).</summary>
    public static readonly Dictionary<string, (string ini, string vow, int tone)[]> Lines = new()
    {
        ["niu0"] = [("m", "ei", 2), ("n", "iu", 2)],
        ["niu1"] = [("n", "iu", 2), ("", "i", 1)],
        ["niu2"] = [("n", "iu", 2), ("", "er", 4)],
        ["niu3"] = [("n", "iu", 2), ("s", "an", 1)],
        ["niu4"] = [("n", "iu", 2), ("s", "i", 4)],
        ["niu5"] = [("n", "iu", 2), ("w", "u", 3)],
        ["niu6"] = [("n", "iu", 2), ("l", "iu", 4)],
        ["niu7"] = [("n", "iu", 2), ("q", "i", 1)],
        ["niu8"] = [("n", "iu", 2), ("b", "a", 1)],
        ["niu9"] = [("n", "iu", 2), ("j", "iu", 3)],
        ["niu10"] = [("n", "iu", 2), ("n", "iu", 2)],
        ["hulu"] = [("h", "u", 2), ("l", "u", 5)],
        ["santiao"] = [("s", "an", 1), ("t", "iao", 2)],
        ["shunzi"] = [("sh", "un", 4), ("z", "i", 5)],
        ["tonghua"] = [("t", "ong", 2), ("h", "ua", 1)],
        ["tonghuashun"] = [("t", "ong", 2), ("h", "ua", 1), ("sh", "un", 4)],
        ["wuhuaniu"] = [("w", "u", 3), ("h", "ua", 1), ("n", "iu", 2)],
        ["wuxiaoniu"] = [("w", "u", 3), ("x", "iao", 3), ("n", "iu", 2)],
        ["zhadan"] = [("zh", "a", 4), ("d", "an", 4)],
        ["woshizhuang"] = [("w", "o", 3), ("sh", "i", 4), ("zh", "uang", 1)],
        ["win_1"] = [("y", "ing", 2), ("l", "e", 5)],
        ["win_2"] = [("t", "ai", 4), ("b", "ang", 4), ("l", "e", 5)],
        ["lose_1"] = [("sh", "u", 1), ("l", "e", 5)],
        ["lose_2"] = [("", "ai", 1), ("y", "a", 1)],
    };

    /// <summary>
    /// First three resonances in Hz for one letter. The n and g entries let endings such as "ang"
    /// glide into a nasal close.
    /// </summary>
    static (float f1, float f2, float f3) Vowel(char c) => c switch
    {
        'a' => (800, 1200, 2800),
        'e' => (500, 1500, 2600),
        'i' => (300, 2250, 3000),
        'o' => (480, 850, 2700),
        'u' => (330, 800, 2400),
        'r' => (450, 1300, 1700),
        'n' => (280, 1500, 2600),
        'g' => (300, 1100, 2500),
        _ => (500, 1500, 2500),
    };

    public static float[] Say(string line, bool male)
    {
        // An unknown line throws here.
        var syl = Lines[line];
        float f0 = male ? 120f : 230f, fscale = male ? 1f : 1.17f;
        var parts = new List<float[]>();
        var rng = new Rng(Sfx.StableHash(line + (male ? "m" : "f")));
        for (int s = 0; s < syl.Length; s++)
        {
            var (ini, vow, tone) = syl[s];
            float dur = tone == 5 ? 0.2f : 0.32f;
            // The last syllable is drawn out unless its tone is neutral: "tonghua" runs 0.32 s
            // then 0.42 s, while the "l", "e" ending of "win_1" stays at 0.2 s.
            if (s == syl.Length - 1 && tone != 5) dur = 0.42f;
            parts.Add(Syllable(ini, vow, tone, dur, f0, fscale, rng));
        }
        int gap = N(0.03f);
        var o = new float[parts.Sum(p => p.Length + gap)];
        int at = 0;
        foreach (var p in parts) { Mix(o, p, at); at += p.Length + gap; }
        Fade(o);
        Normalize(o, 0.8f);
        return o;
    }

    /// <summary>
    /// Multiplier on the base pitch as u goes from 0 to 1. Tone 2 climbs from 0.95 to 1.25, tone 3
    /// dips to about 0.76 midway and ends at 1.1, tone 4 falls from 1.3 to 0.8.
    /// </summary>
    static float Pitch(int tone, float u) => tone switch
    {
        1 => 1.18f,
        2 => 0.95f + 0.3f * u,
        3 => 0.9f - 0.25f * MathF.Sin(MathF.PI * Math.Min(u * 1.2f, 1f)) + 0.2f * u,
        4 => 1.3f - 0.5f * u,
        _ => 0.9f,
    };

    static float[] Syllable(string ini, string vow, int tone, float dur, float f0, float fs, Rng rng)
    {
        bool hiss = ini is "s" or "sh" or "x" or "q" or "z" or "zh" or "j" or "h";
        bool stop = ini is "t" or "d" or "b";
        // Time the consonant takes before the voice starts; initials that neither hiss nor stop
        // start voiced at once.
        float pre = hiss ? (ini == "h" ? 0.06f : 0.09f) : stop ? 0.02f : 0f;
        var o = new float[N(pre) + N(dur) + 1];
        if (hiss || stop)
        {
            var hp = new Formant(ini switch { "s" or "z" or "x" or "q" or "j" => 5000f, "h" => 1200f, _ => 3000f }, 1500f);
            // Noise runs 20 ms into the vowel so the two blend, and the length check keeps it
            // inside the buffer.
            for (int i = 0; i < N(pre + 0.02f) && i < o.Length; i++)
            {
                float t = i / (float)Rate;
                // Stops die away almost at once like a pop, while hisses swell and fade.
                float env = stop ? MathF.Exp(-t * 120f) : MathF.Sin(MathF.PI * Math.Min(1f, t / (pre + 0.02f)));
                o[i] += hp.Process(rng.Next() * 2f - 1f) * env * (stop ? 3f : 1.6f);
            }
        }
        // Created once per syllable and retuned per sample, so their ringing carries on smoothly
        // as the vowel moves.
        var fa = new Formant(500f, 80f); var fb = new Formant(1500f, 110f); var fc = new Formant(2500f, 160f);
        float ph = 0f;
        int start = N(pre), n = N(dur);
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // The sine adds a 1% wobble at about 5 Hz.
            float f = f0 * Pitch(tone, u) * (1f + 0.01f * MathF.Sin(i * 0.0015f));
            ph += f / Rate;
            float x = ph - MathF.Floor(ph);
            float src = MathF.Exp(-x * 8f) * 2f - 0.25f; // bright pulse, like a glottal flow
            // Move through the vowel letters over the syllable; nasal initials start closed.
            float pos = u * (vow.Length - 1);
            // For "iao" at u = 0.25, pos is 0.5, halfway from i to a, so the first formant is 550
            // Hz. The Min keeps b on the last letter, and a single vowel stays put.
            int a = (int)MathF.Floor(pos), b = Math.Min(vow.Length - 1, a + 1);
            float k = pos - a;
            var va = Vowel(vow[a]); var vb = Vowel(vow[b]);
            float f1 = va.f1 + (vb.f1 - va.f1) * k, f2 = va.f2 + (vb.f2 - va.f2) * k, f3 = va.f3 + (vb.f3 - va.f3) * k;
            if ((ini is "m" or "n" or "l") && u < 0.15f) { f1 = 260f; f2 = ini == "m" ? 1000f : 1600f; }
            // Scaling comes last so it shifts vowel and nasal values alike; the female voice uses
            // 1.17.
            fa.Freq = f1 * fs; fb.Freq = f2 * fs; fc.Freq = f3 * fs;
            float v = fa.Process(src) * 1f + fb.Process(src) * 0.6f + fc.Process(src) * 0.25f;
            // Opens over the first fourteenth of the syllable and closes over the last fifth.
            float env = Math.Min(1f, u * 14f) * Math.Min(1f, (1f - u) * 5f);
            // The or belongs to the pattern, so the time limit applies to both m and n; l keeps
            // full level.
            if (ini is "m" or "n" && u < 0.15f) env *= 0.5f;
            // Added, not assigned, because the consonant's tail is already in these samples.
            o[start + i] += v * env;
        }
        return o;
    }
}
