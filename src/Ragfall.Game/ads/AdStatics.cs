namespace Ragfall.Game;

/// <summary>The statics of advertising and the consent flow, back to a fresh process's values.</summary>
internal static class AdStatics
{
    internal static void Reset()
    {
        AdsAdapter.ResetStatics();
        AppOpenAdManager.ResetStatics();
        CMPManager.ResetStatics();
        CMPForm.ResetStatics();
    }
}
