/*
 * Measures the buffers that the synth, music loop and clip types produce, by sample count, RMS
 * level, zero crossings and chosen samples. Block turns a row's name into a synth call, and Rms
 * and ZeroCrossings reduce the result to numbers that can be bounded. Tests share no synth,
 * because noise calls advance a seeded state held in the instance. The later tests cover mixing,
 * note parsing, loop wrapping, the demo sounds and the copy a clip keeps.
 */
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The demo music's expected sample count is worked out from this rate too, so it must match
    /// the rate DemoSounds builds at.
    /// </summary>
    private const int Rate = 22050;

    /// <summary>
    /// A new row in the theory below needs an arm here, as an unknown name throws. The filter and
    /// envelope arms feed on a tone or noise from the same synth, so they also depend on its seed.
    /// </summary>
    private static float[] Block(SoundSynth s, string block, float seconds) => block switch
    {
        "sine" => s.Tone(Waveform.Sine, seconds, 440f),
        "square" => s.Tone(Waveform.Square, seconds, 440f),
        "saw" => s.Tone(Waveform.Saw, seconds, 440f),
        "triangle" => s.Tone(Waveform.Triangle, seconds, 440f),
        "sweep" => s.Sweep(Waveform.Sine, seconds, 2000f, 100f),
        "white" => s.Noise(NoiseColor.White, seconds),
        "pink" => s.Noise(NoiseColor.Pink, seconds),
        "adsr" => s.Envelope(s.Tone(Waveform.Saw, seconds, 220f), new Adsr(0.01f, 0.02f, 0.5f, 0.01f)),
        "decay" => s.Decay(s.Noise(NoiseColor.White, seconds), seconds / 3),
        "lowpass" => s.LowPass(s.Noise(NoiseColor.White, seconds), 4000f, 200f),
        "highpass" => s.HighPass(s.Noise(NoiseColor.Pink, seconds), 500f),
        "bandpass" => s.BandPass(s.Tone(Waveform.Saw, seconds, 150f), 700f, 5f),
        "softclip" => SoundSynth.SoftClip(s.Tone(Waveform.Sine, seconds, 300f, 0.5f), 4f),
        _ => throw new ArgumentException(block),
    };

    /// <summary>
    /// Sums in double so that long buffers lose little precision. Dividing by at least 1 makes an
    /// empty buffer give 0 instead of NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> buf)
    {
        double sum = 0;
        foreach (var v in buf) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, buf.Length));
    }

    /// <summary>
    /// The lengths include one that falls on half a sample: 0.25 s at 22050 Hz is 5512.5, which
    /// MathF.Round takes to the even 5512, so the synth has to agree on that case.
    /// </summary>
    [Theory]
    [InlineData("sine", 0.5f)]
    [InlineData("square", 0.02f)]
    [InlineData("saw", 0.5f)]
    [InlineData("triangle", 1.5f)]
    [InlineData("sweep", 0.3f)]
    [InlineData("white", 0.5f)]
    [InlineData("pink", 0.5f)]
    [InlineData("adsr", 0.2f)]
    [InlineData("decay", 0.3f)]
    [InlineData("lowpass", 0.5f)]
    [InlineData("highpass", 0.5f)]
    [InlineData("bandpass", 0.5f)]
    [InlineData("softclip", 0.25f)]
    public void Every_block_has_the_length_asked_is_audible_and_repeats_exactly(string block, float seconds)
    {
        // Two new synths with one seed are needed for the exact comparison; a second call on the
        // same synth would continue the noise stream and differ.
        var a = Block(new SoundSynth(Rate, seed: 3), block, seconds);
        var b = Block(new SoundSynth(Rate, seed: 3), block, seconds);
        Assert.Equal((int)MathF.Round(seconds * Rate), a.Length);
        Assert.True(Rms(a) > 0.02f, $"{block} is near silent (rms {Rms(a)})");
        Assert.All(a, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(a, b);
    }

    [Fact]
    public void Noise_follows_the_seed_and_moves_on_between_calls()
    {
        var s = new SoundSynth(Rate, seed: 1);
        var first = s.Noise(NoiseColor.White, 0.1f);
        var second = s.Noise(NoiseColor.White, 0.1f);
        var otherSeed = new SoundSynth(Rate, seed: 2).Noise(NoiseColor.White, 0.1f);
        Assert.NotEqual(first, second);
        Assert.NotEqual(first, otherSeed);
        float mean = first.Average();
        Assert.InRange(mean, -0.05f, 0.05f);
    }

    /// <summary>
    /// Counts sign changes with zero taken as non-negative, so -1, 0, 1 is one crossing and not
    /// two. Buffers of zero or one sample give 0.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> buf)
    {
        int n = 0;
        for (int i = 1; i < buf.Length; i++) if ((buf[i - 1] < 0) != (buf[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void Tones_sound_at_their_pitch_and_sweeps_glide_between_the_ends()
    {
        var s = new SoundSynth(Rate);
        // 441 Hz for one second crosses zero twice a cycle.
        Assert.InRange(ZeroCrossings(s.Tone(Waveform.Sine, 1f, 441f)), 880, 884);
        Assert.InRange(ZeroCrossings(s.Tone(Waveform.Square, 1f, 441f)), 880, 884);

        // Two octaves in one second. The averages noted below mean about 43 crossings in the first
        // 2205 samples and 149 in the last 2205, two per cycle.
        var up = s.Sweep(Waveform.Sine, 1f, 200f, 800f);
        int early = ZeroCrossings(up.AsSpan(0, Rate / 10));
        int late = ZeroCrossings(up.AsSpan(Rate - Rate / 10));
        // An even glide in octaves averages about 214 Hz over its first tenth and 746 Hz over its last.
        Assert.InRange(early, 40, 46);
        Assert.InRange(late, 144, 154);
    }

    [Theory]
    [InlineData(100f, 4000f)]
    [InlineData(300f, 6000f)]
    public void Low_pass_keeps_lows_and_cuts_highs_and_high_pass_does_the_opposite(float lowHz, float highHz)
    {
        var s = new SoundSynth(Rate);
        const float cutoff = 1000f;
        // Skips the first 2205 samples, a tenth of a second, so the filter's settling at the start
        // is not measured. A sine of amplitude 1 has an RMS near 0.707, which is what the limits
        // below are to be read against.
        float Through(Func<float[], float[]> filter, float hz) => Rms(filter(s.Tone(Waveform.Sine, 0.5f, hz)).AsSpan(Rate / 10));

        Assert.True(Through(b => s.LowPass(b, cutoff), lowHz) > 0.6f);
        Assert.True(Through(b => s.LowPass(b, cutoff), highHz) < 0.25f);
        Assert.True(Through(b => s.HighPass(b, cutoff), highHz) > 0.5f);
        Assert.True(Through(b => s.HighPass(b, cutoff), lowHz) < 0.3f);
        // The band-pass is judged by ratio, so the test does not fix its gain at the centre.
        float atCentre = Through(b => s.BandPass(b, 1000f, 6f), 1000f);
        Assert.True(atCentre > 3 * Through(b => s.BandPass(b, 1000f, 6f), highHz));
        Assert.True(atCentre > 3 * Through(b => s.BandPass(b, 1000f, 6f), lowHz));
    }

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        var s = new SoundSynth(Rate);
        var buf = new float[Rate]; // one second of ones shows the level itself
        Array.Fill(buf, 1f);
        // The return value is ignored because the buffer is shaped in place. The level climbs to 1
        // by 0.1 s, falls to 0.5 by 0.2 s, holds until 0.8 s and then releases, so 0.9 s is
        // halfway down at 0.25.
        s.Envelope(buf, new Adsr(0.1f, 0.1f, 0.5f, 0.2f));
        Assert.Equal(0f, buf[0], 3);
        Assert.Equal(1f, buf[(int)(0.1f * Rate)], 2);
        Assert.Equal(0.5f, buf[(int)(0.5f * Rate)], 2);
        Assert.Equal(0.25f, buf[(int)(0.9f * Rate)], 2);
        Assert.True(buf[^1] < 0.01f);

        // Too short for the envelope: it is squeezed to fit, still starting and ending quiet.
        var brief = new float[Rate / 100];
        // These 220 samples last about 0.01 s, while the stages ask for 0.4 s.
        Array.Fill(brief, 1f);
        s.Envelope(brief, new Adsr(0.1f, 0.1f, 0.5f, 0.2f));
        Assert.True(brief[0] < 0.01f && brief[^1] < 0.05f && brief.Max() > 0.4f);
    }

    [Fact]
    public void Mixing_adds_at_an_offset_and_cuts_what_overhangs()
    {
        // At 1000 Hz one sample is one millisecond, so an offset of 0.008 s starts at index 8.
        // Only two of the four samples fit in the ten, each halved by the gain.
        var s = new SoundSynth(1000);
        var dst = new float[10];
        s.MixInto(dst, [1f, 1f, 1f, 1f], atSeconds: 0.008f, gain: 0.5f);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0.5f, 0.5f], dst);
        Assert.Equal([1f, 3f, 3f], SoundSynth.Mix([1f, 1f, 1f], [0f, 2f, 2f]));
        Assert.Equal([1f, 2f, 3f], SoundSynth.Concat([1f], [2f, 3f]));
        // The largest magnitude, 0.3, is scaled to 0.9 whatever its sign. Silence has no peak to
        // divide by and must come back as zeros.
        Assert.Equal(0.9f, SoundSynth.Normalize([0.1f, -0.3f]).Select(MathF.Abs).Max(), 5);
        Assert.Equal([0f, 0f], SoundSynth.Normalize([0f, 0f]));
    }

    /// <summary>
    /// Pitches count semitones from A4: C4 is nine below, and 440 * 2^(-9/12) is 261.626. A sharp
    /// and the flat above it name the same pitch.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#4", 466.164f)]
    [InlineData("Bb4", 466.164f)]
    [InlineData("C8", 4186.01f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz) => Assert.Equal(hz, MusicLoop.NoteHz(note), 1);

    /// <summary>
    /// Covers a letter outside A to G, a missing octave, an octave above the accepted range (C8
    /// passes, C9 does not) and a non-digit octave.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C9")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string note) => Assert.Throws<FormatException>(() => MusicLoop.NoteHz(note));

    [Fact]
    public void Music_loop_is_whole_steps_long_and_tails_wrap_to_the_start()
    {
        var s = new SoundSynth(Rate);
        var loop = new MusicLoop(s, 120f, stepsPerBeat: 4)
            .Notes(Waveform.Square, ". . . C5", 0.3f, new Adsr(0.001f, 0.01f, 0.8f, 0.1f));
        var buf = loop.Render();
        // A beat at 120 per minute is 0.5 s, so a quarter of it is 0.125 s or 2756.25 samples.
        // Rounding comes before multiplying: four steps make 11024 samples, not 11025.
        int step = (int)MathF.Round(0.125f * Rate);
        Assert.Equal(4 * step, buf.Length);
        // The note on the last step rings into the first step instead of being cut at the seam.
        Assert.True(Rms(buf.AsSpan(0, step / 2)) > 0.05f);
        // The third step is a rest well after the wrapped tail, so sound here would mean a
        // misplaced note or a tail that never dies.
        Assert.True(Rms(buf.AsSpan(2 * step, step / 2)) < 1e-4f);
    }

    /// <summary>
    /// Bad tokens fail as soon as the row is added, while rows of unequal length (three steps
    /// against four) and a loop with no rows fail only in Render.
    /// </summary>
    [Fact]
    public void Music_rows_must_fit_together_and_parse()
    {
        var s = new SoundSynth(Rate);
        var env = Adsr.Pluck(0.1f);
        Assert.Throws<InvalidOperationException>(() => new MusicLoop(s, 120).Notes(Waveform.Sine, "C4 D4 E4", 1, env).Drums("k.h.", 1).Render());
        Assert.Throws<InvalidOperationException>(() => new MusicLoop(s, 120).Render());
        Assert.Throws<FormatException>(() => new MusicLoop(s, 120).Notes(Waveform.Sine, "C4 Q4", 1, env));
        Assert.Throws<FormatException>(() => new MusicLoop(s, 120).Notes(Waveform.Sine, "- C4", 1, env));
        Assert.Throws<FormatException>(() => new MusicLoop(s, 120).Drums("k.x.", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Tone(Waveform.Sine, 0f, 440f));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.LowPass(new float[4], 0f));
        // Two pitches given to the one-pitch tone would land in the level.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Tone(Waveform.Sine, 0.1f, 200f, 800f));
    }

    [Fact]
    public void Game_sounds_build_from_the_blocks_audible_short_and_the_same_every_time()
    {
        foreach (var name in DemoSounds.Names)
        {
            var clip = DemoSounds.Make(name);
            Assert.Equal(name, clip.Name);
            Assert.True(Rms(clip.Samples) > 0.01f, $"{name} is near silent");
            Assert.True(clip.Peak > 0.2f, $"{name} peaks at only {clip.Peak}");
            Assert.InRange(clip.Length, 0.02f, name == "music" ? 8f : 1.5f);
            Assert.True(DemoSounds.Make(name).Samples.SequenceEqual(clip.Samples), $"{name} differs between builds");
        }
        // A step at 132 beats per minute is 0.11364 s, or 2505.7 samples, rounded to 2506. The 32
        // steps make 80192 samples, about 3.6 s and within the 8 s allowed above.
        Assert.Equal(32 * (int)MathF.Round(60f / 132f / 4f * Rate), DemoSounds.Make("music").SampleCount);
    }

    [Fact]
    public void A_clip_keeps_its_own_copy_clipped_to_full_scale()
    {
        var samples = new[] { 0.5f, 2f, -3f, float.NaN };
        var clip = new AudioClip("x", samples, 8000);
        // Written after the clip is built, so the 0.5 expected next proves that the clip does not
        // share this array. NaN becomes 0, and four samples at 8000 Hz last 0.0005 s.
        samples[0] = 0;
        Assert.Equal([0.5f, 1f, -1f, 0f], clip.Samples.ToArray());
        Assert.Equal(0.0005f, clip.Length, 6);
        Assert.Throws<ArgumentException>(() => new AudioClip("empty", [], 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("slow", [0f], 10));
    }
}
