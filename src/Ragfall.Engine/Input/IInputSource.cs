namespace Ragfall.Engine;

/// <summary>Where a frame's raw input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
}
