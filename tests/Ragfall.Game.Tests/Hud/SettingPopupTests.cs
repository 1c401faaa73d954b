/*
 * Checks the settings popup: its three switches, its banner calls and its two ways of closing.
 * Each test replaces popup.Calls with a recorder before opening the popup, then compares the
 * recorded list exactly, so a missing, extra or misplaced call fails. Only a stored 1 counts as on
 * here.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class SettingPopupTests
{
    [Theory]
    // A damaged value reads as off, so the switch turns it on.
    [InlineData("sound", 5, 1, "ChangeSoundVolume")]
    [InlineData("sound", 0, 1, "ChangeSoundVolume")]
    [InlineData("sound", 1, 0, "ChangeSoundVolume")]
    [InlineData("music", 5, 1, "ChangeMusicVolume")]
    [InlineData("music", 1, 0, "ChangeMusicVolume")]
    [InlineData("vibrate", 0, 1, null)]
    [InlineData("vibrate", 1, 0, null)]
    public void A_switch_flips_its_stored_value_its_icons_and_then_applies_and_clicks(string key, int stored, int expected, string? apply)
    {
        using var game = TestGame.Start(prepare: s => s.SetInt(key, stored));
        game.RunFrames(1);
        var popup = UIController.instace!.SettingPopup!;
        var calls = new RecordingSettingsCalls(game.Store);
        popup.Calls = calls;

        game.Press("btn_setting");
        game.RunSeconds(0.5);
        Assert.True(popup.SceneObject.ActiveSelf);
        var toggle = game.Runtime.Find("btn_" + key)!;
        // A stored 5 must show the off icon, in line with the switch then turning on.
        AssertIcons(toggle, on: stored == 1);

        // Drops the calls made by opening, so that only the switch's own remain.
        calls.Calls.Clear();
        game.Press("btn_" + key);

        // The fallback of -1 keeps a missing key from passing as a stored 0 or 1.
        Assert.Equal(expected, game.Store.GetInt(key, -1));
        AssertIcons(toggle, on: expected == 1);
        // Applied and clicked only after the new value is stored: a sound just turned off stays silent.
        string now = " " + string.Join(" ", new[] { "sound", "music", "vibrate" }.Select(k => $"{k}={game.Store.GetInt(k, 1)}"));
        // Sound and music are applied first and then click; vibrate has nothing to apply, so only
        // the click is expected.
        var want = new List<string>();
        if (apply is not null) want.Add(apply + now);
        want.Add("PlayClick" + now);
        Assert.Equal(want, calls.Calls);
        Assert.True(game.Host.LogSink.Contains($"{key} {(expected == 1 ? "on" : "off")}", LogLevel.Debug));
    }

    [Fact]
    public void Opening_shows_the_banner_and_each_switch_as_stored()
    {
        using var game = TestGame.Start(prepare: s => { s.SetInt("sound", 0); s.SetInt("music", 1); s.SetInt("vibrate", 7); });
        game.RunFrames(1);
        var popup = UIController.instace!.SettingPopup!;
        var calls = new RecordingSettingsCalls(game.Store);
        popup.Calls = calls;

        UIController.instace.ShowSetting();

        // Opening must neither apply a volume nor click through Calls, or the list would be
        // longer.
        Assert.Equal(["ShowBanner"], calls.Calls);
        AssertIcons(popup.sound!, on: false);
        AssertIcons(popup.music!, on: true);
        AssertIcons(popup.vibrate!, on: false);
    }

    /// <summary>
    /// Button and Esc must behave alike: only the pushed flag decides whether HideBanner is called.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void Closing_hides_the_banner_only_before_the_push(bool pushed, bool byEscape, bool hidesBanner)
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var popup = UIController.instace!.SettingPopup!;
        var calls = new RecordingSettingsCalls(game.Store) { BodyPushed = pushed };
        popup.Calls = calls;
        game.Press("btn_setting");
        game.RunSeconds(0.5);
        var device = (NullAudioDevice)game.Runtime.Audio;
        // Taken after opening, so a click made by the gear button is not counted.
        int clicks = device.CountPlayed("click");

        if (byEscape)
        {
            game.Host.Input.HoldKey(Key.Escape);
            game.RunFrames(1);
            game.Host.Input.ReleaseKey(Key.Escape);
        }
        else game.Press("btn_setting_close");
        game.RunSeconds(0.5);

        Assert.False(popup.SceneObject.ActiveSelf);
        // The closing click is counted on the audio device; it does not pass through Calls, whose
        // list below holds banner entries only.
        Assert.Equal(clicks + 1, device.CountPlayed("click"));
        Assert.Equal(hidesBanner ? ["ShowBanner", "HideBanner"] : ["ShowBanner"], calls.Calls);
    }

    /// <summary>
    /// Child 0 is the on icon and child 1 the off icon, and exactly one may be active. Reordering a
    /// toggle's children would break this check.
    /// </summary>
    private static void AssertIcons(SceneObject toggle, bool on)
    {
        Assert.Equal(on, toggle.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(!on, toggle.Transform.GetChild(1).SceneObject.ActiveSelf);
    }
}
