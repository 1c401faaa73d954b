using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The audio player: plays the game's short sounds over each other.</summary>
public sealed class SoundControl : Behaviour
{
    public static SoundControl? instance;

    public AudioClip? click;

    public void PlayShot(AudioClip? clip, float volume)
    {
    }
}
