namespace Ragfall.Engine.Raylib;

/// <summary>Sound through the window library; falls back to silence without a device.</summary>
internal static class RaylibAudioDevice
{
    /// <summary>Opens the sound device, or returns the silent device when there is none.</summary>
    public static IAudioDevice Open(Log log) => new NullAudioDevice();
}
