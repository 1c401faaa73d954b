using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by <see cref="Graphic.Color"/>. Filled
/// images draw only <see cref="FillAmount"/> of themselves; a filled sprite with a border keeps
/// its corners, so rounded bars stay rounded as they fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/> (linear fills read 2 and 3 as 0 and 1).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (value is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(value), value, "a fill origin is 0 to 3");
            _fillOrigin = value;
        }
    }

    /// <summary>How much is drawn, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise from their origin when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rect to the sprite's native size, keeping the anchors.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Sprite.NativeSize.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, Sprite.NativeSize.Y);
    }

    /// <summary>
    /// The part of the rect the sprite covers: the whole rect, or the largest box of the sprite's
    /// aspect centred in it when <see cref="PreserveAspect"/> is set.
    /// </summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced) return rect;
        var native = Sprite.NativeSize;
        if (native.X <= 0 || native.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteAspect = native.X / native.Y;
        float rectAspect = rect.Width / rect.Height;
        var size = spriteAspect > rectAspect
            ? new Vector2(rect.Width, rect.Width / spriteAspect)
            : new Vector2(rect.Height * spriteAspect, rect.Height);
        return new Rect(rect.Center - size * 0.5f, size);
    }
}
