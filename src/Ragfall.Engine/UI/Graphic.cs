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
