using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The ads facade as the screens see it. This copy only carries the banner calls; the full facade
/// takes its place. Until a facade exists there is no instance and requests are dropped.
/// </summary>
public sealed class AdsAdapter : Behaviour
{
    public static AdsAdapter? Instance { get; private set; }

    public void ShowBanner() { }

    public void HideBanner() { }
}
