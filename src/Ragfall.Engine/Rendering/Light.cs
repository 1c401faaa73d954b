using System.Numerics;

namespace Ragfall.Engine;

/// <summary>A directional light shining along its transform's forward, with the scene's ambient light.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 0.6f;
    public bool Shadows { get; set; } = true;

    /// <summary>Width of a shadow's soft edge in world units; 0 is as hard as the shadow map allows.</summary>
    public float ShadowSoftness { get; set; } = 0.12f;

    /// <summary>How dark shadowed surfaces get: 1 leaves only ambient light, 0 hides shadows.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    public Color AmbientColor { get; set; } = Color.FromHex("#DDF2FF");
    public float AmbientIntensity { get; set; } = 0.5f;

    /// <summary>Where the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
