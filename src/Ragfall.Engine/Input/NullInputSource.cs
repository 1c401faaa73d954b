namespace Ragfall.Engine;

/// <summary>No input at all.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(InputSample sample, Screen screen) { }
}
