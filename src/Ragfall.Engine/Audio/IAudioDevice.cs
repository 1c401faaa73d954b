namespace Ragfall.Engine;

/// <summary>The sound output; a machine without one gets the silent device.</summary>
public interface IAudioDevice : IDisposable
{
}
