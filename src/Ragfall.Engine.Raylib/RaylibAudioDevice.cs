/*
 * Plays engine audio clips through the window library, or hands out a silent device when none can
 * be opened. Open is the way in: it probes the device and constructs this class only once the
 * device is ready. LoadClip turns a clip into a NativeClip, whose arrays are indexed by voice
 * slot, and the voice methods then act on one slot of it. A slot plays either a one-shot sound or
 * a looping stream, and its HasLoop flag decides which one the calls reach. Looping streams need
 * UpdateBackend to run regularly, and UnloadClip releases everything a clip holds in dependency
 * order.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Sound through the window library. A clip becomes one sound plus aliases sharing its samples,
/// one per overlapping voice; a looping voice streams the clip as music so the loop has no gap.
/// Falls back to the silent device when the machine has no sound output.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : VoicePoolDevice<RaylibAudioDevice.NativeClip>
{
    private readonly Log _log;
    /// <summary>
    /// Loaded clips, kept so that UpdateBackend can find each looping stream; LoadClip adds and
    /// UnloadClip removes.
    /// </summary>
    private readonly List<NativeClip> _clips = new();

    private RaylibAudioDevice(Log log) => _log = log;

    public override bool HasOutput => true;

    /// <summary>Opens the sound device, or returns the silent device when there is none.</summary>
    public static IAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // Must come before InitAudioDevice, which is where the sound system prints its errors
            // while probing.
            LibraryHooks.CatchSoundErrors();
            Raylib_cs.Raylib.InitAudioDevice();
            // Taking the errors also resets the count, so a later Open reports only its own.
            var (errors, first) = LibraryHooks.TakeSoundErrors();
            if (errors > 0) log.Debug($"audio: the sound system reported {errors} errors while looking for a device (the first: {first})");
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                log.Info("audio: no sound device, playing silently");
                return new NullAudioDevice();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"audio: sound library unavailable ({e.Message}), playing silently");
            return new NullAudioDevice();
        }
        return new RaylibAudioDevice(log);
    }

    /// <summary>
    /// Native state of one clip. Slot 0 holds the loaded sound itself and the other slots hold
    /// aliases of it, so voices must be at least 1. An entry in Voices or Loops is meaningful only
    /// while its HasVoice or HasLoop flag is set.
    /// </summary>
    internal sealed class NativeClip(AudioClip clip, Sound main, int voices)
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Valid = Raylib_cs.Raylib.IsSoundValid(main);
        public readonly Sound[] Voices = CreateVoiceArray(main, voices);
        public readonly bool[] HasVoice = new bool[voices];
        public readonly Music[] Loops = new Music[voices];
        public readonly bool[] HasLoop = new bool[voices];
        /// <summary>
        /// Unmanaged WAV image shared by the clip's looping slots: null until the first loop
        /// starts, freed in UnloadClip.
        /// </summary>
        public byte* Wav;
        public int WavBytes;

        private static Sound[] CreateVoiceArray(Sound main, int voices)
        {
            var a = new Sound[voices];
            a[0] = main;
            return a;
        }
    }

    protected override NativeClip LoadClip(AudioClip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            // SampleCount counts frames, which equals the array length because the data is mono:
            // 22050 samples at 44100 Hz last half a second. The library copies the data while
            // loading, so the pin need only last for this call.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        var nc = new NativeClip(clip, sound, VoicesPerClip);
        // A clip that failed to load is still returned, but with no flag set, so the voice calls
        // on it do nothing.
        if (nc.Valid) nc.HasVoice[0] = true;
        else _log.Warning($"audio: clip '{clip.Name}' could not be loaded; it will stay silent");
        _clips.Add(nc);
        return nc;
    }

    protected override void UnloadClip(AudioClip clip, NativeClip data)
    {
        for (int s = 0; s < data.Voices.Length; s++)
        {
            if (data.HasLoop[s]) DropLoop(data, s);
            if (s > 0 && data.HasVoice[s]) Raylib_cs.Raylib.UnloadSoundAlias(data.Voices[s]);
            // Clears the flag of each alias but keeps slot 0's, whose sound is unloaded after the
            // loop.
            data.HasVoice[s] = s == 0 && data.HasVoice[s];
        }
        // The aliases share the first sound's samples, so it goes last.
        if (data.Valid) Raylib_cs.Raylib.UnloadSound(data.Voices[0]);
        data.HasVoice[0] = false;
        // Safe to free only now: the loop above has closed the streams that read this memory.
        if (data.Wav is not null)
        {
            NativeMemory.Free(data.Wav);
            data.Wav = null;
        }
        _clips.Remove(data);
    }

    /// <summary>
    /// Starts the slot from the beginning. A stream left in it is dropped first, so a restarted
    /// loop gets a fresh stream and a one-shot is not hidden behind an old HasLoop flag.
    /// </summary>
    protected override void StartVoice(NativeClip data, int slot, float volume, float pitch, bool loop)
    {
        if (!data.Valid) return;
        if (data.HasLoop[slot]) DropLoop(data, slot);
        if (loop)
        {
            if (!StartLoop(data, slot)) return;
            // Volume and pitch are set before playing, so the first samples already come out with
            // them.
            Raylib_cs.Raylib.SetMusicVolume(data.Loops[slot], volume);
            Raylib_cs.Raylib.SetMusicPitch(data.Loops[slot], pitch);
            Raylib_cs.Raylib.PlayMusicStream(data.Loops[slot]);
            return;
        }
        // Aliases are made on a slot's first one-shot and kept for reuse until UnloadClip. Slot 0
        // of a valid clip never gets here, since LoadClip set its flag.
        if (!data.HasVoice[slot])
        {
            // Only ever alias a sound that loaded: an alias of a broken sound crashes the mixer.
            var alias = Raylib_cs.Raylib.LoadSoundAlias(data.Voices[0]);
            if (!Raylib_cs.Raylib.IsSoundValid(alias)) return;
            data.Voices[slot] = alias;
            data.HasVoice[slot] = true;
        }
        var snd = data.Voices[slot];
        Raylib_cs.Raylib.SetSoundVolume(snd, volume);
        Raylib_cs.Raylib.SetSoundPitch(snd, pitch);
        Raylib_cs.Raylib.PlaySound(snd);
    }

    protected override void StopVoice(NativeClip data, int slot)
    {
        // Stopping a loop unloads its stream, while a stopped one-shot keeps its sound loaded for
        // the next start. The loop is tested first, here and in the methods below, because a slot
        // can hold an idle alias from earlier as well as a stream.
        if (data.HasLoop[slot]) DropLoop(data, slot);
        else if (data.HasVoice[slot]) Raylib_cs.Raylib.StopSound(data.Voices[slot]);
    }

    protected override void PauseVoice(NativeClip data, int slot)
    {
        if (data.HasLoop[slot]) Raylib_cs.Raylib.PauseMusicStream(data.Loops[slot]);
        else if (data.HasVoice[slot]) Raylib_cs.Raylib.PauseSound(data.Voices[slot]);
    }

    protected override void ResumeVoice(NativeClip data, int slot)
    {
        if (data.HasLoop[slot]) Raylib_cs.Raylib.ResumeMusicStream(data.Loops[slot]);
        else if (data.HasVoice[slot]) Raylib_cs.Raylib.ResumeSound(data.Voices[slot]);
    }

    protected override void SetVoiceVolume(NativeClip data, int slot, float volume)
    {
        if (data.HasLoop[slot]) Raylib_cs.Raylib.SetMusicVolume(data.Loops[slot], volume);
        else if (data.HasVoice[slot]) Raylib_cs.Raylib.SetSoundVolume(data.Voices[slot], volume);
    }

    protected override void SetVoicePitch(NativeClip data, int slot, float pitch)
    {
        if (data.HasLoop[slot]) Raylib_cs.Raylib.SetMusicPitch(data.Loops[slot], pitch);
        else if (data.HasVoice[slot]) Raylib_cs.Raylib.SetSoundPitch(data.Voices[slot], pitch);
    }

    protected override bool IsVoiceSounding(NativeClip data, int slot)
    {
        if (data.HasLoop[slot]) return Raylib_cs.Raylib.IsMusicStreamPlaying(data.Loops[slot]);
        return data.HasVoice[slot] && Raylib_cs.Raylib.IsSoundPlaying(data.Voices[slot]);
    }

    protected override void ApplyMasterVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(volume);

    protected override void UpdateBackend(float deltaSeconds)
    {
        // Music streams are fed by hand; a frame without this call leaves a gap.
        foreach (var c in _clips)
            for (int s = 0; s < c.HasLoop.Length; s++)
                if (c.HasLoop[s]) Raylib_cs.Raylib.UpdateMusicStream(c.Loops[s]);
    }

    protected override void DisposeBackend() => Raylib_cs.Raylib.CloseAudioDevice();

    /// <summary>
    /// Opens a stream for the slot without playing it. On failure HasLoop stays false, and the WAV
    /// memory stays for another try or for UnloadClip to free.
    /// </summary>
    private bool StartLoop(NativeClip data, int slot)
    {
        // Built once per clip; further slots open their own stream, with its own position, over
        // the same bytes.
        if (data.Wav is null)
        {
            // The decoder reads this memory for as long as the stream lives, so it must not move.
            var wav = WavFile(data.Clip);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data.Wav, wav.Length));
            data.WavBytes = wav.Length;
        }
        Music music;
        // The native side reads the extension as a zero-terminated string and picks the decoder by
        // it.
        fixed (byte* ext = ".wav\0"u8)
            music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavBytes);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            _log.Warning($"audio: clip '{data.Clip.Name}' could not loop; it will stay silent");
            return false;
        }
        // Music is a struct, so the flag has to be set before the copy goes into the array.
        music.Looping = true;
        data.Loops[slot] = music;
        data.HasLoop[slot] = true;
        return true;
    }

    private static void DropLoop(NativeClip data, int slot)
    {
        Raylib_cs.Raylib.StopMusicStream(data.Loops[slot]);
        Raylib_cs.Raylib.UnloadMusicStream(data.Loops[slot]);
        data.Loops[slot] = default;
        data.HasLoop[slot] = false;
    }

    internal static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        // Clamping first keeps loud samples from overflowing the short. 1 gives 32767, -1 gives
        // -32767, and 0.5 gives 16383.5, which rounds to the even 16384.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>The clip as a 16-bit mono WAV file.</summary>
    internal static byte[] WavFile(AudioClip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        int dataBytes = pcm.Length * 2;
        // The header takes 44 bytes and each sample 2, so 3 samples make 50 bytes. The stream
        // writes straight into this fixed-size array and cannot grow, so the size must match what
        // is written below.
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44; BinaryWriter
        // writes little-endian, as the format requires.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        // The format block is 16 bytes long: PCM, one channel, sample rate, bytes per second,
        // bytes per frame, bits per sample. At 22050 Hz the byte rate is 44100.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return bytes;
    }
}
