namespace Ragfall.Engine;

/// <summary>
/// The sound output; a machine without one gets the silent device. Each clip has a small pool of
/// voices so one clip can overlap itself; when all are busy the oldest is taken over. Volumes
/// are 0..1 and are multiplied by <see cref="MasterVolume"/>; pitch 1 plays at the clip's rate.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device.</summary>
    bool HasOutput { get; }

    float MasterVolume { get; set; }

    /// <summary>True between <see cref="PauseAll"/> and <see cref="ResumeAll"/>.</summary>
    bool AllPaused { get; }

    /// <summary>Prepares a clip so its first play does not stall; playing loads it on demand too.</summary>
    void Load(AudioClip clip);

    /// <summary>Stops the clip's voices and frees what the device holds for it.</summary>
    void Unload(AudioClip clip);

    AudioVoice Play(AudioClip clip, float volume, float pitch = 1f, bool loop = false);
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void SetVolume(AudioVoice voice, float volume);
    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>True while the voice is sounding or paused mid-way; false once it ended, was stopped or taken over.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Holds every voice where it is (the game went to the background).</summary>
    void PauseAll();
    void ResumeAll();

    /// <summary>Called once per frame with the real seconds that passed.</summary>
    void Update(float deltaSeconds);
}
