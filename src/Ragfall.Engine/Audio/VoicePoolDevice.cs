/*
 * Play finds or loads the clip's ClipVoices through Entry, lets PickSlot choose a slot, records
 * the sound under a new id and then has the backend start it. The other voice calls turn a
 * handle's id back into a clip and slot through Find, and leave the backend alone when the handle
 * is stale. A slot's id and its entry in _voices are set together in Play and cleared together in
 * Free. A sound that ends by itself keeps its slot until Update, IsPlaying or PickSlot notices, so
 * Update should be called regularly.
 */
namespace Ragfall.Engine;

/// <summary>
/// The bookkeeping every audio device shares: voice handles, a fixed pool of voices per clip
/// that hands the oldest voice to a new sound when all are busy, per-voice and global pause.
/// A backend only says how to load a clip and start, stop, pause and query one voice slot.
/// </summary>
public abstract class VoicePoolDevice<TClip> : IAudioDevice where TClip : class
{
    public const int DefaultVoicesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    /// <summary>
    /// Keyed by voice id, with one entry for each slot in use.
    /// </summary>
    private readonly Dictionary<int, (ClipVoices Clip, int Slot)> _voices = new();
    /// <summary>
    /// Holds the same entries as _clips, for the loops over voices; Entry and Unload must change
    /// both together.
    /// </summary>
    private readonly List<ClipVoices> _clipList = new();
    private int _nextId;
    private long _nextOrder;
    private float _masterVolume = 1f;
    private bool _disposed;

    protected VoicePoolDevice(int voicesPerClip = DefaultVoicesPerClip)
    {
        // With zero voices PickSlot would still return slot 0, which lies outside the empty
        // arrays.
        if (voicesPerClip < 1) throw new ArgumentOutOfRangeException(nameof(voicesPerClip), voicesPerClip, "a clip needs at least one voice");
        VoicesPerClip = voicesPerClip;
    }

    public int VoicesPerClip { get; }
    public abstract bool HasOutput { get; }
    public bool AllPaused { get; private set; }

    /// <summary>How many times a busy voice was handed to a newer sound.</summary>
    public int VoicesTaken { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Clamp01(value);
            ApplyMasterVolume(_masterVolume);
        }
    }

    /// <summary>The per-clip state of the device, with the voice slots it holds.</summary>
    protected sealed class ClipVoices(AudioClip clip, TClip data, int voices)
    {
        public readonly AudioClip Clip = clip;
        public readonly TClip Data = data;
        /// <summary>
        /// 0 marks a free slot, whose Order, Loop, Volume and Pitch may be left over from an
        /// earlier sound.
        /// </summary>
        public readonly int[] Ids = new int[voices];
        public readonly long[] Order = new long[voices];
        public readonly bool[] Paused = new bool[voices];
        /// <summary>
        /// Paused is set by a call for one voice, HeldByPauseAll by the global pause. At most one
        /// of the two is true for a slot, which lets ResumeAll leave individually paused voices
        /// alone.
        /// </summary>
        public readonly bool[] HeldByPauseAll = new bool[voices];
        public readonly bool[] Loop = new bool[voices];
        public readonly float[] Volume = new float[voices];
        public readonly float[] Pitch = new float[voices];
    }

    protected abstract TClip LoadClip(AudioClip clip);
    protected abstract void UnloadClip(AudioClip clip, TClip data);
    /// <summary>
    /// The slot runs from 0 to VoicesPerClip - 1 and its former sound has ended or been stopped;
    /// volume and pitch arrive clamped.
    /// </summary>
    protected abstract void StartVoice(TClip data, int slot, float volume, float pitch, bool loop);
    protected abstract void StopVoice(TClip data, int slot);
    protected abstract void PauseVoice(TClip data, int slot);
    protected abstract void ResumeVoice(TClip data, int slot);
    protected abstract void SetVoiceVolume(TClip data, int slot, float volume);
    protected abstract void SetVoicePitch(TClip data, int slot, float pitch);

    /// <summary>Whether the slot is audibly running now (not paused, not ended).</summary>
    protected abstract bool IsVoiceSounding(TClip data, int slot);

    protected virtual void ApplyMasterVolume(float volume) { }
    protected virtual void UpdateBackend(float deltaSeconds) { }
    protected virtual void DisposeBackend() { }

    /// <summary>Called when a voice was asked to play; the silent device records it.</summary>
    protected virtual void OnPlayed(AudioClip clip, float volume, float pitch, bool loop) { }

    public void Load(AudioClip clip) => Entry(clip);

    public void Unload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.Remove(clip, out var cv)) return;
        _clipList.Remove(cv);
        for (int s = 0; s < cv.Ids.Length; s++)
        {
            if (cv.Ids[s] == 0) continue;
            // Voices are stopped before UnloadClip, so the backend does not drop data that a voice
            // is still using.
            StopVoice(cv.Data, s);
            Free(cv, s);
        }
        UnloadClip(clip, cv.Data);
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch = 1f, bool loop = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var cv = Entry(clip);
        int slot = PickSlot(cv);
        if (cv.Ids[slot] != 0)
        {
            // Free drops the old id, so the handle of the displaced sound can't stop or change the
            // new one.
            StopVoice(cv.Data, slot);
            Free(cv, slot);
            VoicesTaken++;
        }
        int id = ++_nextId;
        // After 2147483647 the count restarts at 1, which keeps ids from turning negative or
        // becoming 0, the mark of a free slot.
        if (id == int.MaxValue) _nextId = 0;
        cv.Ids[slot] = id;
        cv.Order[slot] = ++_nextOrder;
        cv.Paused[slot] = false;
        cv.HeldByPauseAll[slot] = false;
        cv.Loop[slot] = loop;
        cv.Volume[slot] = Clamp01(volume);
        cv.Pitch[slot] = ClampPitch(pitch);
        _voices[id] = (cv, slot);
        StartVoice(cv.Data, slot, cv.Volume[slot], cv.Pitch[slot], loop);
        OnPlayed(clip, cv.Volume[slot], cv.Pitch[slot], loop);
        if (AllPaused)
        {
            // Asked while everything is held: it waits with the rest and starts on resume.
            PauseVoice(cv.Data, slot);
            cv.HeldByPauseAll[slot] = true;
        }
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (!Find(voice, out var cv, out int slot)) return;
        StopVoice(cv.Data, slot);
        Free(cv, slot);
    }

    public void Pause(AudioVoice voice)
    {
        if (!Find(voice, out var cv, out int slot) || cv.Paused[slot]) return;
        // A voice that has ended is not paused, since IsPlaying would then report it as playing
        // until someone resumed it.
        if (!cv.HeldByPauseAll[slot] && !IsVoiceSounding(cv.Data, slot)) return;
        cv.Paused[slot] = true;
        // Under a global pause the backend voice is already paused, so only the flags change: the
        // hold becomes an individual pause, and ResumeAll will no longer restart this voice.
        if (!cv.HeldByPauseAll[slot]) PauseVoice(cv.Data, slot);
        cv.HeldByPauseAll[slot] = false;
    }

    public void Resume(AudioVoice voice)
    {
        if (!Find(voice, out var cv, out int slot) || !cv.Paused[slot]) return;
        cv.Paused[slot] = false;
        // During a global pause the voice stays silent and joins the held ones, so ResumeAll
        // starts it later.
        if (AllPaused) cv.HeldByPauseAll[slot] = true;
        else ResumeVoice(cv.Data, slot);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!Find(voice, out var cv, out int slot)) return;
        cv.Volume[slot] = Clamp01(volume);
        SetVoiceVolume(cv.Data, slot, cv.Volume[slot]);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!Find(voice, out var cv, out int slot)) return;
        cv.Pitch[slot] = ClampPitch(pitch);
        SetVoicePitch(cv.Data, slot, cv.Pitch[slot]);
    }

    public bool IsPlaying(AudioVoice voice)
    {
        if (!Find(voice, out var cv, out int slot)) return false;
        // A held voice is silent but not finished, so it counts as playing and must not be freed
        // below.
        if (cv.Paused[slot] || cv.HeldByPauseAll[slot]) return true;
        if (IsVoiceSounding(cv.Data, slot)) return true;
        Free(cv, slot);
        return false;
    }

    public void PauseAll()
    {
        if (AllPaused) return;
        AllPaused = true;
        foreach (var cv in _clipList)
            for (int s = 0; s < cv.Ids.Length; s++)
            {
                // Individually paused voices keep their own flag, and ended ones are left for
                // Update to free.
                if (cv.Ids[s] == 0 || cv.Paused[s] || !IsVoiceSounding(cv.Data, s)) continue;
                PauseVoice(cv.Data, s);
                cv.HeldByPauseAll[s] = true;
            }
    }

    public void ResumeAll()
    {
        if (!AllPaused) return;
        AllPaused = false;
        foreach (var cv in _clipList)
            for (int s = 0; s < cv.Ids.Length; s++)
            {
                if (!cv.HeldByPauseAll[s]) continue;
                cv.HeldByPauseAll[s] = false;
                ResumeVoice(cv.Data, s);
            }
    }

    public void Update(float deltaSeconds)
    {
        if (_disposed) return;
        // A negative step becomes 0. The backend advances first, so a voice that ends in this step
        // is freed in the same call.
        UpdateBackend(Math.Max(0f, deltaSeconds));
        // Hand finished voices back so their handles read as ended.
        foreach (var cv in _clipList)
            for (int s = 0; s < cv.Ids.Length; s++)
                if (cv.Ids[s] != 0 && !cv.Paused[s] && !cv.HeldByPauseAll[s] && !IsVoiceSounding(cv.Data, s)) Free(cv, s);
    }

    /// <summary>Visits every voice that holds a sound: clip, slot, volume, pitch, loop, paused.</summary>
    protected void ForEachVoice<TState>(TState state, Action<TState, ClipVoices, int> visit)
    {
        // The visitor must not load or unload clips, because changing the list during this loop
        // throws.
        foreach (var cv in _clipList)
            for (int s = 0; s < cv.Ids.Length; s++)
                if (cv.Ids[s] != 0) visit(state, cv, s);
    }

    protected bool IsHeld(ClipVoices cv, int slot) => cv.Paused[slot] || cv.HeldByPauseAll[slot];

    public void Dispose()
    {
        if (_disposed) return;
        // Unload removes from _clipList, so the loop walks a copy. Clips go before the backend,
        // which still has to stop their voices.
        foreach (var cv in _clipList.ToArray()) Unload(cv.Clip);
        DisposeBackend();
        _disposed = true;
        GC.SuppressFinalize(this);
    }

    private ClipVoices Entry(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_clips.TryGetValue(clip, out var cv)) return cv;
        // The clip is registered only after LoadClip returns, so a load that throws leaves no
        // entry and the next call tries again.
        cv = new ClipVoices(clip, LoadClip(clip), VoicesPerClip);
        _clips.Add(clip, cv);
        _clipList.Add(cv);
        // Room for every voice of every loaded clip, so no play grows the table.
        _voices.EnsureCapacity(_clipList.Count * VoicesPerClip);
        return cv;
    }

    private int PickSlot(ClipVoices cv)
    {
        // Takes the first slot that is free or whose sound has ended. If all are busy, the lowest
        // play number loses: with orders 5, 3 and 9 it returns slot 1. Paused and held voices
        // count as busy and can be taken too.
        int oldest = 0;
        for (int s = 0; s < cv.Ids.Length; s++)
        {
            if (cv.Ids[s] == 0) return s;
            if (!IsHeld(cv, s) && !IsVoiceSounding(cv.Data, s))
            {
                Free(cv, s);
                return s;
            }
            if (cv.Order[s] < cv.Order[oldest]) oldest = s;
        }
        return oldest;
    }

    private bool Find(AudioVoice voice, out ClipVoices cv, out int slot)
    {
        // Id 0 never matches, and the slot must still carry the same id, so a handle whose voice
        // was freed finds nothing.
        if (voice.Id != 0 && _voices.TryGetValue(voice.Id, out var v) && v.Clip.Ids[v.Slot] == voice.Id)
        {
            cv = v.Clip;
            slot = v.Slot;
            return true;
        }
        cv = null!;
        slot = -1;
        return false;
    }

    private void Free(ClipVoices cv, int slot)
    {
        // Only the bookkeeping is cleared, so a running voice must be stopped in the backend
        // first. The entry is removed before the id that keys it is zeroed.
        _voices.Remove(cv.Ids[slot]);
        cv.Ids[slot] = 0;
        cv.Paused[slot] = false;
        cv.HeldByPauseAll[slot] = false;
    }

    /// <summary>
    /// NaN is caught first because Math.Clamp would return it unchanged; here it means silence.
    /// </summary>
    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    /// <summary>
    /// NaN gives normal pitch, 0 or a negative value gives 0.05, and 20 gives 8, so a backend never
    /// gets a pitch of zero.
    /// </summary>
    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0.05f, 8f);
}
