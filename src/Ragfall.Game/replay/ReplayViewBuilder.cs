/*
 * Lays the replay's controls over a level screen that is already built, once per scene load that
 * plays a replay. Build switches off the level screen's own buttons, creates the ReplayView and
 * hands it the level, camera and request, then adds labels and buttons whose clicks call that
 * view's methods. The view keeps some of these widgets and rewrites them as its state changes; key
 * presses are read in its Update, so the key names in the captions are plain text to be kept in
 * step with ReplayKeys.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the replay's controls over the level screen, from the screen kit, and puts away the level screen's own buttons.</summary>
public static class ReplayViewBuilder
{
    // The level screen's buttons that would start, aim or leave a level: a replay is only watched.
    private static readonly string[] PlayButtons = ["btn_replay", "btn_outfit", "btn_level", "btn_push"];

    public static ReplayView Build(Transform canvas, LevelControl level, CameraFollow follow, ReplayRequest request)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(request);
        // The level screen has to exist by now, since a missing hud or button is passed over
        // silently.
        if (canvas.Find("LevelHud") is { } hud)
            foreach (string name in PlayButtons)
                hud.Find(name)?.SceneObject.SetActive(false);

        var view = Widgets.Filling(canvas, "ReplayView");
        Widgets.Layer(view, ScreenLayers.Results);
        var controls = view.AddComponent<ReplayView>();
        // Set before the view's Start runs, which subscribes to the level's events only if it
        // finds a level here.
        controls.level = level;
        controls.follow = follow;
        controls.request = request;
        var t = view.Transform;

        var banner = Widgets.Pill(t, "replay_banner", Place.Top(0, -560), new Vector2(640, 96), Palette.Ink.WithAlpha(0.55f));
        // Lets a drag that begins on the banner through, as dragging turns the camera.
        banner.RaycastTarget = false;
        controls.txt_state = Widgets.Label(banner.Transform, "txt_replay_state", "REPLAY", Place.Centre(0, 2), new Vector2(600, 80), TextStyle.Bold(52, 6));
        controls.txt_speed = Widgets.Label(t, "txt_replay_speed", "1x", Place.Top(0, -660), new Vector2(600, 70), TextStyle.Bold(48, 6));

        // Speeds, each with its number key.
        var speeds = Widgets.Element(t, "replay_speeds", Place.Bottom(0, 330), new Vector2(1000, 120)).Transform;
        for (int i = 0; i < ReplayView.SpeedCount; i++)
        {
            // A copy for each button: the lambda would otherwise share the loop's i, which ends at
            // 4, and SetSpeed(4) throws.
            int index = i;
            // Centres 250 apart and 230 wide leave 20 between neighbours.
            var b = Widgets.Button<ButtonEffectLogic>(speeds, "btn_speed_" + i, Place.Left(125 + 250 * i, 0), new Vector2(230, 110), Palette.Secondary);
            Widgets.Caption(b, $"{ReplayView.NameOf(i)}  {i + 1}", TextStyle.Bold(44, 5), new Vector2(0, 5));
            b.OnClick.AddListener(() => controls.SetSpeed(index));
            // Added in speed order, because the view highlights the face whose list position
            // equals the speed picked.
            if (b.SceneObject.GetComponent<Image>() is { } face) controls.speedFaces.Add(face);
        }

        var row = Widgets.Element(t, "replay_controls", Place.Bottom(0, 190), new Vector2(1000, 120)).Transform;
        var pause = Button(row, "btn_replay_pause", "PAUSE  SPACE", Place.Left(165, 0), 310, controls.TogglePause);
        // Kept because the view swaps this caption between PAUSE and PLAY.
        controls.txt_pause = pause;
        Button(row, "btn_replay_step", "STEP  >", Place.Centre(0, 0), 300, controls.StepOnce);
        Button(row, "btn_replay_camera", "CAMERA  C", Place.Right(-165, 0), 310, controls.SnapCamera);

        var bottom = Widgets.Element(t, "replay_exit", Place.Bottom(0, 60), new Vector2(1000, 100)).Transform;
        Button(bottom, "btn_replay_again", "AGAIN  R", Place.Left(165, 0), 310, controls.FromTheStart, 90);
        Button(bottom, "btn_replay_save", "SAVE  F5", Place.Centre(0, 0), 300, controls.Save, 90);
        Button(bottom, "btn_replay_back", "BACK  ESC", Place.Right(-165, 0), 310, controls.Back, 90);

        var hint = Widgets.Label(t, "txt_replay_hint", "DRAG TO TURN  WHEEL TO ZOOM", Place.Bottom(0, 420), new Vector2(900, 50), TextStyle.Bold(34, 4));
        hint.RaycastTarget = false;
        return controls;
    }

    /// <summary>
    /// Returns the caption rather than the button, so a caller can change the text later.
    /// </summary>
    private static Label Button(Transform row, string name, string text, Place at, float width, Action click, float height = 110)
    {
        var b = Widgets.Button<ButtonEffectLogic>(row, name, at, new Vector2(width, height), Palette.Secondary);
        b.OnClick.AddListener(click);
        return Widgets.Caption(b, text, TextStyle.Bold(40, 5), new Vector2(0, 5));
    }
}
