/*
 * Collects checked rows of tokens and mixes them into one sample buffer. Notes and Drums append to
 * a shared row list and return the builder, so calls chain; at least one must come before Render
 * or Build. Render sizes the buffer from the longest row, makes each note or hit with the given
 * synth, adds it through Wrap and saturates the sum. Rows stay listed afterwards, so a row added
 * later joins the next render.
 */
using System.Globalization;

namespace Ragfall.Engine;

/// <summary>
/// Builds a short looping tune from note rows, one token per step: a note such as "C4", "F#5"
/// or "Bb3" starts a note, "-" holds the one before, "." is a rest. Drum rows use "k" (kick),
/// "s" (snare), "h" (hat) and ".". Shorter rows repeat to fill the longest. Notes ringing past the
/// end wrap round to the start, so the loop joins without a click.
/// </summary>
public sealed class MusicLoop
{
    private readonly SoundSynth _synth;
    private readonly List<Row> _rows = new();

    private sealed record Row(string[] Steps, bool IsDrums, Waveform Wave, float Volume, Adsr Envelope, float Duty);

    public MusicLoop(SoundSynth synth, float beatsPerMinute, int stepsPerBeat = 4)
    {
        ArgumentNullException.ThrowIfNull(synth);
        if (beatsPerMinute is < 20 or > 400) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "a tempo is 20 to 400 beats a minute");
        if (stepsPerBeat is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "1 to 16 steps a beat");
        _synth = synth;
        // 120 beats a minute at 4 steps a beat gives 60 / 120 / 4 = 0.125 s a step.
        StepSeconds = 60f / beatsPerMinute / stepsPerBeat;
    }

    public float StepSeconds { get; }

    /// <summary>Steps of the longest row: the loop's length in steps.</summary>
    public int StepCount
    {
        get
        {
            int n = 0;
            foreach (var r in _rows) n = Math.Max(n, r.Steps.Length);
            return n;
        }
    }

    public MusicLoop Notes(Waveform wave, string notes, float volume, Adsr envelope, float duty = 0.5f)
    {
        var steps = Split(notes);
        // NoteHz is called only for its exception, so a misspelt note fails here, before the row
        // is added, and not during Render.
        for (int i = 0; i < steps.Length; i++)
            if (steps[i] is not "-" and not ".") NoteHz(steps[i]);
        // Render looks ahead for holds with a wrapping index; as step 0 is never a hold, a note's
        // run ends at the latest where its row starts again.
        if (steps.Length > 0 && steps[0] == "-") throw new FormatException("a row cannot start by holding a note");
        _rows.Add(new Row(steps, false, wave, volume, envelope, duty));
        return this;
    }

    /// <summary>A drum row, spaced like a note row or written solid ("k.h.s.h.").</summary>
    public MusicLoop Drums(string pattern, float volume)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var steps = pattern.Contains(' ') ? Split(pattern) : Array.ConvertAll(pattern.ToCharArray(), c => c.ToString());
        if (steps.Length == 0) throw new FormatException("a row needs at least one step");
        foreach (var s in steps)
            if (s is not "k" and not "s" and not "h" and not ".") throw new FormatException($"'{s}' is not a drum: use k, s, h or .");
        _rows.Add(new Row(steps, true, Waveform.Sine, volume, default, 0f));
        return this;
    }

    public float[] Render()
    {
        int steps = StepCount;
        if (steps == 0) throw new InvalidOperationException("the loop has no rows");
        // With a longest row of 16 steps, a row of 8 or 4 passes; one of 6 would be cut off
        // mid-pattern at the loop point, so it throws.
        foreach (var r in _rows)
            if (steps % r.Steps.Length != 0) throw new InvalidOperationException($"a row of {r.Steps.Length} steps does not repeat evenly into {steps}");

        // Steps are whole samples so that each starts on a multiple: 0.125 s at 22050 Hz is
        // 2756.25, rounded to 2756.
        int stepSamples = Math.Max(1, (int)MathF.Round(StepSeconds * _synth.SampleRate));
        var buf = new float[steps * stepSamples];
        foreach (var r in _rows)
        {
            for (int i = 0; i < steps; i++)
            {
                string tok = r.Steps[i % r.Steps.Length];
                if (tok is "-" or ".") continue;
                int start = i * stepSamples;
                if (r.IsDrums) { Wrap(buf, Drum(tok[0]), start, r.Volume); continue; }
                int held = 1;
                while (held < steps && r.Steps[(i + held) % r.Steps.Length] == "-") held++;
                // The release is added after the held steps, so the fade starts as they end: 2
                // steps of 0.125 s with a 0.1 s release make a 0.35 s tone fading from 0.25 s.
                float seconds = held * StepSeconds + Math.Max(0, r.Envelope.Release);
                var note = _synth.Tone(r.Wave, seconds, NoteHz(tok), 1f, r.Duty);
                Wrap(buf, _synth.Envelope(note, r.Envelope), start, r.Volume);
            }
        }
        // Overlapping rows can sum past 1. A sum of 1 stays 1 and a sum of 2 becomes about 1.18;
        // Build's clip then clamps to -1..1.
        return SoundSynth.SoftClip(buf, 1.2f);
    }

    public AudioClip Build(string name) => _synth.ToClip(name, Render());

    /// <summary>Equal-tempered frequency of a note name; "A4" is 440 Hz.</summary>
    public static float NoteHz(string note)
    {
        ArgumentException.ThrowIfNullOrEmpty(note);
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note such as C4, F#5 or Bb3"),
        };
        int at = 1;
        if (at < note.Length && note[at] == '#') { semis++; at++; }
        else if (at < note.Length && note[at] == 'b') { semis--; at++; }
        if (!int.TryParse(note.AsSpan(at), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 8)
            throw new FormatException($"'{note}' is not a note such as C4, F#5 or Bb3");
        // Bb3 is 2 - 1 - 12 = -11 semitones from A4, about 233.1 Hz.
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    /// <summary>
    /// Snare and hat draw on the synth's running noise state, so their samples depend on the noise
    /// it made before.
    /// </summary>
    private float[] Drum(char kind) => kind switch
    {
        'k' => _synth.Envelope(_synth.Sweep(Waveform.Sine, 0.18f, 150f, 45f), Adsr.Pluck(0.18f)),
        's' => _synth.Envelope(SoundSynth.Mix(_synth.HighPass(_synth.Noise(NoiseColor.White, 0.14f, 0.7f), 1200f),
                                              _synth.Sweep(Waveform.Triangle, 0.14f, 220f, 160f, 0.5f)), Adsr.Pluck(0.14f)),
        _ => _synth.Envelope(_synth.HighPass(_synth.Noise(NoiseColor.White, 0.05f, 0.5f), 6000f), Adsr.Pluck(0.05f)),
    };

    private static void Wrap(float[] buf, float[] src, int start, float gain)
    {
        // In a buffer of 1000 samples, a sound starting at 900 puts its sample 150 at index 50;
        // one longer than the buffer laps it and adds onto itself.
        for (int i = 0; i < src.Length; i++) buf[(start + i) % buf.Length] += src[i] * gain;
    }

    private static string[] Split(string row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var steps = row.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (steps.Length == 0) throw new FormatException("a row needs at least one step");
        return steps;
    }
}
