using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>How a label's text looks: size and colour, an outline, a drop shadow, and shrinking to fit.</summary>
public readonly record struct TextStyle(float Size, Color Color)
{
    public float Outline { get; init; }
    public Color OutlineColor { get; init; } = Palette.Ink;

    /// <summary>A drop shadow this far below the text (y up); none when zero.</summary>
    public Vector2 Shadow { get; init; }

    /// <summary>Shrinks the text down to this size until it fits its box; off when zero.</summary>
    public float FitDownTo { get; init; }

    public TextAlign Alignment { get; init; } = TextAlign.Center;

    /// <summary>Ink text, as on a white panel.</summary>
    public static TextStyle Plain(float size) => new(size, Palette.Ink);

    /// <summary>White text with an ink outline, as over the sky and on buttons.</summary>
    public static TextStyle Bold(float size, float outline) => new(size, Color.White) { Outline = outline };

    public TextStyle Outlined(float width, Color color) => this with { Outline = width, OutlineColor = color };

    public TextStyle Shadowed(Vector2 offset) => this with { Shadow = offset };

    public TextStyle Fitted(float smallest) => this with { FitDownTo = smallest };

    public TextStyle Aligned(TextAlign alignment) => this with { Alignment = alignment };

    public void ApplyTo(Label label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Text = text;
        label.FontSize = Size;
        label.Color = Color;
        label.Alignment = Alignment;
        label.OutlineWidth = Outline;
        label.OutlineColor = OutlineColor;
        if (Shadow != Vector2.Zero)
        {
            label.Shadow = true;
            label.ShadowOffset = Shadow;
        }
        if (FitDownTo > 0)
        {
            label.BestFit = true;
            label.MinFontSize = FitDownTo;
        }
    }
}
