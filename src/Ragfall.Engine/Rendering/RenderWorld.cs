namespace Ragfall.Engine;

/// <summary>
/// Everything a host draws, kept as components enable and disable so that drawing never walks
/// the scene. Lists are in enable order; removal keeps the order.
/// A layer can be kept apart (<see cref="KeepApart"/>): what is on it leaves the main view and
/// forms a world of its own (<see cref="LayerWorld"/>), seen only by cameras that draw into a
/// render target with that layer (preview stages, portraits).
/// </summary>
public sealed class RenderWorld
{
    // Sized for a busy level, so switching effects and pieces on during play grows no list.
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Camera> _targetCameras = new(4);
    private readonly List<Light> _lights = new(8);
    private readonly List<MeshRenderer> _meshes = new(1024);
    private readonly List<LineRenderer> _lines = new(32);
    private readonly List<ParticleEmitter> _particles = new(64);
    private readonly RenderWorld?[]? _apart;
    private int _apartMask;

    public RenderWorld() => _apart = new RenderWorld?[LayerTable.Count];

    // A layer's own world: it holds what is on the layer and keeps no layers apart itself.
    private RenderWorld(int layer)
    {
        _apart = null;
        Layer = layer;
    }

    /// <summary>The layer a kept-apart world holds; -1 for the main world.</summary>
    public int Layer { get; } = -1;

    /// <summary>Cameras that draw the main view; cameras with a render target are in <see cref="TargetCameras"/>.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled cameras that draw into a render target, in enable order.</summary>
    public IReadOnlyList<Camera> TargetCameras => _targetCameras;

    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleEmitter> Particles => _particles;

    /// <summary>The first enabled light; the scene's sun.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>
    /// Takes everything on <paramref name="layer"/> out of the main view into a world of its own.
    /// What is already on the layer moves at once; a layer stays apart for the runtime's life.
    /// </summary>
    public void KeepApart(int layer)
    {
        if (_apart is null) throw new InvalidOperationException($"layer {Layer}'s own world cannot keep layers apart");
        if (layer is < 0 or >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        if (layer == LayerTable.UI) throw new ArgumentException("the UI layer is drawn by the canvas, not by cameras", nameof(layer));
        if (_apart[layer] is not null) return;
        var world = _apart[layer] = new RenderWorld(layer);
        _apartMask |= 1 << layer;
        Move(_meshes, world._meshes, layer);
        Move(_lights, world._lights, layer);
        Move(_lines, world._lines, layer);
        Move(_particles, world._particles, layer);
    }

    public bool IsApart(int layer) => layer is >= 0 and < LayerTable.Count && (_apartMask & (1 << layer)) != 0;

    /// <summary>The world of a layer kept apart.</summary>
    public RenderWorld LayerWorld(int layer) =>
        IsApart(layer) ? _apart![layer]! : throw new ArgumentException($"layer {layer} is not kept apart", nameof(layer));

    // Keeps the enable order on both sides.
    private static void Move<T>(List<T> from, List<T> to, int layer) where T : Component
    {
        int keep = 0;
        for (int i = 0; i < from.Count; i++)
        {
            var c = from[i];
            if (c.SceneObject.Layer == layer) to.Add(c);
            else from[keep++] = c;
        }
        from.RemoveRange(keep, from.Count - keep);
    }

    private RenderWorld Home(Component c) =>
        _apartMask != 0 && (_apartMask & (1 << c.SceneObject.Layer)) != 0 ? _apart![c.SceneObject.Layer]! : this;

    internal void Add(Camera c)
    {
        if (c.TargetTexture is null) _cameras.Add(c);
        else _targetCameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        if (!_cameras.Remove(c)) _targetCameras.Remove(c);
    }

    internal void Add(Light l) => Home(l)._lights.Add(l);
    internal void Remove(Light l) => RemoveFrom(l, static w => w._lights);
    internal void Add(MeshRenderer m) => Home(m)._meshes.Add(m);
    internal void Remove(MeshRenderer m) => RemoveFrom(m, static w => w._meshes);
    internal void Add(LineRenderer l) => Home(l)._lines.Add(l);
    internal void Remove(LineRenderer l) => RemoveFrom(l, static w => w._lines);
    internal void Add(ParticleEmitter p) => Home(p)._particles.Add(p);
    internal void Remove(ParticleEmitter p) => RemoveFrom(p, static w => w._particles);

    // The object may have changed layer since it was added, so every world is looked in.
    private void RemoveFrom<T>(T c, Func<RenderWorld, List<T>> list)
    {
        if (list(this).Remove(c) || _apartMask == 0) return;
        foreach (var w in _apart!)
            if (w is not null && list(w).Remove(c)) return;
    }

    /// <summary>An object moved to another layer: what it draws moves to that layer's world.</summary>
    internal void LayerChanged(SceneObject obj)
    {
        if (_apartMask == 0) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer m: Remove(m); Add(m); break;
                case Light l: Remove(l); Add(l); break;
                case LineRenderer l: Remove(l); Add(l); break;
                case ParticleEmitter p: Remove(p); Add(p); break;
            }
        }
    }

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
