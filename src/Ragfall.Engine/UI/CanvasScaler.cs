using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// Sizes its canvas for the screen: the layout is authored at <see cref="ReferenceResolution"/>
/// and scaled to match the screen's width (weight 0), its height (weight 1) or a blend between,
/// taken in log space so that halving one side and doubling the other cancel out.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution is positive on both axes");
            _referenceResolution = value;
            Changed();
        }
    }

    /// <summary>0 matches the screen's width, 1 its height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight) =>
        ScaleFactor(screenWidth, screenHeight, _referenceResolution, _matchWidthOrHeight);

    /// <summary>exp(lerp(ln(w / refW), ln(h / refH), match)).</summary>
    public static float ScaleFactor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        double logW = Math.Log(screenWidth / reference.X);
        double logH = Math.Log(screenHeight / reference.Y);
        return (float)Math.Exp(logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    // The game sets the weight while it builds the screen; its canvas must follow at once.
    private void Changed()
    {
        if (IsBound) GetComponent<Canvas>()?.Refresh();
    }
}
