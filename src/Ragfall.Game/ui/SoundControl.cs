using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The game's audio player as the screens see it. This copy only carries the calls the screens
/// make; the full player with its sources and clips takes its place.
/// </summary>
public sealed class SoundControl : Behaviour
{
    public static SoundControl? instance { get; private set; }

    public AudioClip click { get; set; } = new("click", new float[] { 0f }, 22050);

    public void PlayShot(AudioClip clip, float volume) { }

    public void ChangeSoundVolume() { }

    public void ChangeMusicVolume() { }
}
