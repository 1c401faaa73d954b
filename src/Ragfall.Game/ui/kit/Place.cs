using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Where a UI element sits in its parent: an anchor point (0 to 1 each way from the lower left),
/// an offset from it in canvas units (y up), and the element's own pivot, its centre unless said.
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Pivot)
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Place(Vector2 anchor, Vector2 offset) : this(anchor, offset, Half) { }

    public static Place Centre(float x = 0, float y = 0) => new(Half, new Vector2(x, y));
    public static Place Top(float x = 0, float y = 0) => new(new Vector2(0.5f, 1), new Vector2(x, y));
    public static Place Bottom(float x = 0, float y = 0) => new(new Vector2(0.5f, 0), new Vector2(x, y));
    public static Place Left(float x = 0, float y = 0) => new(new Vector2(0, 0.5f), new Vector2(x, y));
    public static Place Right(float x = 0, float y = 0) => new(new Vector2(1, 0.5f), new Vector2(x, y));
    public static Place TopLeft(float x = 0, float y = 0) => new(new Vector2(0, 1), new Vector2(x, y));
    public static Place TopRight(float x = 0, float y = 0) => new(new Vector2(1, 1), new Vector2(x, y));

    /// <summary>The same spot with the element hung from another point of itself.</summary>
    public Place Pivoted(Vector2 pivot) => this with { Pivot = pivot };

    /// <summary>The same spot with the element hung from its own anchor point (a corner from the corner).</summary>
    public Place Flush() => this with { Pivot = Anchor };

    public void ApplyTo(RectTransform rect, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetAnchors(Anchor, Anchor);
        rect.Pivot = Pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Offset;
    }
}
