namespace Ragfall.Engine;

/// <summary>
/// Everything a host draws, kept as components enable and disable so that drawing never walks
/// the scene. Lists are in enable order; removal keeps the order.
/// </summary>
public sealed class RenderWorld
{
    // Sized for a busy level, so switching effects and pieces on during play grows no list.
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(8);
    private readonly List<MeshRenderer> _meshes = new(1024);
    private readonly List<LineRenderer> _lines = new(32);
    private readonly List<ParticleEmitter> _particles = new(64);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleEmitter> Particles => _particles;

    /// <summary>The first enabled light; the scene's sun.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(MeshRenderer m) => _meshes.Add(m);
    internal void Remove(MeshRenderer m) => _meshes.Remove(m);
    internal void Add(LineRenderer l) => _lines.Add(l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(ParticleEmitter p) => _particles.Add(p);
    internal void Remove(ParticleEmitter p) => _particles.Remove(p);

    /// <summary>
    /// Fills the list with the renderers whose material is transparent, farthest from the eye
    /// first, as they must be drawn for blending to look right. Reuses the caller's list.
    /// </summary>
    public void CollectTransparent(System.Numerics.Vector3 eye, List<MeshRenderer> into)
    {
        into.Clear();
        for (int i = 0; i < _meshes.Count; i++)
            if (_meshes[i].Material.IsTransparent) into.Add(_meshes[i]);
        for (int i = 0; i < into.Count; i++) into[i].SortDistance = System.Numerics.Vector3.DistanceSquared(eye, into[i].Transform.Position);
        into.Sort(FarthestFirst);
    }

    private static readonly Comparison<MeshRenderer> FarthestFirst = static (a, b) => b.SortDistance.CompareTo(a.SortDistance);
}
