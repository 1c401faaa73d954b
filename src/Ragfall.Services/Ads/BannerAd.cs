namespace Ragfall.Services;

/// <summary>A loaded banner handed to the presenter: its size, position and what it shows.</summary>
public sealed class BannerAd
{
    internal BannerAd(BannerSize size, BannerPosition position, HouseAdCreative creative)
    {
        Size = size;
        Position = position;
        Creative = creative;
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public HouseAdCreative Creative { get; }

    internal bool ImpressionCounted { get; set; }

    internal event Action? Clicked;

    /// <summary>The player clicked the banner strip.</summary>
    public void ReportClicked() => Clicked?.Invoke();

    public override string ToString() => $"banner {Size} at the {Position.ToString().ToLowerInvariant()} ({Creative})";
}
