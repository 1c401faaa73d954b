namespace Ragfall.Engine;

/// <summary>Where a frame's raw input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Writes the current state into <paramref name="sample"/> (which holds last frame's state).</summary>
    void Poll(InputSample sample, Screen screen);
}
