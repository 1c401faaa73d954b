namespace Ragfall.Engine.Raylib;

/// <summary>Mouse, keyboard and touch of the window as engine input.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    public void Poll(InputSample sample, Screen screen) { }
}
