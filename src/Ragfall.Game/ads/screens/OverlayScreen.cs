using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Marks a screen of the ads and consent layer that covers the whole window (a full-window ad,
/// a consent form, the loading overlay, the update notice). It sits on the screen's own canvas;
/// while one is open its backdrop takes every touch, and the level under it neither aims, nor
/// turns its camera, nor answers the keyboard.
/// </summary>
public sealed class OverlayScreen : Behaviour
{
    /// <summary>Whether any covering screen is open now. Allocates nothing: it looks through the few enabled canvases.</summary>
    public static bool AnyOpen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvases = runtime.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.SceneObject.GetComponent<OverlayScreen>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    /// <summary>Whether no covering screen that draws over <paramref name="screen"/> is open: the keyboard is its to answer.</summary>
    public static bool IsOnTop(Runtime runtime, SceneObject screen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(screen);
        int order = screen.GetComponent<Canvas>()?.EffectiveSortingOrder ?? int.MinValue;
        var canvases = runtime.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.SceneObject == screen || !canvas.IsActiveAndEnabled) continue;
            if (canvas.SceneObject.GetComponent<OverlayScreen>() is { IsActiveAndEnabled: true } && canvas.EffectiveSortingOrder > order) return false;
        }
        return true;
    }
}
