namespace Ragfall.Engine;

/// <summary>Plays nothing; every call works.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Dispose() { }
}
