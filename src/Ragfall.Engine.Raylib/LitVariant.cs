namespace Ragfall.Engine.Raylib;

/// <summary>The lit pass's kinds of surface, each drawn with its own compiled program.</summary>
internal enum LitVariant
{
    /// <summary>Lit by the sun and darkened where the shadow map says it is in shadow.</summary>
    Shadowed,

    /// <summary>Lit by the sun, never shadowed (the renderer does not receive shadows, or the frame has none).</summary>
    Lit,

    /// <summary>Its own colour at full strength (emissive).</summary>
    Unlit,
}
