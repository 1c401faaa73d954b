namespace Ragfall.Game;

/// <summary>What the settings screen asks of the rest of the game: the audio player, the banner and the body's push flag.</summary>
internal interface ISettingsCalls
{
    void ChangeSoundVolume();
    void ChangeMusicVolume();

    /// <summary>The click of a switch, at half volume.</summary>
    void PlayClick();

    void ShowBanner();
    void HideBanner();

    /// <summary>The body has been launched in this level.</summary>
    bool BodyPushed { get; }
}
