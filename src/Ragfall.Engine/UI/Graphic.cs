namespace Ragfall.Engine;

/// <summary>
/// Something a canvas draws in its element's rect: an image or a label. Graphics draw in
/// hierarchy order (later ones on top); those with <see cref="RaycastTarget"/> catch the pointer.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a button applies for its hover and press states, on top of <see cref="Color"/>.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>
    /// Set on an opaque graphic that fills the whole screen (the backdrop of a full-window screen):
    /// while it is drawn at full opacity, nothing drawn before it is drawn or hit, so a covered UI
    /// costs nothing, not even the first load of its fonts and sprites.
    /// </summary>
    public bool CoversScreen { get; set; }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color DrawColor => Color * TintColor;

    /// <summary>The nearest canvas above (or on) this graphic.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake()
    {
        if (SceneObject.RectTransform is null)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a UI object (made with ui: true)");
    }
}
