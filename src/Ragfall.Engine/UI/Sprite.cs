using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A picture the backend draws by name. Sizes are pixels at the reference resolution
/// (1080x1920), which are canvas units on a scaled canvas. The border (left, bottom, right, top)
/// marks the nine slices of a sliced image: corners keep their size, the rest stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 nativeSize, Vector4 border = default, bool tintable = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(nativeSize.X > 0 && nativeSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(nativeSize), nativeSize, "a sprite has a positive size");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > nativeSize.X || border.Y + border.W > nativeSize.Y)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"the border of '{name}' does not fit its size");
        Name = name;
        NativeSize = nativeSize;
        Border = border;
        Tintable = tintable;
    }

    public string Name { get; }
    public Vector2 NativeSize { get; }

    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Drawn in white so that the image's colour is its colour; false for multi-coloured art.</summary>
    public bool Tintable { get; }

    public override string ToString() => Name;
}
