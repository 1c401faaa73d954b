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

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
