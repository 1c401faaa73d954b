/*
 * Turns the distance travelled since the last frame into a wheel angle and applies it to all the
 * wheels.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Rolls a car's wheels by the distance it moved this frame.</summary>
public sealed class CarWheels : Behaviour
{
    public float radius = 0.3f;
    public Transform[] wheels = [];

    private Vector3 _last;
    private float _angle;

    protected override void Start() => _last = Transform.Position;

    protected override void LateUpdate()
    {
        var now = Transform.Position;
        // Only movement along the car's facing counts, with its sign, so sliding sideways rolls
        // nothing.
        float moved = Vector3.Dot(now - _last, Transform.Forward);
        _last = now;
        if (moved == 0f) return;
        // Arc length over radius gives radians: 0.3 moved on a 0.3 radius is 1 radian, about 57.3
        // degrees.
        _angle -= moved / radius * Mathx.Rad2Deg;
        var spin = Mathx.Euler(_angle, 0, 90);
        foreach (var w in wheels) w.LocalRotation = spin;
    }
}
