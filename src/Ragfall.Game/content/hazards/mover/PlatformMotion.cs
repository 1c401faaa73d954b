using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Moves a platform through its waypoints at constant speed, there and back again (or round a
/// closed route), and turns it about its upright axis. The platform's body is kinematic, so what
/// rides on it is carried and what it meets is pushed.
/// </summary>
public sealed class PlatformMotion : Behaviour
{
    /// <summary>The platform's centre at each waypoint, in the world.</summary>
    public Vector3[] wps = [];
    public float speed = 2f;
    public int loop = -1;
    public bool close_path;
    public float delay;

    /// <summary>Degrees a second about the upright axis.</summary>
    public float spin;

    private Quaternion _start;
    private float _angle;

    /// <summary>The running drive, once started; none for a platform that only turns.</summary>
    public PathTween? drive { get; private set; }

    protected override void Start()
    {
        _start = Transform.Rotation;
        if (wps.Length == 0) return;
        // In the fixed steps, so what rides or meets the platform is moved the same at any frame rate.
        drive = Transform.DoPath(wps, speed, PathType.Linear, close_path)
            .SetFixedStep()
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetLoops(loop, close_path ? LoopType.Restart : LoopType.Yoyo);
    }

    protected override void FixedUpdate()
    {
        if (spin == 0f) return;
        _angle = (_angle + spin * Time.DeltaTime) % 360f;
        Transform.Rotation = Mathx.Euler(0, _angle, 0) * _start;
    }
}
