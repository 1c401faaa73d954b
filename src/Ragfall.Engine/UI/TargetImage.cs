namespace Ragfall.Engine;

/// <summary>
/// Shows what a camera drew into a <see cref="RenderTarget"/>, stretched over the element's rect
/// and tinted by <see cref="Graphic.Color"/>. Until the target has been drawn it shows nothing.
/// </summary>
public sealed class TargetImage : Graphic
{
    public RenderTarget? Target { get; set; }
}
