using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Debug mover: drives the rigid body on its object with the arrow keys or WASD.</summary>
public sealed class playertest : Behaviour
{
    public float speed = 2f;

    private Rigidbody? _rig;

    protected override void Awake() => _rig = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (_rig is null) return;
        _rig.Velocity = new Vector3(Runtime.Input.GetAxis("Horizontal") * speed, 0f, Runtime.Input.GetAxis("Vertical") * speed);
    }
}
