using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The settings screen: sound, music and vibration switches kept in the player's progress, read
/// again at every step. The banner shows while it is open and stays after it closes once the body
/// has been pushed.
/// </summary>
public sealed class SettingPopup : Popup
{
    // Each switch shows child 0 when on and child 1 when off; set by the scene builder.
    public SceneObject? sound { get; set; }
    public SceneObject? music { get; set; }
    public SceneObject? vibrate { get; set; }

    internal ISettingsCalls Calls { get; set; } = LiveSettingsCalls.Shared;

    private UIController Root =>
        UIController.instace ?? throw new InvalidOperationException("the settings screen needs the UI root");

    protected override void OnEnable()
    {
        base.OnEnable();
        Calls.ShowBanner();
        var root = Root;
        ShowState(sound, root.sound);
        ShowState(music, root.music);
        ShowState(vibrate, root.vibrate);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!Calls.BodyPushed) Calls.HideBanner();
    }

    public void Sound()
    {
        var root = Root;
        // Anything but exactly 1 reads as off, so a damaged value switches on.
        bool on = !root.sound;
        root.sound = on;
        Runtime.Log.Debug("sound " + (on ? "on" : "off"));
        ShowState(sound, on);
        Calls.ChangeSoundVolume();
        Calls.PlayClick();
    }

    public void Music()
    {
        var root = Root;
        bool on = !root.music;
        root.music = on;
        Runtime.Log.Debug("music " + (on ? "on" : "off"));
        ShowState(music, on);
        Calls.ChangeMusicVolume();
        Calls.PlayClick();
    }

    public void Vibrate()
    {
        var root = Root;
        bool on = !root.vibrate;
        root.vibrate = on;
        Runtime.Log.Debug("vibrate " + (on ? "on" : "off"));
        ShowState(vibrate, on);
        // The vibration routine reads the key itself at every vibration.
        Calls.PlayClick();
    }

    private static void ShowState(SceneObject? toggle, bool on)
    {
        if (toggle is null || toggle.Transform.ChildCount < 2) return;
        toggle.Transform.GetChild(0).SceneObject.SetActive(on);
        toggle.Transform.GetChild(1).SceneObject.SetActive(!on);
    }
}
