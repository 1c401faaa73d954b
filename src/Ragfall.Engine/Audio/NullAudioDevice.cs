namespace Ragfall.Engine;

/// <summary>
/// Plays nothing, yet behaves like a device: voices run for their clip's length (scaled by pitch)
/// as <see cref="IAudioDevice.Update"/> moves time on, loops keep going, pauses hold them. It keeps
/// what it was asked, so tests can check which sounds played, how loud (before the master volume),
/// and what is still sounding. It keeps the most recent plays only (<see cref="HistoryLength"/>) and
/// a count per clip, so a long headless run holds the same memory at its end as at its start.
/// </summary>
public sealed class NullAudioDevice : VoicePoolDevice<NullAudioDevice.SilentClip>
{
    public const int DefaultHistoryLength = 256;

    private readonly List<PlayedSound> _played;
    private readonly Dictionary<string, int> _counts = new();
    private readonly List<SilentClip> _loaded = new();

    public NullAudioDevice(int voicesPerClip = DefaultVoicesPerClip, int historyLength = DefaultHistoryLength) : base(voicesPerClip)
    {
        if (historyLength < 1) throw new ArgumentOutOfRangeException(nameof(historyLength), historyLength, "the history keeps at least one play");
        HistoryLength = historyLength;
        _played = new List<PlayedSound>(historyLength);
    }

    /// <summary>How many of the latest play requests <see cref="Played"/> keeps.</summary>
    public int HistoryLength { get; }

    /// <summary>The device's own clock: the seconds its updates added up.</summary>
    public double Seconds { get; private set; }

    public override bool HasOutput => false;

    /// <summary>The latest play requests (up to <see cref="HistoryLength"/>), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>How many times the clip was asked to play since the start or the last <see cref="ClearPlayed"/>, beyond the history too.</summary>
    public int CountPlayed(string clipName) => _counts.GetValueOrDefault(clipName);

    /// <summary>The most recent play of the clip, or null when it never played.</summary>
    public PlayedSound? LastPlayed(string clipName)
    {
        for (int i = _played.Count - 1; i >= 0; i--)
            if (_played[i].ClipName == clipName) return _played[i];
        return null;
    }

    public void ClearPlayed()
    {
        _played.Clear();
        _counts.Clear();
    }

    /// <summary>Names of the clips the device holds, in load order.</summary>
    public IReadOnlyList<string> LoadedClips
    {
        get
        {
            var names = new List<string>(_loaded.Count);
            foreach (var c in _loaded) names.Add(c.Clip.Name);
            return names;
        }
    }

    /// <summary>The voices that hold a sound now (sounding or paused).</summary>
    public List<SoundingVoice> Sounding()
    {
        var list = new List<SoundingVoice>();
        ForEachVoice(list, static (l, cv, s) =>
            l.Add(new SoundingVoice(cv.Clip.Name, cv.Volume[s], cv.Pitch[s], cv.Loop[s], cv.Data.Position[s], cv.Paused[s] || cv.HeldByPauseAll[s])));
        return list;
    }

    public bool IsClipSounding(string clipName)
    {
        foreach (var v in Sounding()) if (v.ClipName == clipName && !v.Paused) return true;
        return false;
    }

    public sealed class SilentClip
    {
        internal SilentClip(AudioClip clip, int voices)
        {
            Clip = clip;
            Position = new float[voices];
            Running = new bool[voices];
            Paused = new bool[voices];
            Loop = new bool[voices];
            Pitch = new float[voices];
        }

        public AudioClip Clip { get; }
        internal readonly float[] Position;
        internal readonly bool[] Running;
        internal readonly bool[] Paused;
        internal readonly bool[] Loop;
        internal readonly float[] Pitch;
    }

    protected override SilentClip LoadClip(AudioClip clip)
    {
        var c = new SilentClip(clip, VoicesPerClip);
        _loaded.Add(c);
        // Counted from its load on, so its first play adds no entry.
        _counts.TryAdd(clip.Name, 0);
        return c;
    }

    protected override void UnloadClip(AudioClip clip, SilentClip data) => _loaded.Remove(data);

    protected override void StartVoice(SilentClip data, int slot, float volume, float pitch, bool loop)
    {
        data.Position[slot] = 0;
        data.Running[slot] = true;
        data.Paused[slot] = false;
        data.Loop[slot] = loop;
        data.Pitch[slot] = pitch;
    }

    protected override void StopVoice(SilentClip data, int slot) => data.Running[slot] = false;
    protected override void PauseVoice(SilentClip data, int slot) => data.Paused[slot] = true;
    protected override void ResumeVoice(SilentClip data, int slot) => data.Paused[slot] = false;
    protected override void SetVoiceVolume(SilentClip data, int slot, float volume) { }
    protected override void SetVoicePitch(SilentClip data, int slot, float pitch) => data.Pitch[slot] = pitch;
    protected override bool IsVoiceSounding(SilentClip data, int slot) => data.Running[slot] && !data.Paused[slot];

    protected override void OnPlayed(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_played.Count == HistoryLength) _played.RemoveAt(0);
        _played.Add(new PlayedSound(clip.Name, volume, pitch, loop, Seconds));
        _counts[clip.Name] = _counts.GetValueOrDefault(clip.Name) + 1;
    }

    protected override void UpdateBackend(float deltaSeconds)
    {
        Seconds += deltaSeconds;
        foreach (var c in _loaded)
        {
            float length = c.Clip.Length;
            for (int s = 0; s < c.Running.Length; s++)
            {
                if (!c.Running[s] || c.Paused[s]) continue;
                float p = c.Position[s] + deltaSeconds * c.Pitch[s];
                if (p >= length)
                {
                    if (c.Loop[s]) p %= length;
                    else { c.Running[s] = false; p = length; }
                }
                c.Position[s] = p;
            }
        }
    }
}
