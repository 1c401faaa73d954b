namespace Ragfall.Engine;

/// <summary>
/// Building blocks for the sounds the game makes in code: tones with pitch sweeps, noise,
/// envelopes, filters and mixing, all on plain float buffers at one sample rate. The same seed
/// gives the same samples, so a sound is the same on every run and every machine.
/// Blocks that take a buffer change it in place and return it, so they chain.
/// </summary>
public sealed class SoundSynth
{
    private uint _noise;

    public SoundSynth(int sampleRate = 22050, int seed = 1)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate is 1000 to 192000 Hz");
        SampleRate = sampleRate;
        _noise = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_noise == 0) _noise = 1;
    }

    public int SampleRate { get; }

    public int SamplesFor(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts more than 0 seconds");
        return Math.Max(1, (int)MathF.Round(seconds * SampleRate));
    }

    public float[] Silence(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>A tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> evenly in octaves.</summary>
    /// <param name="amplitude">Peak level, -1..1 (a negative level flips the wave).</param>
    /// <param name="duty">For the square wave: the share of each cycle spent high (0.5 is hollow, 0.125 is thin and nasal).</param>
    public float[] Sweep(Waveform wave, float seconds, float startHz, float endHz, float amplitude = 1f, float duty = 0.5f)
    {
        if (!(startHz > 0) || !(endHz > 0)) throw new ArgumentOutOfRangeException(nameof(startHz), "frequencies are above 0 Hz");
        // A level past full scale is almost always a frequency passed in the wrong place.
        if (!(MathF.Abs(amplitude) <= 1f)) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "a level is -1 to 1");
        if (!(duty > 0 && duty < 1)) throw new ArgumentOutOfRangeException(nameof(duty), duty, "a duty is between 0 and 1");
        var buf = new float[SamplesFor(seconds)];
        double phase = 0;
        double ratio = Math.Log(endHz / startHz);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = buf.Length == 1 ? 0 : i / (double)(buf.Length - 1);
            double hz = startHz * Math.Exp(ratio * t);
            buf[i] = amplitude * Wave(wave, (float)phase, duty);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return buf;
    }

    /// <summary>A tone at one pitch.</summary>
    public float[] Tone(Waveform wave, float seconds, float hz, float amplitude = 1f, float duty = 0.5f) => Sweep(wave, seconds, hz, hz, amplitude, duty);

    private static float Wave(Waveform wave, float phase, float duty) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < duty ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    public float[] Noise(NoiseColor color, float seconds, float amplitude = 1f)
    {
        if (!(MathF.Abs(amplitude) <= 1f)) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "a level is -1 to 1");
        var buf = new float[SamplesFor(seconds)];
        if (color == NoiseColor.White)
        {
            for (int i = 0; i < buf.Length; i++) buf[i] = amplitude * NextNoise();
            return buf;
        }
        // Three leaky integrators approximate the 1/f slope cheaply.
        float b0 = 0, b1 = 0, b2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float w = NextNoise();
            b0 = 0.99765f * b0 + w * 0.0990460f;
            b1 = 0.96300f * b1 + w * 0.2965164f;
            b2 = 0.57000f * b2 + w * 1.0526913f;
            buf[i] = amplitude * 0.3f * (b0 + b1 + b2 + w * 0.1848f);
        }
        return buf;
    }

    private float NextNoise()
    {
        // xorshift32: the sequence depends on the seed alone.
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x >> 8) / (float)(1 << 23) - 1f;
    }

    /// <summary>Shapes the buffer's loudness; a sound shorter than the envelope gets it squeezed to fit.</summary>
    public float[] Envelope(float[] buf, Adsr env)
    {
        ArgumentNullException.ThrowIfNull(buf);
        float total = buf.Length / (float)SampleRate;
        float a = Math.Max(0, env.Attack), d = Math.Max(0, env.Decay), r = Math.Max(0, env.Release);
        float sustain = Math.Clamp(env.Sustain, 0f, 1f);
        float need = a + d + r;
        if (need > total && need > 0)
        {
            float k = total / need;
            a *= k; d *= k; r *= k;
        }
        float releaseStart = total - r;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float level;
            if (t < a) level = t / a;
            else if (t < a + d) level = 1f + (sustain - 1f) * ((t - a) / d);
            else level = sustain;
            if (r > 0 && t >= releaseStart) level *= Math.Max(0f, 1f - (t - releaseStart) / r);
            buf[i] *= level;
        }
        return buf;
    }

    /// <summary>Exponential fade: the level halves every <paramref name="halfLifeSeconds"/>.</summary>
    public float[] Decay(float[] buf, float halfLifeSeconds)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (!(halfLifeSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(halfLifeSeconds), halfLifeSeconds, "a half-life is above 0");
        float k = MathF.Pow(0.5f, 1f / (halfLifeSeconds * SampleRate));
        float level = 1f;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= level;
            level *= k;
        }
        return buf;
    }

    /// <summary>One-pole low pass whose cutoff glides from start to end: muffles, rounds a thud.</summary>
    public float[] LowPass(float[] buf, float startHz, float endHz)
    {
        ArgumentNullException.ThrowIfNull(buf);
        RequireCutoff(startHz, endHz);
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = OnePoleCoefficient(Glide(startHz, endHz, i, buf.Length));
            y += a * (buf[i] - y);
            buf[i] = y;
        }
        return buf;
    }

    public float[] LowPass(float[] buf, float cutoffHz) => LowPass(buf, cutoffHz, cutoffHz);

    /// <summary>One-pole high pass whose cutoff glides from start to end: thins, brightens.</summary>
    public float[] HighPass(float[] buf, float startHz, float endHz)
    {
        ArgumentNullException.ThrowIfNull(buf);
        RequireCutoff(startHz, endHz);
        float y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = OnePoleCoefficient(Glide(startHz, endHz, i, buf.Length));
            y += a * (buf[i] - y);
            buf[i] -= y;
        }
        return buf;
    }

    public float[] HighPass(float[] buf, float cutoffHz) => HighPass(buf, cutoffHz, cutoffHz);

    /// <summary>
    /// A resonant band around <paramref name="centerHz"/>; higher <paramref name="q"/> rings narrower.
    /// Two or three of these on a buzzy tone make a vowel.
    /// </summary>
    public float[] BandPass(float[] buf, float centerHz, float q)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (!(q > 0) || !(centerHz > 0)) throw new ArgumentOutOfRangeException(nameof(q), q, "q and the centre are above 0");
        // The state-variable form is stable only well below the sample rate.
        float fc = Math.Clamp(centerHz, 1f, SampleRate / 6f);
        float f = 2f * MathF.Sin(MathF.PI * fc / SampleRate);
        float damp = 1f / q;
        float low = 0, band = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            low += f * band;
            float high = buf[i] - low - damp * band;
            band += f * high;
            buf[i] = band;
        }
        return buf;
    }

    public static float[] Gain(float[] buf, float gain)
    {
        ArgumentNullException.ThrowIfNull(buf);
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="atSeconds"/>; what falls past the end is cut.</summary>
    public float[] MixInto(float[] dst, float[] src, float atSeconds = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(dst);
        ArgumentNullException.ThrowIfNull(src);
        int start = (int)MathF.Round(Math.Max(0, atSeconds) * SampleRate);
        int n = Math.Min(src.Length, dst.Length - start);
        for (int i = 0; i < n; i++) dst[start + i] += src[i] * gain;
        return dst;
    }

    /// <summary>Sums the parts into a new buffer as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int len = 0;
        foreach (var p in parts) len = Math.Max(len, p.Length);
        var buf = new float[len];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) buf[i] += p[i];
        return buf;
    }

    public static float[] Concat(params float[][] parts)
    {
        int len = 0;
        foreach (var p in parts) len += p.Length;
        var buf = new float[len];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(buf, at);
            at += p.Length;
        }
        return buf;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(buf);
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        return max > 1e-9f ? Gain(buf, peak / max) : buf;
    }

    /// <summary>Gentle saturation: rounds peaks and adds grit as <paramref name="drive"/> rises.</summary>
    public static float[] SoftClip(float[] buf, float drive = 2f)
    {
        ArgumentNullException.ThrowIfNull(buf);
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) / norm;
        return buf;
    }

    public AudioClip ToClip(string name, float[] buf) => new(name, buf, SampleRate);

    private static void RequireCutoff(float startHz, float endHz)
    {
        if (!(startHz > 0) || !(endHz > 0)) throw new ArgumentOutOfRangeException(nameof(startHz), "cutoffs are above 0 Hz");
    }

    private float OnePoleCoefficient(float hz) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(hz, 1f, SampleRate * 0.49f) / SampleRate);

    private static float Glide(float start, float end, int i, int n) =>
        n <= 1 || start == end ? start : start * MathF.Pow(end / start, i / (float)(n - 1));
}
