/*
 * Stands in for the settings popup's outside calls and logs them in order. The sound, music and
 * click entries read the store at the moment of the call, which shows whether a switch was saved
 * before it was applied.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

/// <summary>Records the settings screen's calls out, each with the switch values stored when it came.</summary>
internal sealed class RecordingSettingsCalls(IKeyValueStore store) : ISettingsCalls
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Set by a test; once true, closing the popup must leave the banner alone.
    /// </summary>
    public bool BodyPushed { get; set; }

    public void ChangeSoundVolume() => Calls.Add("ChangeSoundVolume" + Switches());
    public void ChangeMusicVolume() => Calls.Add("ChangeMusicVolume" + Switches());
    public void PlayClick() => Calls.Add("PlayClick" + Switches());
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");

    /// <summary>
    /// An unset switch reads as 1, that is, on.
    /// </summary>
    private string Switches() =>
        $" sound={store.GetInt("sound", 1)} music={store.GetInt("music", 1)} vibrate={store.GetInt("vibrate", 1)}";
}
