namespace Ragfall.Game;

/// <summary>The settings screen's calls, sent to the live audio player and ads facade; either may be absent.</summary>
internal sealed class LiveSettingsCalls : ISettingsCalls
{
    public const float ClickVolume = 0.5f;

    public static readonly LiveSettingsCalls Shared = new();

    public void ChangeSoundVolume() => SoundControl.instance?.ChangeSoundVolume();

    public void ChangeMusicVolume() => SoundControl.instance?.ChangeMusicVolume();

    public void PlayClick()
    {
        var player = SoundControl.instance;
        player?.PlayShot(player.click, ClickVolume);
    }

    public void ShowBanner() => AdsAdapter.Instance?.ShowBanner();

    public void HideBanner() => AdsAdapter.Instance?.HideBanner();

    // The body's flag lives with the push input; until it is in the game nothing has been pushed.
    public bool BodyPushed => BodyControl.pushed;
}
