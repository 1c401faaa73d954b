using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The phone's buzz on the desktop: a camera shake of the same length, stronger for longer buzzes.</summary>
public static class DeviceVibration
{
    /// <summary>Shakes the main camera for <paramref name="milliseconds"/>; nothing while the vibration switch is off.</summary>
    public static void Vibrate(Runtime runtime, int milliseconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (milliseconds <= 0 || !VibrationOn(runtime)) return;
        Camera.Main(runtime)?.Shake(milliseconds / 1000f, StrengthFor(milliseconds));
    }

    /// <summary>World units of the largest shake offset: a tap barely moves the view, a long buzz rattles it.</summary>
    public static float StrengthFor(int milliseconds) => Math.Min(0.12f, 0.01f + milliseconds * 0.0003f);

    // Only a stored 0 switches it off, as with the sound switches.
    private static bool VibrationOn(Runtime runtime) => runtime.Store.GetInt("vibrate", 1) != 0;
}
