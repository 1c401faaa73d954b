namespace Ragfall.Engine;

/// <summary>
/// Plays clips on a scene object through the runtime's audio device. <see cref="Play"/> runs the
/// source's own clip (one at a time); <see cref="PlayOneShot"/> adds a sound that overlaps whatever
/// the source already plays. Volume, mute and pitch apply to every sound of the source, at once.
/// A muted source still runs its sounds silently, so unmuting picks them up where they are.
/// A source plays only while active and enabled; disabling it stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    // Room for the overlapping shots a busy source has, so a play does not grow them.
    private const int ShotRoom = 16;
    private readonly List<AudioVoice> _oneShots = new(ShotRoom);
    private readonly List<float> _shotScales = new(ShotRoom);
    private AudioVoice _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> when the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 8f);
            if (!Live) return;
            Device.SetPitch(_main, _pitch);
            foreach (var v in _oneShots) Device.SetPitch(v, _pitch);
        }
    }

    /// <summary>True while the clip started by <see cref="Play"/> runs (paused counts as running).</summary>
    public bool IsPlaying => Live && !_main.IsNone && Device.IsPlaying(_main);

    /// <summary>Sounds of this source still running: the played clip and the one-shots.</summary>
    public int VoiceCount
    {
        get
        {
            if (!Live) return 0;
            Prune();
            return _oneShots.Count + (IsPlaying ? 1 : 0);
        }
    }

    public bool IsPaused => _paused;

    private IAudioDevice Device => Runtime.Audio;
    private float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing an earlier <see cref="Play"/>.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        Device.Stop(_main);
        _paused = false;
        _main = Device.Play(Clip, Effective(1f), _pitch, Loop);
    }

    /// <summary>Plays a clip once at <see cref="Volume"/> × <paramref name="volumeScale"/>, over what already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        Prune();
        var v = Device.Play(clip, Effective(volumeScale), _pitch, loop: false);
        if (_paused) Device.Pause(v);
        _oneShots.Add(v);
        _shotScales.Add(volumeScale);
    }

    /// <summary>Stops every sound of the source.</summary>
    public void Stop()
    {
        if (!IsBound) return;
        Device.Stop(_main);
        _main = AudioVoice.None;
        foreach (var v in _oneShots) Device.Stop(v);
        _oneShots.Clear();
        _shotScales.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (!Live) return;
        _paused = true;
        Device.Pause(_main);
        foreach (var v in _oneShots) Device.Pause(v);
    }

    public void UnPause()
    {
        if (!_paused || !Live) return;
        _paused = false;
        Device.Resume(_main);
        foreach (var v in _oneShots) Device.Resume(v);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool Live => IsBound && !IsDestroyed;

    private void ApplyVolume()
    {
        if (!Live) return;
        Device.SetVolume(_main, Effective(1f));
        for (int i = 0; i < _oneShots.Count; i++) Device.SetVolume(_oneShots[i], Effective(_shotScales[i]));
    }

    private void Prune()
    {
        int w = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (!Device.IsPlaying(_oneShots[i])) continue;
            _oneShots[w] = _oneShots[i];
            _shotScales[w] = _shotScales[i];
            w++;
        }
        _oneShots.RemoveRange(w, _oneShots.Count - w);
        _shotScales.RemoveRange(w, _shotScales.Count - w);
    }
}
