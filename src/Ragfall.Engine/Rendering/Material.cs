namespace Ragfall.Engine;

/// <summary>How a renderer's surface looks. Each renderer owns its own, so changing one changes one object.</summary>
public sealed class Material
{
    /// <summary>Surface colour; alpha below 1 makes it transparent (drawn after opaque things, back to front).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn at full colour regardless of light and shadow, for things that glow.</summary>
    public bool Emissive { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new() { Color = Color, Emissive = Emissive };
}
