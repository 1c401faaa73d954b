namespace Ragfall.Services;

/// <summary>A banner's size in the window's reference pixels.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard strip, 320 by 50.</summary>
    public static BannerSize Standard => new(320, 50);

    public override string ToString() => $"{Width}x{Height}";
}
