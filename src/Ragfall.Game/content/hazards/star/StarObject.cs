using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A floating star in a level: the first limb to touch it makes it burst and vanish. Purely a
/// reward to look at; a level's stars come from its force total.
/// </summary>
public sealed class StarObject : Behaviour
{
    public const string LimbLayerName = "limb";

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
            par.Play();
        }
        SceneObject.SetActive(false);
    }
}
