using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The rising notice banner.</summary>
public sealed class NotiPopup : Behaviour
{
    public void ShowNoti(string text, bool success)
    {
    }

    public void ShowAdsNotAvailable()
    {
    }
}
