using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The coaching around the push: hint panels, the pointing hand, the first levels' close-up.</summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Prepares the hints for the level that has just loaded.</summary>
    public void LoadLevel()
    {
    }

    /// <summary>The push control's action: the whoosh, then the launch.</summary>
    public void PushDoll()
    {
        var sound = SoundControl.instance;
        if (sound?.push is not null) sound.PlayShot(sound.push, 1f);
        Runtime.FindObjectOfType<BodyControl>()?.Push();
    }
}
