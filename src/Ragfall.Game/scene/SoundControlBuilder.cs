using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the audio player's object: its music source and a pool of effect sources, with the game's clips.</summary>
public static class SoundControlBuilder
{
    public const int DefaultEffectSources = 6;

    /// <summary>
    /// The audio player with <paramref name="effectSources"/> effect sources, wired as a loaded scene
    /// would have it, and awake.
    /// </summary>
    public static SoundControl Build(Runtime runtime, int effectSources = DefaultEffectSources)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (effectSources < 1) throw new ArgumentOutOfRangeException(nameof(effectSources), effectSources, "the player needs at least one effect source");
        var sounds = GameSounds.Shared;

        // Everything is wired while the object sleeps, so its first hook already sees its fields.
        var root = new SceneObject(runtime, nameof(SoundControl));
        root.SetActive(false);
        var musicSource = new SceneObject(runtime, "Music", root.Transform).AddComponent<AudioSource>();
        musicSource.Loop = true;
        var pool = new AudioSource[effectSources];
        for (int i = 0; i < pool.Length; i++)
            pool[i] = new SceneObject(runtime, "Sound " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform).AddComponent<AudioSource>();
        var player = root.AddComponent(new SoundControl(sounds) { music_source = musicSource, sound_sources = pool });

        // The first play of a clip then does not stall the frame it happens in.
        foreach (var clip in sounds.All) runtime.Audio.Load(clip);
        root.SetActive(true);
        return player;
    }
}
