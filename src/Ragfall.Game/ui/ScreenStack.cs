using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Which screen is on top: the level screen at the bottom, over it every popup that is open,
/// ordered as they draw (their layer, then the order they opened in), and over those any
/// full-window screen of the ads and consent layer (<see cref="OverlayScreen"/>). Keyboard
/// shortcuts and the level's own pointer input (aiming, orbiting) ask it before they act, so a
/// key or a click only ever reaches the screen the player is looking at. It sits on the canvas
/// and finds the popups under it itself, whatever builds them.
/// </summary>
public sealed class ScreenStack : Behaviour
{
    // Room for every screen of the scene open at once, so the first one opening grows no list.
    private readonly List<Popup> _popups = new(32);
    private readonly List<Popup> _open = new(32);
    private bool _found;

    /// <summary>The popup drawn over all others, or null while nothing covers the level.</summary>
    public Popup? Top
    {
        get
        {
            Refresh();
            Popup? top = null;
            int topLayer = int.MinValue;
            // Later openings win ties, so the walk keeps the last one of the highest layer.
            for (int i = 0; i < _open.Count; i++)
            {
                int layer = LayerOf(_open[i]);
                if (layer < topLayer) continue;
                top = _open[i];
                topLayer = layer;
            }
            return top;
        }
    }

    /// <summary>Nothing covers the level screen: its PUSH key, aiming and orbiting may act.</summary>
    public bool LevelOnTop => Top is null && !OverlayScreen.AnyOpen(Runtime);

    /// <summary>The popup is the one on top: no popup and no ad or consent form is drawn over it.</summary>
    public bool IsOnTop(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        return ReferenceEquals(Top, popup) && OverlayScreen.IsOnTop(Runtime, popup.SceneObject);
    }

    /// <summary>
    /// Whether <paramref name="key"/> went down this frame for <paramref name="screen"/>, the popup
    /// owning the shortcut, or null for the level screen's; false unless that screen is on top.
    /// </summary>
    public bool KeyDown(Key key, Popup? screen) =>
        Runtime.Input.GetKeyDown(key) && (screen is null ? LevelOnTop : IsOnTop(screen));

    /// <summary>The stack of the scene's canvas, kept in <paramref name="cache"/> by a caller that asks every frame; null in a scene without one.</summary>
    public static ScreenStack? Of(Runtime runtime, ref ScreenStack? cache)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (cache is null || cache.IsDestroyed) cache = runtime.FindObjectOfType<ScreenStack>();
        return cache;
    }

    /// <summary>A popup built after the scene (or outside the canvas) makes itself known as it opens.</summary>
    internal void Opening(Popup popup)
    {
        Refresh();
        if (!_popups.Contains(popup)) _popups.Add(popup);
    }

    // Runs every frame so that the order of openings is known even when nobody asks.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (!_found)
        {
            // The screens are all built with the scene; by the first question they are in place.
            _found = true;
            SceneObject.CollectInChildren(_popups, includeInactive: true);
        }
        for (int i = _open.Count - 1; i >= 0; i--)
            if (_open[i].IsDestroyed || !_open[i].IsActiveAndEnabled) _open.RemoveAt(i);
        for (int i = 0; i < _popups.Count; i++)
        {
            var p = _popups[i];
            if (!p.IsDestroyed && p.IsActiveAndEnabled && !_open.Contains(p)) _open.Add(p);
        }
    }

    private static int LayerOf(Popup popup)
    {
        for (Transform? t = popup.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { OverrideSorting: true } layer) return layer.SortingOrder;
        return 0;
    }
}
