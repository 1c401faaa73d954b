using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Drives an object along a route of waypoints at constant speed, facing the way it goes. The
/// route starts where this component's object stands; the waypoints are the children of
/// <see cref="path"/>, in order. It hits the doll only through physics.
/// </summary>
public sealed class Car : Behaviour
{
    public Transform? car;
    public Transform? path;
    public int loop;
    public bool close_path;
    public float speed = 10f;
    public float delay;
    public List<Vector3> wps = new();

    /// <summary>The running drive, once started.</summary>
    public PathTween? drive { get; private set; }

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
            .SetLoops(loop, LoopType.Incremental);
    }
}
