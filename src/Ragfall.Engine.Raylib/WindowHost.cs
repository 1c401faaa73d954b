namespace Ragfall.Engine.Raylib;

/// <summary>Runs the game in a native window.</summary>
public sealed class WindowHost
{
    public WindowHost(WindowHostOptions options) {}

    public int Run() => 0;
}
