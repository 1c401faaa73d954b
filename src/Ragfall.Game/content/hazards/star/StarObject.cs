using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A floating star in a level: the first limb to touch it makes it burst and vanish. Purely a
/// reward to look at; a level's stars come from its force total.
/// </summary>
public sealed class StarObject : Behaviour
{
    public const string LimbLayerName = "limb";

    /// <summary>
    /// From this far from the camera (the orbit's distance) out, the burst has its full size;
    /// nearer, it shrinks in step, so it takes the same share of the screen as it does from there.
    /// </summary>
    public const float FullSizeDistance = CameraFollow.OrbitDistance;

    /// <summary>The star has been collected.</summary>
    public bool collided;

    /// <summary>The burst, a child of the star until it plays.</summary>
    public ParticleEmitter? par;

    protected override void OnTriggerEnter(Collider other)
    {
        if (collided) return;
        if (other.SceneObject.Layer != Runtime.Layers.NameToLayer(LimbLayerName)) return;
        collided = true;
        if (par is not null)
        {
            // Out of the star first, so switching the star off leaves the burst playing where it was.
            par.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            ScaleToView(par);
            par.Play();
        }
        SceneObject.SetActive(false);
    }

    // Sizes and speeds together, so the burst keeps its shape and only its reach changes.
    private void ScaleToView(ParticleEmitter burst)
    {
        var camera = Camera.Main(Runtime);
        if (camera is null) return;
        float d = Vector3.Distance(camera.Transform.Position, burst.Transform.Position);
        float k = Math.Clamp(d / FullSizeDistance, 0.02f, 1f);
        burst.StartSize *= k;
        burst.EndSize *= k;
        burst.MinSpeed *= k;
        burst.MaxSpeed *= k;
        burst.Gravity *= k;
    }
}
