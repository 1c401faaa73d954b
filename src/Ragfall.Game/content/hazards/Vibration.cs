using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The device buzz on the desktop: a shake of the main camera for that long, stronger for longer
/// buzzes, and nothing while the player's vibrate setting is off.
/// </summary>
public static class Vibration
{
    /// <summary>Shake offset in world units per second of buzz.</summary>
    private const float StrengthPerSecond = 0.4f;
    private const float MaxStrength = 0.15f;

    /// <summary>Buzzes for <paramref name="milliseconds"/>; true when it did (the setting is on and there is a camera).</summary>
    public static bool Vibrate(Runtime runtime, int milliseconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The setting is on only when stored as exactly 1, as every switch of the player's progress.
        if (milliseconds <= 0 || runtime.Store.GetInt("vibrate", 1) != 1) return false;
        var camera = Camera.Main(runtime);
        if (camera is null) return false;
        float seconds = milliseconds / 1000f;
        camera.Shake(seconds, MathF.Min(MaxStrength, seconds * StrengthPerSecond));
        return true;
    }
}
