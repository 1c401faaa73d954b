namespace Ragfall.Engine;

/// <summary>
/// A picture a camera draws into instead of the screen, for the UI to show (<see cref="TargetImage"/>).
/// A still target is drawn once and kept until <see cref="Refresh"/> asks for it again, so a
/// portrait costs one drawing; a <see cref="Live"/> one is drawn every frame.
/// </summary>
public sealed class RenderTarget
{
    /// <summary>The largest side a target may have, in pixels.</summary>
    public const int MaxSide = 2048;

    private bool _stale = true;

    public RenderTarget(int width, int height)
    {
        if (width is < 1 or > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), width, $"a render target is 1 to {MaxSide} pixels wide");
        if (height is < 1 or > MaxSide) throw new ArgumentOutOfRangeException(nameof(height), height, $"a render target is 1 to {MaxSide} pixels high");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public float Aspect => Width / (float)Height;

    /// <summary>Drawn every frame, for a view that moves.</summary>
    public bool Live { get; set; }

    /// <summary>Whether the host should draw the target this frame.</summary>
    public bool NeedsDrawing => Live || _stale;

    /// <summary>How many times a host has drawn the target.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Asks for the target to be drawn again on the next frame (its scene changed).</summary>
    public void Refresh() => _stale = true;

    /// <summary>The host drew the target.</summary>
    internal void MarkDrawn()
    {
        _stale = false;
        DrawCount++;
    }
}
