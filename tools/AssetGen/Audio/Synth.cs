/*
 * Provides the sample-level tools behind the music, effects and voices: time and pitch conversion,
 * envelopes, mixing, instruments, echo and level control, plus a WAV writer. Instruments return a
 * new mono buffer at Rate, which callers add into a larger one with Mix or MixWrap. Levels may
 * exceed 1 while mixing, so a caller normalises at the end before Wav.Save turns the floats into
 * 16-bit samples.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Audio;

/// <summary>Small additive and FM synthesis toolkit on mono float buffers.</summary>
public static class Synth
{
    /// <summary>
    /// Shared by the generators, the filters and the WAV header default. Frequencies above half of
    /// it, 11025 Hz, fold back as false tones.
    /// </summary>
    public const int Rate = 22050;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Rounding instead of truncating absorbs float error, so 0.4 s gives 8820 samples and not one
    /// fewer.
    /// </summary>
    public static int N(float seconds) => (int)MathF.Round(seconds * Rate);
    /// <summary>
    /// Note 69 is 440 Hz and 12 semitones double the frequency, so 57 gives 220 Hz.
    /// </summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack / decay-to-sustain / release envelope over a note of length dur.</summary>
    public static float Adsr(float t, float dur, float a, float d, float s, float r)
    {
        float v;
        if (t < a) v = t / a;
        else if (t < a + d) v = 1f - (1f - s) * (t - a) / d;
        else v = s;
        // Release scales whatever level the note has and reaches zero at dur + r, so callers size
        // their buffers for that tail. With dur 1, s 0.8 and r 0.6, the level at 1.3 s is 0.4.
        if (t > dur) v *= Math.Max(0f, 1f - (t - dur) / r);
        return v;
    }

    /// <summary>
    /// Samples that fall outside dst on either side are skipped, so callers need not trim.
    /// </summary>
    public static void Mix(float[] dst, float[] src, int at, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j >= 0 && j < dst.Length) dst[j] += src[i] * gain;
        }
    }

    /// <summary>Adds src into a looping buffer, wrapping what runs past its end to the start.</summary>
    public static void MixWrap(float[] dst, float[] src, int at, float gain = 1f)
    {
        // The second modulo keeps the index valid for a negative at. With a 100-sample loop,
        // sample 10 of a sound placed at 95 lands at 5.
        for (int i = 0; i < src.Length; i++) dst[((at + i) % dst.Length + dst.Length) % dst.Length] += src[i] * gain;
    }

    /// <summary>Soft detuned additive saw with a few harmonics: pads and chords.</summary>
    public static float[] Pad(float f, float dur, float bright = 0.5f)
    {
        float rel = 0.6f;
        var o = new float[N(dur + rel)];
        float[] det = [0.997f, 1f, 1.004f];
        // Brightness sets the number of harmonics, truncated: 0.3 gives 3, 0.4 gives 4, 0.8 gives
        // 6.
        int harm = 2 + (int)(bright * 6);
        for (int i = 0; i < o.Length; i++)
        {
            // Three slightly detuned copies beat against each other for width, and the k * 0.7
            // phase offset keeps harmonics from starting in step. Their divisors grow as 1, 3.2,
            // 6.6, so upper ones fade quickly.
            float t = i / (float)Rate, v = 0f;
            foreach (float d in det)
                for (int k = 1; k <= harm; k++)
                    v += MathF.Sin(TwoPi * f * d * k * t + k * 0.7f) / (k * k * 0.6f + k * 0.4f);
            o[i] = v / 3f * Adsr(t, dur, 0.35f, 0.4f, 0.8f, rel);
        }
        return o;
    }

    /// <summary>Plucked round bass.</summary>
    public static float[] Bass(float f, float dur)
    {
        var o = new float[N(dur + 0.08f)];
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            // The 0.08 s release matches the extra buffer length; change both together.
            float env = Math.Min(1f, t * 200f) * MathF.Exp(-t * 3.5f) * Adsr(t, dur, 0.005f, 0.01f, 1f, 0.08f);
            o[i] = (MathF.Sin(TwoPi * f * t) + 0.35f * MathF.Sin(TwoPi * 2 * f * t) + 0.12f * MathF.Sin(TwoPi * 3 * f * t)) * env;
        }
        return o;
    }

    /// <summary>FM bell: carrier with a decaying modulator.</summary>
    public static float[] Bell(float f, float dur, float ratio = 2f, float index = 2.5f, float decay = 3f)
    {
        var o = new float[N(dur)];
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            // Modulation fades on its own clock, separate from decay, so the strike is bright and
            // the ring gets purer.
            float idx = index * MathF.Exp(-t * 6f);
            // The clamp closes the note over its last 33 ms, which is why the buffer needs no
            // extra tail.
            float env = Math.Min(1f, t * 400f) * MathF.Exp(-t * decay) * Math.Clamp((dur - t) * 30f, 0f, 1f);
            o[i] = MathF.Sin(TwoPi * f * t + idx * MathF.Sin(TwoPi * f * ratio * t)) * env;
        }
        return o;
    }

    /// <summary>Soft square-ish lead with vibrato.</summary>
    public static float[] Lead(float f, float dur)
    {
        var o = new float[N(dur + 0.15f)];
        float ph = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            // Vibrato of 0.6% grows in over a third of a second, so short notes stay almost
            // steady.
            float ff = f * (1f + 0.006f * MathF.Sin(TwoPi * 5.5f * t) * Math.Min(1f, t * 3f));
            // Summing phase step by step keeps the wave continuous while the frequency moves.
            ph += TwoPi * ff / Rate;
            float v = MathF.Sin(ph) + MathF.Sin(3 * ph) / 4f + MathF.Sin(5 * ph) / 10f;
            o[i] = v * Adsr(t, dur, 0.02f, 0.1f, 0.7f, 0.15f);
        }
        return o;
    }

    public static float[] Kick(float gain = 1f)
    {
        var o = new float[N(0.4f)];
        float ph = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            // Pitch falls fast from 155 Hz to 45 Hz, which makes the punch.
            float f = 45f + 110f * MathF.Exp(-t * 28f);
            ph += TwoPi * f / Rate;
            o[i] = MathF.Sin(ph) * MathF.Exp(-t * 8f) * gain;
        }
        return o;
    }

    public static float[] Snare(Rng rng, float gain = 1f)
    {
        var o = new float[N(0.25f)];
        float lp = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rng.Next() * 2f - 1f;
            // lp follows the slow part of the noise, and subtracting it below leaves the hiss.
            lp += (n - lp) * 0.35f;
            float noise = (n - lp) * MathF.Exp(-t * 16f);
            float tone = MathF.Sin(TwoPi * 185f * t) * MathF.Exp(-t * 22f);
            o[i] = (noise * 0.75f + tone * 0.5f) * gain;
        }
        return o;
    }

    public static float[] Hat(Rng rng, float gain = 1f, float decay = 55f)
    {
        var o = new float[N(0.12f)];
        float lp = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rng.Next() * 2f - 1f;
            // A faster follower than the snare's removes more low end, so the hat sounds thinner.
            lp += (n - lp) * 0.5f;
            o[i] = (n - lp) * MathF.Exp(-t * decay) * gain;
        }
        return o;
    }

    /// <summary>Noise through a one-pole low-pass, shaped by an envelope function.</summary>
    public static float[] Noise(Rng rng, float dur, float lowpass, Func<float, float> env)
    {
        var o = new float[N(dur)];
        float lp = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            // lowpass is a 0 to 1 coefficient, not a frequency: 1 leaves the noise raw, smaller
            // values make it duller and quieter.
            lp += (rng.Next() * 2f - 1f - lp) * lowpass;
            o[i] = lp * env(t);
        }
        return o;
    }

    /// <summary>Sine whose frequency follows a function of time.</summary>
    public static float[] Sweep(float dur, Func<float, float> freq, Func<float, float> env, float fm = 0f)
    {
        var o = new float[N(dur)];
        float ph = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i / (float)Rate;
            ph += TwoPi * freq(t) / Rate;
            // fm bends the sine with its own second harmonic for a rougher tone; 0 leaves it pure.
            o[i] = MathF.Sin(ph + fm * MathF.Sin(ph * 2f)) * env(t);
        }
        return o;
    }

    /// <summary>Feedback echo that wraps around a loop, run twice so the loop joins seamlessly.</summary>
    public static void LoopEcho(float[] buf, float delaySec, float feedback, float wet)
    {
        int d = N(delaySec), n = buf.Length;
        var echo = new float[n];
        // The first pass reads echo from the loop's end before it has been computed. Later passes
        // start from those values, so repeats from the end carry into the start.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < n; i++)
            {
                int j = ((i - d) % n + n) % n;
                echo[i] = (buf[j] + echo[j]) * feedback;
            }
        // Added only now because the passes above need the unechoed input.
        for (int i = 0; i < n; i++) buf[i] += echo[i] * wet;
    }

    /// <summary>Plain echo for one-shots (the tail runs into silence).</summary>
    public static float[] Echo(float[] src, float delaySec, float feedback, int repeats)
    {
        int d = N(delaySec);
        var o = new float[src.Length + d * repeats];
        float g = 1f;
        for (int r = 0; r <= repeats; r++, g *= feedback) Mix(o, src, d * r, g);
        return o;
    }

    public static void Normalize(float[] buf, float peak)
    {
        // The tiny floor avoids dividing by zero on silence. Quiet buffers are raised as well as
        // loud ones lowered.
        float m = 1e-6f;
        foreach (float v in buf) m = Math.Max(m, MathF.Abs(v));
        float k = peak / m;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Short fades at both ends so one-shots start and stop without a click.</summary>
    public static void Fade(float[] buf, float inSec = 0.002f, float outSec = 0.02f)
    {
        // Lengths are capped for very short buffers, where the two fades may overlap. The first
        // and last samples become exactly zero.
        int a = Math.Min(buf.Length, N(inSec)), b = Math.Min(buf.Length, N(outSec));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }
}

/// <summary>16-bit PCM mono WAV writer.</summary>
public static class Wav
{
    public static void Save(string path, float[] samples, int rate = Synth.Rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataLen = samples.Length * 2;
        // The u8 literals write bare bytes with no length prefix. The RIFF size leaves out its own
        // first 8 bytes, hence 36 plus the data for a 44-byte header.
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        // The casts set the field widths, so dropping a (short) would shift the rest of the
        // header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataLen);
        // Clamping before the cast stops an overload from wrapping to the opposite sign.
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}
