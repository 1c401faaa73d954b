using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The game's audio player: one looping music source and a pool of effect sources that effects
/// take in turn. It obeys the sound and music switches, read from the store at every call.
/// One lives per scene; the first one stays.
/// </summary>
public sealed class SoundControl : Behaviour
{
    public SoundControl(GameSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        impact = sounds.impact;
        break_bone = sounds.break_bone;
        mouth = sounds.mouth;
        rubber = sounds.rubber;
        push = sounds.push;
        click = sounds.click;
        glass_break = sounds.glass_break;
        lazer = sounds.lazer;
        hammer = sounds.hammer;
        tnt_break = sounds.tnt_break;
        music = sounds.music;
    }

    /// <summary>The live audio player; every effect of the game goes through it.</summary>
    public static SoundControl? instance { get; private set; }

    // Sources, set by the scene builder.
    public AudioSource? music_source { get; set; }
    public AudioSource[] sound_sources { get; set; } = [];

    /// <summary>The effect sources in the order they will be used; the head plays the next effect.</summary>
    public Queue<AudioSource> queue_sources { get; } = new();

    // Clips, set by the scene builder.
    public AudioClip impact { get; set; }
    public AudioClip break_bone { get; set; }
    public AudioClip mouth { get; set; }
    public AudioClip rubber { get; set; }
    public AudioClip push { get; set; }
    public AudioClip click { get; set; }
    public AudioClip glass_break { get; set; }
    public AudioClip lazer { get; set; }
    public AudioClip hammer { get; set; }
    public AudioClip tnt_break { get; set; }

    /// <summary>The track the music source loops from the scene's first frame.</summary>
    public AudioClip music { get; set; }

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        instance = this;
        queue_sources.Clear();
        foreach (var source in sound_sources)
            if (source is not null) queue_sources.Enqueue(source);
        // The effects' voices are made now, not by a level's first impact of each kind.
        foreach (var clip in (ReadOnlySpan<AudioClip>)[impact, break_bone, mouth, rubber, push, click, glass_break, lazer, hammer, tnt_break])
            Runtime.Audio.Load(clip);
    }

    protected override void Start()
    {
        // A copy waiting for its end-of-frame destruction stays silent.
        if (instance != this || music_source is null) return;
        music_source.Clip = music;
        music_source.Loop = true;
        if (!music_source.IsPlaying) music_source.Play();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // A player left over from a reloaded scene, or from another runtime, no longer counts.
    private bool IsLive(SoundControl? player) =>
        player is not null && !player.IsDestroyed && !player.SceneObject.IsDestroyed && player.Runtime == Runtime;

    /// <summary>Puts the static back to its state at process start, for tests that start the game again.</summary>
    internal static void ResetStatics() => instance = null;

    /// <summary>Plays one effect at <paramref name="volume"/> (0 to 1) on the next source of the pool, over what it still plays.</summary>
    public void PlayShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!SoundOn || queue_sources.Count == 0) return;
        var source = queue_sources.Dequeue();
        source.Volume = volume;
        source.PlayOneShot(clip);
        queue_sources.Enqueue(source);
    }

    /// <summary>Mutes every effect source while the sound switch is off, unmutes them otherwise.</summary>
    public void ChangeSoundVolume()
    {
        bool mute = !SoundOn;
        foreach (var source in sound_sources)
            if (source is not null) source.Mute = mute;
    }

    /// <summary>Mutes the music source while the music switch is off, unmutes it otherwise.</summary>
    public void ChangeMusicVolume()
    {
        if (music_source is not null) music_source.Mute = !MusicOn;
    }

    // Only a stored 0 switches these off. The UI root's boolean reading (true only for exactly 1)
    // would silence a store holding some other value, so the raw integer is read here.
    private bool SoundOn => Runtime.Store.GetInt("sound", 1) != 0;

    private bool MusicOn => Runtime.Store.GetInt("music", 1) != 0;
}
