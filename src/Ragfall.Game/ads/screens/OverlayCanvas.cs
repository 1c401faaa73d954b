using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The canvas of the ads and consent layer: laid out at 1080x1920 and scaled as the game's own canvas is.</summary>
public static class OverlayCanvas
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>A root canvas (under a parent that is not a canvas, or at the scene root) drawing in <paramref name="order"/>.</summary>
    public static SceneObject Create(Runtime runtime, string name, Transform? parent, int order)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = new SceneObject(runtime, name, parent, ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = CanvasMatch.For(runtime.Screen.Width, runtime.Screen.Height);
        obj.AddComponent(new FollowScreenShape(scaler));
        return obj;
    }

    /// <summary>The layer lives for the whole run: it keeps matching the window's shape as the window is resized.</summary>
    private sealed class FollowScreenShape(CanvasScaler scaler) : Behaviour
    {
        protected override void Update()
        {
            float match = CanvasMatch.For(Runtime.Screen.Width, Runtime.Screen.Height);
            if (match != scaler.MatchWidthOrHeight) scaler.MatchWidthOrHeight = match;
        }
    }

    /// <summary>
    /// A covering screen under the layer's canvas, asleep until shown: its own drawing order, an
    /// <see cref="OverlayScreen"/> mark, and a backdrop of <paramref name="backdrop"/> that takes every
    /// touch (and, when opaque, keeps what is under it from being drawn).
    /// </summary>
    public static SceneObject Screen(Transform canvas, string name, int order, Color backdrop)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = new SceneObject(canvas.SceneObject.Runtime, name, canvas, ui: true);
        screen.SetActive(false);
        screen.RectTransform!.StretchToParent();
        Widgets.Layer(screen, order);
        screen.AddComponent<OverlayScreen>();
        var back = Widgets.Filling(screen.Transform, "backdrop").AddComponent<Image>();
        back.Color = backdrop;
        // An opaque screen hides the game: the game's own screens under it are not drawn at all.
        back.CoversScreen = backdrop.A >= 1f;
        return screen;
    }
}
