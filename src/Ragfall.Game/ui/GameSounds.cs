using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Every sound of the game, made in code from the synth blocks. The clips never change once made,
/// so one set is built on first use and shared by every scene of the process.
/// </summary>
public sealed class GameSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<GameSounds> SharedSet = new(() => new GameSounds(seed: 7));

    /// <summary>The process-wide set; built on first use (about a tenth of a second), or waited for if a worker is building it.</summary>
    public static GameSounds Shared => SharedSet.Value;

    /// <summary>
    /// Starts building the shared set on a worker thread, so that the scene finds it made instead of
    /// making it on the frame thread. Safe to call more than once. A failure is kept by the set and
    /// thrown where the set is first used, as if it had been built there.
    /// </summary>
    public static void PrepareInBackground() => Task.Run(static () => SharedSet.Value);

    private GameSounds(int seed)
    {
        var s = new SoundSynth(SampleRate, seed);
        impact = Effect(s, nameof(impact), Thud(s));
        break_bone = Effect(s, nameof(break_bone), Crack(s));
        mouth = Effect(s, nameof(mouth), Oof(s));
        rubber = Effect(s, nameof(rubber), Squeak(s));
        push = Effect(s, nameof(push), Whoosh(s));
        click = Effect(s, nameof(click), Tick(s));
        glass_break = Effect(s, nameof(glass_break), Shatter(s));
        lazer = Effect(s, nameof(lazer), Zap(s));
        hammer = Effect(s, nameof(hammer), Clang(s));
        tnt_break = Effect(s, nameof(tnt_break), Boom(s));
        music = s.ToClip(nameof(music), Tune(s));
        All = [impact, break_bone, mouth, rubber, push, click, glass_break, lazer, hammer, tnt_break, music];
    }

    public AudioClip impact { get; }
    public AudioClip break_bone { get; }
    public AudioClip mouth { get; }
    public AudioClip rubber { get; }
    public AudioClip push { get; }
    public AudioClip click { get; }
    public AudioClip glass_break { get; }
    public AudioClip lazer { get; }
    public AudioClip hammer { get; }
    public AudioClip tnt_break { get; }

    /// <summary>The looping background track.</summary>
    public AudioClip music { get; }

    /// <summary>Every clip, the effects first and the music last.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    // ---- effects ----

    // A body landing: a low drop in pitch under a muffled slap, rounded off.
    private static float[] Thud(SoundSynth s)
    {
        var buf = s.Silence(0.32f);
        s.MixInto(buf, s.Envelope(s.Sweep(Waveform.Sine, 0.3f, 125f, 46f, 0.9f), new Adsr(0.003f, 0.28f, 0f, 0f)));
        s.MixInto(buf, s.Envelope(s.Sweep(Waveform.Triangle, 0.06f, 240f, 110f, 0.5f), Adsr.Pluck(0.06f)));
        s.MixInto(buf, s.Decay(s.LowPass(s.Noise(NoiseColor.Pink, 0.07f), 900f, 250f), 0.012f), gain: 0.8f);
        return SoundSynth.Normalize(SoundSynth.SoftClip(buf, 1.8f), 0.85f);
    }

    // A bone snapping: one sharp split, splinters right behind it, a short woody knock.
    private static float[] Crack(SoundSynth s)
    {
        var buf = s.Silence(0.22f);
        (float At, float Hz, float Gain)[] snaps = [(0f, 2600f, 1f), (0.011f, 3300f, 0.7f), (0.026f, 1900f, 0.55f), (0.049f, 2900f, 0.4f), (0.083f, 2200f, 0.25f)];
        foreach (var (at, hz, gain) in snaps)
            s.MixInto(buf, s.Decay(s.BandPass(s.Noise(NoiseColor.White, 0.04f), hz, 1.4f), 0.004f), at, gain);
        s.MixInto(buf, s.Envelope(s.Sweep(Waveform.Triangle, 0.06f, 720f, 380f, 0.5f), Adsr.Pluck(0.06f)));
        s.MixInto(buf, s.Decay(s.LowPass(s.Noise(NoiseColor.Pink, 0.1f), 600f), 0.02f), gain: 0.5f);
        return SoundSynth.Normalize(buf, 0.9f);
    }

    // A cartoon "oof": a voice that jumps up then sags, through "oo" resonances, ending in a breathy "f".
    private static float[] Oof(SoundSynth s)
    {
        const float voiced = 0.36f;
        var glottis = Glide(s, Waveform.Saw, voiced, t =>
            Contour(t, voiced, 205f, 250f, 125f) * (1f + 0.03f * MathF.Sin(MathF.Tau * 7f * t)));
        var low = s.BandPass((float[])glottis.Clone(), 320f, 5f);
        var mid = SoundSynth.Gain(s.BandPass((float[])glottis.Clone(), 800f, 7f), 0.45f);
        var high = SoundSynth.Gain(s.BandPass(glottis, 2300f, 9f), 0.12f);
        var voice = s.Envelope(SoundSynth.Mix(low, mid, high), new Adsr(0.025f, 0.1f, 0.75f, 0.14f));

        var buf = s.Silence(0.5f);
        s.MixInto(buf, SoundSynth.Normalize(voice, 1f));
        var breath = s.Envelope(s.LowPass(s.HighPass(s.Noise(NoiseColor.White, 0.17f), 2500f), 7000f), new Adsr(0.04f, 0.03f, 0.8f, 0.1f));
        s.MixInto(buf, SoundSynth.Normalize(breath, 1f), 0.3f, 0.16f);
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // A squeezed rubber toy: a reedy tone that chirps up and settles, trembling fast.
    private static float[] Squeak(SoundSynth s)
    {
        const float seconds = 0.24f;
        var reed = Glide(s, Waveform.Saw, seconds, t =>
            Contour(t, seconds, 950f, 1550f, 1250f) * (1f + 0.035f * MathF.Sin(MathF.Tau * 32f * t)));
        var tone = SoundSynth.Mix(s.BandPass((float[])reed.Clone(), 1500f, 3f), SoundSynth.Gain(s.LowPass(reed, 2500f), 0.3f));
        return SoundSynth.Normalize(s.Envelope(tone, new Adsr(0.012f, 0.04f, 0.8f, 0.06f)), 0.75f);
    }

    // Air rushing past: noise whose brightness rises then falls again as it swells and fades.
    private static float[] Whoosh(SoundSynth s)
    {
        var air = s.Noise(NoiseColor.Pink, 0.55f);
        // Two gliding filters in a row: one opens, the other closes, so the band peaks mid-way.
        s.LowPass(air, 250f, 5000f);
        s.LowPass(air, 11000f, 500f);
        s.HighPass(air, 150f);
        return SoundSynth.Normalize(s.Envelope(air, new Adsr(0.2f, 0.1f, 0.6f, 0.25f)), 0.7f);
    }

    // A small, dry tick for buttons.
    private static float[] Tick(SoundSynth s)
    {
        var buf = s.Silence(0.04f);
        s.MixInto(buf, s.Envelope(s.Tone(Waveform.Sine, 0.035f, 2400f, 0.8f), Adsr.Pluck(0.035f)));
        s.MixInto(buf, s.Envelope(s.Tone(Waveform.Triangle, 0.02f, 1200f, 0.4f), Adsr.Pluck(0.02f)));
        s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.005f), 3000f), 0.001f), gain: 0.4f);
        return SoundSynth.Normalize(buf, 0.6f);
    }

    // Tinkle times, pitches and levels are fixed so the shatter is the same every run.
    private static readonly (float At, float Hz, float Gain)[] Tinkles =
    [
        (0.03f, 4100f, 0.55f), (0.06f, 2750f, 0.5f), (0.09f, 5600f, 0.45f), (0.13f, 3350f, 0.5f),
        (0.17f, 6300f, 0.35f), (0.21f, 2950f, 0.4f), (0.26f, 4700f, 0.35f), (0.31f, 3800f, 0.3f),
        (0.37f, 5200f, 0.25f), (0.44f, 3100f, 0.22f), (0.52f, 4400f, 0.18f), (0.6f, 6000f, 0.14f),
        (0.69f, 3600f, 0.11f), (0.78f, 4900f, 0.08f),
    ];

    // Glass giving way: a bright crash, then falling shards ringing and ticking as they land.
    private static float[] Shatter(SoundSynth s)
    {
        var buf = s.Silence(0.95f);
        s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.7f), 2500f), 0.06f));
        s.MixInto(buf, s.Decay(s.BandPass(s.Noise(NoiseColor.White, 0.15f), 1800f, 1.5f), 0.025f), gain: 0.6f);
        foreach (var (at, hz, gain) in Tinkles)
        {
            // A ping with a faint inharmonic overtone, as a small shard rings.
            var ping = SoundSynth.Mix(s.Tone(Waveform.Sine, 0.2f, hz, 0.8f), s.Tone(Waveform.Sine, 0.2f, MathF.Min(hz * 1.52f, 10000f), 0.2f));
            s.MixInto(buf, s.Envelope(s.Decay(ping, 0.035f), Adsr.Pluck(0.2f)), at, gain);
            s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.01f), 4000f), 0.002f), at + 0.012f, gain * 0.7f);
        }
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // A ray gun: a buzzing tone diving fast, with a softer voice an octave under it.
    private static float[] Zap(SoundSynth s)
    {
        const float seconds = 0.34f;
        var top = Glide(s, Waveform.Square, seconds, t =>
            Contour(t, seconds, 2200f, 900f, 180f) * (1f + 0.08f * MathF.Sin(MathF.Tau * 45f * t)), 0.3f);
        var under = s.Sweep(Waveform.Triangle, seconds, 1100f, 95f, 0.6f);
        var beam = s.LowPass(SoundSynth.Mix(SoundSynth.Gain(top, 0.5f), under), 6000f);
        return SoundSynth.Normalize(s.Envelope(beam, new Adsr(0.002f, 0.05f, 0.6f, 0.16f)), 0.7f);
    }

    // Struck metal: the modes of a free bar, each a touch detuned against a twin so it shimmers.
    private static float[] Clang(SoundSynth s)
    {
        var buf = s.Silence(1.1f);
        (float Hz, float Level, float HalfLife)[] modes = [(440f, 0.5f, 0.26f), (1214f, 0.35f, 0.13f), (2376f, 0.22f, 0.075f), (3929f, 0.14f, 0.04f)];
        foreach (var (hz, level, halfLife) in modes)
        {
            s.MixInto(buf, s.Decay(s.Tone(Waveform.Sine, 1.1f, hz, level), halfLife));
            s.MixInto(buf, s.Decay(s.Tone(Waveform.Sine, 1.1f, hz * 1.004f, level * 0.6f), halfLife * 0.8f));
        }
        s.MixInto(buf, s.Decay(s.BandPass(s.Noise(NoiseColor.White, 0.02f), 3000f, 1f), 0.003f), gain: 0.8f);
        s.MixInto(buf, s.Envelope(s.Sweep(Waveform.Sine, 0.07f, 140f, 90f, 0.5f), Adsr.Pluck(0.07f)));
        return SoundSynth.Normalize(buf, 0.85f);
    }

    // An explosion: a cracking blast, a body that darkens as it dies, a sub drop and a long rumble.
    private static float[] Boom(SoundSynth s)
    {
        var buf = s.Silence(1.8f);
        s.MixInto(buf, s.Decay(s.LowPass(s.Noise(NoiseColor.White, 0.25f), 6000f, 400f), 0.04f), gain: 0.7f);
        s.MixInto(buf, s.Decay(s.LowPass(s.Noise(NoiseColor.Pink, 1.8f), 1200f, 90f), 0.35f));
        s.MixInto(buf, s.Decay(s.Sweep(Waveform.Sine, 1.3f, 90f, 32f, 0.9f), 0.3f));
        s.MixInto(buf, s.Envelope(s.LowPass(s.Noise(NoiseColor.Pink, 1.8f), 160f), new Adsr(0.05f, 0.3f, 0.5f, 1.3f)), gain: 1.5f);
        float[] debris = [0.32f, 0.45f, 0.61f, 0.8f, 0.97f];
        for (int i = 0; i < debris.Length; i++)
            s.MixInto(buf, s.Decay(s.BandPass(s.Noise(NoiseColor.White, 0.03f), 1500f + 400f * i, 2f), 0.005f), debris[i], 0.25f / (1 + i));
        return SoundSynth.Normalize(SoundSynth.SoftClip(buf, 2.5f), 0.9f);
    }

    // ---- music ----

    // Eight bars of a bouncy tune in C: C, Am, F, G, then again ending F-G back home to C.
    private static readonly string[] Melody =
    [
        "E5 - G5 - C6 - G5 - E5 - D5 - C5 - - -",
        "A4 - C5 - E5 - A5 - G5 - E5 - C5 - D5 -",
        "F5 - A5 - C6 - A5 - G5 - F5 - E5 - D5 -",
        "D5 - G5 - B5 - D6 - B5 - - - . . . .",
        "E5 - G5 - C6 - E6 - D6 - C6 - G5 - - -",
        "A5 - G5 - E5 - C5 - E5 - G5 - A5 - - -",
        "F5 - A5 - C6 - A5 - G5 - B5 - D6 - B5 -",
        "C6 - - - G5 - E5 - D5 - - - C5 - - -",
    ];

    // One chord per half bar: root of the bass, then three tones for the off-beat stabs.
    private static readonly (string Bass, string Fifth, string[] Chord)[] Harmony =
    [
        ("C3", "G2", ["E4", "G4", "C5"]), ("C3", "G2", ["E4", "G4", "C5"]),
        ("A2", "E3", ["E4", "A4", "C5"]), ("A2", "E3", ["E4", "A4", "C5"]),
        ("F2", "C3", ["F4", "A4", "C5"]), ("F2", "C3", ["F4", "A4", "C5"]),
        ("G2", "D3", ["D4", "G4", "B4"]), ("G2", "D3", ["D4", "G4", "B4"]),
        ("C3", "G2", ["E4", "G4", "C5"]), ("C3", "G2", ["E4", "G4", "C5"]),
        ("A2", "E3", ["E4", "A4", "C5"]), ("A2", "E3", ["E4", "A4", "C5"]),
        ("F2", "C3", ["F4", "A4", "C5"]), ("G2", "D3", ["D4", "G4", "B4"]),
        ("C3", "G2", ["E4", "G4", "C5"]), ("C3", "G2", ["E4", "G4", "C5"]),
    ];

    private static float[] Tune(SoundSynth s)
    {
        var bass = new List<string>();
        var stabs = new[] { new List<string>(), new List<string>(), new List<string>() };
        foreach (var (root, fifth, chord) in Harmony)
        {
            // A half bar of eight steps: root, root, fifth, root bouncing on the beats.
            bass.AddRange([root, ".", root, ".", fifth, ".", root, "."]);
            for (int v = 0; v < 3; v++) stabs[v].AddRange([".", ".", chord[v], ".", ".", ".", chord[v], "."]);
        }
        var loop = new MusicLoop(s, 126f)
            .Notes(Waveform.Triangle, string.Join(' ', Melody), 0.3f, new Adsr(0.01f, 0.08f, 0.7f, 0.06f))
            .Notes(Waveform.Square, string.Join(' ', Melody), 0.035f, new Adsr(0.01f, 0.06f, 0.5f, 0.05f), 0.25f)
            .Notes(Waveform.Triangle, string.Join(' ', bass), 0.4f, new Adsr(0.004f, 0.1f, 0.3f, 0.03f));
        foreach (var row in stabs) loop.Notes(Waveform.Triangle, string.Join(' ', row), 0.09f, new Adsr(0.003f, 0.09f, 0f, 0f));
        loop.Drums("k.h.s.h.k.h.s.h.k.h.s.h.k.k.s.hh", 0.3f);
        // Kept well under the effects so they read clearly over it.
        return SoundSynth.Normalize(loop.Render(), 0.5f);
    }

    // ---- helpers ----

    // A short fade at the very end, so a sound cut while still ringing does not click.
    private static AudioClip Effect(SoundSynth s, string name, float[] buf)
    {
        int fade = Math.Min(buf.Length, s.SamplesFor(0.008f));
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        return s.ToClip(name, buf);
    }

    /// <summary>A tone whose pitch follows <paramref name="hzAt"/> (seconds into the sound to Hz): glides with wobbles.</summary>
    private static float[] Glide(SoundSynth s, Waveform wave, float seconds, Func<float, float> hzAt, float duty = 0.5f)
    {
        var buf = s.Silence(seconds);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float p = (float)phase;
            buf[i] = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                _ => 1f - 4f * MathF.Abs(p - 0.5f),
            };
            phase += hzAt(i / (float)s.SampleRate) / s.SampleRate;
            phase -= Math.Floor(phase);
        }
        return buf;
    }

    /// <summary>A pitch that glides evenly in octaves from start to peak over the first fifth, then to end.</summary>
    private static float Contour(float t, float seconds, float startHz, float peakHz, float endHz)
    {
        float turn = seconds * 0.2f;
        return t < turn
            ? startHz * MathF.Pow(peakHz / startHz, t / turn)
            : peakHz * MathF.Pow(endHz / peakHz, MathF.Min(1f, (t - turn) / (seconds - turn)));
    }
}
