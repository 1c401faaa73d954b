namespace Ragfall.Engine;

/// <summary>Draws a mesh at its transform with its own material, lit by the scene's light.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new();

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Scratch for the transparent sort, kept here so sorting allocates nothing.</summary>
    internal float SortDistance { get; set; }

    // The shadow map's bookkeeping: where this caster was last drawn into it, for how many frames it
    // has stayed there, and how many times it moved again after being kept with the still casters.
    internal System.Numerics.Matrix4x4 ShadowMatrix { get; set; }
    internal Mesh? ShadowMesh { get; set; }
    internal int ShadowStillFrames { get; set; }
    internal int ShadowRestarts { get; set; }

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
