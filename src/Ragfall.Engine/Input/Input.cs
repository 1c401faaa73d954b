namespace Ragfall.Engine;

/// <summary>This frame's pointer, keys and axes.</summary>
public sealed class Input
{
    private readonly IInputSource _source;
    private readonly Screen _screen;

    internal Input(IInputSource source, Screen screen)
    {
        _source = source;
        _screen = screen;
    }

    internal void BeginFrame() { }
}
