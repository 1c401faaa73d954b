using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Audio;

/// <summary>
/// The kinds of sound the game needs, built only from the synth blocks: a worked example of
/// the blocks, and a check that together they make each sound without error.
/// </summary>
internal static class DemoSounds
{
    public static readonly string[] Names =
        ["impact", "break_bone", "mouth", "rubber", "push", "click", "glass_break", "lazer", "hammer", "tnt_break", "music"];

    public static AudioClip Make(string name, int seed = 1)
    {
        var s = new SoundSynth(22050, seed);
        float[] buf = name switch
        {
            // A low sine falling in pitch under a muffled puff of noise.
            "impact" => SoundSynth.SoftClip(SoundSynth.Mix(
                s.Envelope(s.Sweep(Waveform.Sine, 0.25f, 120f, 45f), Adsr.Pluck(0.25f)),
                s.Envelope(s.LowPass(s.Noise(NoiseColor.Pink, 0.08f, 0.8f), 500f), Adsr.Pluck(0.08f))), 2f),
            // Three fast, bright snaps and a short falling blip.
            "break_bone" => Crack(s),
            // A buzzy falling tone through two vowel resonances: "oof".
            "mouth" => SoundSynth.Normalize(s.Envelope(SoundSynth.Mix(
                s.BandPass(s.Sweep(Waveform.Saw, 0.3f, 190f, 110f), 350f, 6f),
                SoundSynth.Gain(s.BandPass(s.Sweep(Waveform.Saw, 0.3f, 190f, 110f), 800f, 8f), 0.5f)),
                new Adsr(0.02f, 0.08f, 0.7f, 0.12f)), 0.8f),
            // A thin tone sliding up.
            "rubber" => s.Envelope(s.LowPass(s.Sweep(Waveform.Square, 0.16f, 700f, 1500f, 0.5f, 0.3f), 3000f), new Adsr(0.01f, 0.03f, 0.6f, 0.05f)),
            // Noise that opens up and fades: air rushing past.
            "push" => SoundSynth.Normalize(s.Envelope(s.HighPass(s.LowPass(s.Noise(NoiseColor.Pink, 0.45f), 300f, 3500f), 200f),
                new Adsr(0.15f, 0.1f, 0.6f, 0.2f)), 0.7f),
            // A tiny, high tick.
            "click" => s.Envelope(SoundSynth.Mix(s.Tone(Waveform.Sine, 0.03f, 1800f, 0.6f), s.HighPass(s.Noise(NoiseColor.White, 0.006f, 0.4f), 2000f)), Adsr.Pluck(0.03f)),
            "glass_break" => Shatter(s),
            // A square wave diving fast.
            "lazer" => s.Envelope(s.LowPass(s.Sweep(Waveform.Square, 0.25f, 1800f, 220f, 0.5f, 0.25f), 5000f), Adsr.Pluck(0.25f)),
            // Inharmonic partials ringing down: struck metal.
            "hammer" => Clang(s),
            // Long rumbling noise closing down, a sub drop, driven hard.
            "tnt_break" => SoundSynth.SoftClip(SoundSynth.Mix(
                s.Decay(s.LowPass(s.Noise(NoiseColor.Pink, 1.2f), 1500f, 150f), 0.25f),
                s.Decay(s.Sweep(Waveform.Sine, 1.2f, 75f, 35f, 0.8f), 0.3f)), 3f),
            "music" => Tune(s).Render(),
            _ => throw new ArgumentException(name),
        };
        return s.ToClip(name, buf);
    }

    public static MusicLoop Tune(SoundSynth s) => new MusicLoop(s, 132f)
        .Notes(Waveform.Square, "C5 - E5 G5 - E5 C5 . D5 - F5 A5 - F5 D5 . E5 - G5 C6 - G5 E5 . D5 - B4 G4 - . . .", 0.18f, new Adsr(0.005f, 0.05f, 0.6f, 0.04f), 0.25f)
        .Notes(Waveform.Triangle, "C3 - . C3 G2 - . G2 A2 - . A2 G2 - . G2", 0.35f, new Adsr(0.005f, 0.1f, 0.5f, 0.05f))
        .Drums("k.h.s.h.k.k.s.h.", 0.5f);

    private static float[] Crack(SoundSynth s)
    {
        var buf = s.Silence(0.16f);
        foreach (var at in new[] { 0f, 0.018f, 0.045f })
            s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.05f), 1500f), 0.008f), at);
        s.MixInto(buf, s.Envelope(s.Sweep(Waveform.Square, 0.04f, 900f, 300f, 0.3f), Adsr.Pluck(0.04f)));
        return SoundSynth.Normalize(buf, 0.9f);
    }

    private static float[] Shatter(SoundSynth s)
    {
        var buf = s.Silence(0.6f);
        s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.3f), 3000f), 0.05f));
        s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.2f, 0.6f), 4000f), 0.03f), 0.06f);
        float[] tinkles = [2600f, 3400f, 4100f, 5200f, 3000f];
        for (int i = 0; i < tinkles.Length; i++)
            s.MixInto(buf, s.Envelope(s.Tone(Waveform.Sine, 0.12f, tinkles[i], 0.3f), Adsr.Pluck(0.12f)), 0.04f + i * 0.07f);
        return SoundSynth.Normalize(buf, 0.85f);
    }

    private static float[] Clang(SoundSynth s)
    {
        var buf = s.Silence(0.8f);
        float[] partials = [520f, 1310f, 2250f, 3570f];
        for (int i = 0; i < partials.Length; i++)
            s.MixInto(buf, s.Decay(s.Tone(Waveform.Sine, 0.8f, partials[i], 0.5f / (i + 1)), 0.15f / (1 + i * 0.5f)));
        s.MixInto(buf, s.Decay(s.HighPass(s.Noise(NoiseColor.White, 0.02f, 0.5f), 2000f), 0.004f));
        return SoundSynth.Normalize(buf, 0.85f);
    }
}
