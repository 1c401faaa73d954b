namespace Ragfall.Game;

/// <summary>The one door to advertising. Until the ad layer is in the game it shows nothing.</summary>
public sealed class AdsAdapter
{
    public static AdsAdapter? Instance { get; private set; }

    public void ShowInterstitial(int level, where where)
    {
    }
}
