using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A surface of UI drawn over the 3D view. A root canvas fills the screen: its rect is the
/// screen divided by the scale factor of the <see cref="CanvasScaler"/> on the same object
/// (1 without one), with canvas space's origin at the screen's lower-left corner. Canvases draw
/// in rising <see cref="SortingOrder"/>; a canvas inside another one draws as part of it unless
/// it overrides sorting.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private bool _overrideSorting;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>For a canvas inside another: draw in its own place by <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    private float _scaleFactor = 1f;

    /// <summary>Pixels per canvas unit; a nested canvas uses its root's.</summary>
    public float ScaleFactor => IsRootCanvas ? _scaleFactor : RectTransform.RootCanvas?.ScaleFactor ?? 1f;

    /// <summary>The canvas's size in canvas units (a root canvas: the screen over the scale factor).</summary>
    public Vector2 Size => SceneObject.RectTransform?.Size ?? Vector2.Zero;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Draws as its own layer: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsBatchRoot => _overrideSorting || IsRootCanvas;

    /// <summary>The sorting order this canvas draws with: its own, or the nearest enclosing layer's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsBatchRoot) return c._sortingOrder;
            }
            return _sortingOrder;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    protected internal override void Awake()
    {
        if (SceneObject.RectTransform is null)
            throw new InvalidOperationException($"canvas '{Name}' needs a UI object (made with ui: true)");
        // The pointer-over-UI test looks for hits on the UI layer.
        if (SceneObject.Layer == LayerTable.Default) SceneObject.Layer = LayerTable.UI;
    }

    protected internal override void OnEnable()
    {
        Runtime.Ui.Register(this);
        Refresh();
    }

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);

    /// <summary>Follows the screen size and the scaler; cheap when nothing changed.</summary>
    internal void Refresh()
    {
        var rt = SceneObject.RectTransform;
        if (rt is null || !IsRootCanvas) return;
        var screen = Runtime.Screen;
        var scaler = GetComponent<CanvasScaler>();
        float k = scaler is { Enabled: true } ? scaler.ScaleFactorFor(screen.Width, screen.Height) : 1f;
        if (!(k > 0) || float.IsInfinity(k)) k = 1f;
        _scaleFactor = k;
        rt.LayOutAsCanvasRoot(new Vector2(screen.Width / k, screen.Height / k));
    }
}
