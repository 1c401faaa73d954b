using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Drives an object along a route of waypoints at constant speed, facing the way it goes. The
/// route starts where this component's object stands; the waypoints are the children of
/// <see cref="path"/>, in order. It hits the doll only through physics.
/// </summary>
/// <remarks>
/// The car turns toward the way ahead at most <see cref="MaxTurnDegreesPerSecond"/>. Turned as
/// fast as its route bends, it spun through a corner in a few frames, and its nose and tail swept
/// whatever lay beside them at 30 m/s: a doll lying by a corner was flung across the level.
/// </remarks>
public sealed class Car : Behaviour
{
    /// <summary>How fast a car turns at most: a quarter turn takes three eighths of a second.</summary>
    public const float MaxTurnDegreesPerSecond = 240f;

    public Transform? car;
    public Transform? path;
    public int loop;
    public bool close_path;
    public float speed = 10f;
    public float delay;
    public List<Vector3> wps = new();

    /// <summary>The running drive, once started.</summary>
    public PathTween? drive { get; private set; }

    private Quaternion _facing;
    private bool _facingSet;

    protected override void Start()
    {
        if (car is null || path is null || path.ChildCount == 0) return;
        car.SetParent(null, true);
        car.Position = Transform.Position;
        for (int i = 0; i < path.ChildCount; i++)
        {
            var marker = path.GetChild(i);
            wps.Add(marker.Position);
            marker.SceneObject.SetActive(false);
        }
        // In the fixed steps, so the car meets the doll the same at any frame rate.
        drive = car.DoPath(wps.ToArray(), speed, PathType.Linear, close_path, resolution: 10)
            .SetFixedStep()
            .SetLookAt(0.01f)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetLoops(loop, LoopType.Incremental)
            .OnUpdate(Turn);
    }

    // After the drive has moved and aimed the car in a step, before the physics takes it: the aim
    // is where it turns toward, and the turn is counted in steps like the drive.
    private void Turn()
    {
        if (car is null) return;
        var aim = car.Rotation;
        if (!_facingSet)
        {
            _facing = aim;
            _facingSet = true;
            return;
        }
        float most = MaxTurnDegreesPerSecond * Mathx.Deg2Rad * Time.FixedDeltaTime;
        _facing = TurnToward(_facing, aim, most);
        car.Rotation = _facing;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    internal static Quaternion TurnToward(Quaternion from, Quaternion to, float maxRadians)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxRadians / angle));
    }
}
