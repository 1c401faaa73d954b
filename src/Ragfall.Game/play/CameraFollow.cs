using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Keeps the main camera on a sphere around the character's head; drags orbit it. The camera
/// never ends inside or behind the level: a ball swept from the head to where the orbit wants the
/// camera stops it in front of the first wall or platform on the way, and it slides back out once
/// the way is clear. Thin things between it and the doll fade instead (<see cref="OccluderFade"/>).
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>The orbit's distance from the head while nothing is in the way.</summary>
    public const float OrbitDistance = 7f;

    /// <summary>
    /// Radius of the ball swept from the head to the camera: the camera stays this far from a
    /// wall, clear of its near plane. Smaller than any head, so a head resting on the floor does
    /// not already hold the ball in the floor where the sweep starts.
    /// </summary>
    public const float CollisionRadius = 0.15f;

    /// <summary>How quickly the camera slides back out to the orbit once the way is clear (share of the gap a second).</summary>
    public const float EaseOutRate = 5f;

    /// <summary>
    /// Still geometry standing on a footprint at most this wide each way (a post, a crate, a
    /// hammer's housing) is seen through rather than stopped at; a platform, a step or a wall is wider.
    /// </summary>
    public const float PostWidth = 1.6f;

    /// <summary>
    /// Closer than this to the head (or the orbit's distance, when that is less) the view is all
    /// doll: the camera rather rises over the obstacle (or dips under it), by up to
    /// <see cref="MaxLift"/> degrees of pitch, where that gives it room.
    /// </summary>
    public const float RoomyDistance = 3f;

    public const float MaxLift = 60f;

    /// <summary>The orbit's pitch at the start of a level that gives no camera of its own.</summary>
    public const float DefaultPitch = 30f;

    /// <summary>Closer than this, a camera easing round an obstacle goes straight to where it has room.</summary>
    public const float CrampedDistance = 1f;

    /// <summary>How fast the camera rises over an obstacle, and settles back once past it, in degrees a second.</summary>
    public const float LiftSpeed = 400f;
    public const float SettleSpeed = 90f;

    // Tried in this order; rising first, as a look down on the doll reads best.
    private static readonly float[] Lifts = [15f, -15f, 30f, -30f, 45f, MaxLift];

    /// <summary>Turns of the orbit tried, nearest first, when no rise or dip leaves the camera room.</summary>
    private static readonly float[] Swings = [45f, -45f, 90f, -90f, 135f, -135f, 180f];

    public SceneObject? target;
    public Camera? mainCamera;

    /// <summary>How sensitive the mouse drag to camera rotation (0.1 to 20).</summary>
    public float mouseRotateSpeed = 0.8f;

    /// <summary>How sensitive the touch drag to camera rotation (0.01 to 100).</summary>
    public float touchRotateSpeed = 17.5f;

    /// <summary>Smaller positive value means smoother rotation, 1 means no smooth apply.</summary>
    public float slerpValue = 0.25f;

    /// <summary>How do you like to rotate the camera.</summary>
    public RotateMethod rotateMethod = RotateMethod.Mouse;

    public Vector2 swipeDirection;
    public Quaternion cameraRot = new(0, 0, 0, 0);
    public Touch touch;
    public float distanceBetweenCameraAndTarget;
    public float minXRotAngle = -80f;
    public float maxXRotAngle = 80f;
    public float rotX = DefaultPitch;
    public float rotY;

    /// <summary>The mouse wheel zooms the orbit in and out (the replay's free camera); off in play.</summary>
    public bool wheelZoom;

    /// <summary>The nearest and farthest the wheel takes the orbit.</summary>
    public const float MinZoom = 2f;
    public const float MaxZoom = 30f;

    // Room for the pointer over a whole result screen, so a screen opening grows no list.
    private readonly List<UiHit> _uiHits = new(64);
    private readonly OccluderFade _fade = new();
    private ScreenStack? _screens;
    private SphereCaster? _caster;
    private Predicate<Collider>? _stopsCamera;
    private int _limbLayer = -1;
    private Tween? _distanceTween;
    private float _shownDistance;
    private float _lift;
    private bool _placed;
    private BodyControl? _doll;
    // Never faded: the doll itself and the arrow that aims at it.
    private readonly Transform?[] _keepSolid = new Transform?[2];

    /// <summary>The camera's distance from the head this frame: the orbit's, or less where the level is in the way.</summary>
    public float ShownDistance => _shownDistance;

    /// <summary>Degrees the camera is raised (or, below zero, lowered) from the orbit's pitch to see past the level.</summary>
    public float Lift => _lift;

    /// <summary>What the camera fades because it covers the doll.</summary>
    public OccluderFade Occluders => _fade;

    protected override void Awake()
    {
        mainCamera ??= Camera.Main(Runtime);
    }

    protected override void Start()
    {
        // Out at the orbit from the first frame drawn; the close-up of the first levels eases in from here.
        distanceBetweenCameraAndTarget = OrbitDistance;
        SetDistance(OrbitDistance);
    }

    protected override void OnDisable() => _fade.Clear();

    /// <summary>
    /// Puts the camera where it will settle for the current target, orbit and distance, with no
    /// easing: the level flow calls it once the doll is in place, so no frame shows the camera anywhere else.
    /// </summary>
    public void SnapToTarget()
    {
        cameraRot = Goal();
        _placed = false;
        _fade.Clear();
        Place(0f);
    }

    /// <summary>
    /// Turns the orbit to look the way the level's starting camera looks: its heading, and its
    /// pitch within the orbit's clamp. The orbit keeps its own distance from the head; without a
    /// level camera it looks straight down the level (-Z) from <see cref="DefaultPitch"/>.
    /// </summary>
    public void FaceAlong(LevelCamera? start)
    {
        float pitch = DefaultPitch, yaw = 0f;
        if (start is not null)
        {
            // From the point looked at back to the camera: the way the orbit sits behind the head.
            var back = start.Position - start.LookAt;
            float across = MathF.Sqrt(back.X * back.X + back.Z * back.Z);
            // Looking straight down has no heading: keep the level's forward.
            if (across > 1e-3f) yaw = MathF.Atan2(-back.X, back.Z) * Mathx.Rad2Deg;
            pitch = MathF.Atan2(back.Y, across) * Mathx.Rad2Deg;
        }
        rotX = Math.Clamp(pitch, minXRotAngle, maxXRotAngle);
        rotY = yaw;
        swipeDirection = new Vector2(-rotY, rotX);
    }

    /// <summary>Moves the camera to <paramref name="distance"/> from the target over 0.2 s.</summary>
    public void SetDistance(float distance)
    {
        _distanceTween?.Kill();
        _distanceTween = Runtime.Tweens.To(() => distanceBetweenCameraAndTarget, v => distanceBetweenCameraAndTarget = v, distance, 0.2f)
            .SetTarget(this);
    }

    protected override void Update()
    {
        if (ScreenStack.Of(Runtime, ref _screens)?.LevelOnTop == false) return;
        if (Utils.IsPointerOverUIElement(Runtime, _uiHits) || target is null || BodyControl.isChoseTarget) return;

        var input = Runtime.Input;
        switch (rotateMethod)
        {
            case RotateMethod.Touch:
                if (input.TouchCount > 0)
                {
                    touch = input.GetTouch(0);
                    if (touch.Phase == TouchPhase.Moved)
                        swipeDirection += touch.DeltaPosition * (Time.DeltaTime * touchRotateSpeed);
                }
                swipeDirection.Y = Math.Clamp(swipeDirection.Y, minXRotAngle, maxXRotAngle);
                break;
            case RotateMethod.Mouse:
                if (input.GetMouseButton(0))
                {
                    rotX -= input.GetAxis("Mouse Y") * mouseRotateSpeed;
                    rotY += input.GetAxis("Mouse X") * mouseRotateSpeed;
                }
                rotX = Math.Clamp(rotX, minXRotAngle, maxXRotAngle);
                break;
        }
        if (wheelZoom && input.ScrollDelta != 0f)
        {
            // A notch is a tenth nearer or farther, so the wheel feels the same close in and far out.
            _distanceTween?.Kill();
            distanceBetweenCameraAndTarget = Math.Clamp(distanceBetweenCameraAndTarget * MathF.Pow(0.9f, input.ScrollDelta), MinZoom, MaxZoom);
        }
    }

    /// <summary>Turns the orbit to <paramref name="pitch"/> and <paramref name="yaw"/> and eases it back to its usual distance.</summary>
    public void SnapBack(float pitch, float yaw)
    {
        rotX = Math.Clamp(pitch, minXRotAngle, maxXRotAngle);
        rotY = yaw;
        SetDistance(OrbitDistance);
    }

    protected override void LateUpdate()
    {
        cameraRot = Blend(cameraRot, Goal(), slerpValue);
        Place(Time.UnscaledDeltaTime);
    }

    private Quaternion Goal() => rotateMethod == RotateMethod.Mouse ? GoalRotation(rotX, rotY) : GoalRotation(swipeDirection.Y, -swipeDirection.X);

    private void Place(float dt)
    {
        if (target is null || target.IsDestroyed || mainCamera is null) return;

        var centre = target.Transform.Position;
        float wanted = MathF.Max(0f, distanceBetweenCameraAndTarget);
        float roomy = MathF.Min(wanted, RoomyDistance);
        float orbitFree = FreeDistance(centre, Back(0f), wanted);
        float lift = orbitFree >= roomy ? 0f : BestLift(centre, wanted, roomy, orbitFree);
        // Quickly away from the obstacle, gently back to the orbit's own pitch.
        float speed = MathF.Abs(lift) > MathF.Abs(_lift) ? LiftSpeed : SettleSpeed;
        _lift = _placed ? MoveTowards(_lift, lift, speed * dt) : lift;

        // Behind the camera's forward (-Z) at the orbit distance.
        var back = Back(_lift);
        float free = _lift == 0f ? orbitFree : FreeDistance(centre, back, wanted);
        if (free < CrampedDistance && _lift != lift)
        {
            // Easing there would pass through a frame or two of nothing but doll: go at once.
            var clear = Back(lift);
            float room = FreeDistance(centre, clear, wanted);
            if (room > free) (_lift, back, free) = (lift, clear, room);
        }
        if (free < roomy && BodyControl.pushed && !Dragging && SwingClear(centre, wanted, roomy))
        {
            // Hemmed in by a step, a wall or a deck overhead whichever way it rises or dips: the
            // orbit turns round the tumbling doll to where it has room (never while the player drags it).
            _lift = 0f;
            back = Back(0f);
            free = FreeDistance(centre, back, wanted);
        }
        // In at once, so no frame shows the inside of a wall; back out smoothly, so the view never pops,
        // except from closer than the doll is big: that view is all doll, so out of it at once.
        if (!_placed || free <= _shownDistance) _shownDistance = free;
        else if (_shownDistance < CrampedDistance) _shownDistance = MathF.Min(free, roomy);
        else _shownDistance += (free - _shownDistance) * Mathx.Clamp01(EaseOutRate * dt);
        _placed = true;

        var eye = centre + back * _shownDistance;
        mainCamera.Transform.Position = eye;
        mainCamera.Transform.LookAt(centre);

        if (_doll is null || _doll.IsDestroyed || !target.Transform.IsChildOf(_doll.Transform))
        {
            _doll = target.GetComponentInParent<BodyControl>();
            _keepSolid[0] = _doll?.Transform ?? target.Transform;
            _keepSolid[1] = _doll?.arrow?.Transform;
        }
        var torso = _doll?.body is { IsDestroyed: false } t ? t.Transform.Position : centre;
        _fade.Step(Runtime.Rendering, eye, centre, torso, _keepSolid, dt);
    }

    /// <summary>The way from the head to the camera: the orbit's, pitched up by <paramref name="lift"/> degrees.</summary>
    private Vector3 Back(float lift)
    {
        var rotation = lift == 0f ? cameraRot : cameraRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -lift * Mathx.Deg2Rad);
        return Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>The smallest lift that leaves the camera room, else the one that leaves it the most.</summary>
    private float BestLift(Vector3 head, float wanted, float roomy, float orbitFree)
    {
        float pitch = MathF.Asin(Math.Clamp(Back(0f).Y, -1f, 1f)) * Mathx.Rad2Deg;
        float best = 0f, bestFree = orbitFree;
        foreach (float lift in Lifts)
        {
            if (pitch + lift > maxXRotAngle || pitch + lift < minXRotAngle) continue;
            float free = FreeDistance(head, Back(lift), wanted);
            if (free >= roomy) return lift;
            if (free > bestFree + 0.25f) { best = lift; bestFree = free; }
        }
        return best;
    }

    private bool Dragging => Runtime.Input.GetMouseButton(0) || Runtime.Input.TouchCount > 0;

    /// <summary>
    /// Looks round the doll at the orbit's pitch for a heading that leaves the camera room, nearest
    /// first, and turns the orbit there at once (as a drag would have); false when none does.
    /// </summary>
    private bool SwingClear(Vector3 head, float wanted, float roomy)
    {
        var (pitch, yaw) = rotateMethod == RotateMethod.Mouse ? (rotX, rotY) : (swipeDirection.Y, -swipeDirection.X);
        foreach (float swing in Swings)
        {
            var back = Vector3.Transform(Vector3.UnitZ, GoalRotation(pitch, yaw + swing));
            if (FreeDistance(head, back, wanted) < roomy) continue;
            if (rotateMethod == RotateMethod.Mouse) rotY += swing;
            else swipeDirection.X -= swing;
            cameraRot = Goal();
            return true;
        }
        return false;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>How far from the head along <paramref name="back"/> the camera can be, up to <paramref name="wanted"/>, before it would touch the level.</summary>
    private float FreeDistance(Vector3 head, Vector3 back, float wanted)
    {
        if (wanted <= 0f) return 0f;
        _caster ??= new SphereCaster(Runtime.Physics);
        _stopsCamera ??= StopsCamera;
        if (_limbLayer < 0) _limbLayer = Runtime.Layers.NameToLayer("limb");
        int mask = _limbLayer >= 0 ? ~(1 << _limbLayer) : ~0;
        if (!_caster.Cast(head, CollisionRadius, back, wanted, mask, out var hit, _stopsCamera)) return wanted;
        return MathF.Max(0f, MathF.Min(wanted, hit.Distance - 0.02f));
    }

    /// <summary>
    /// The level's own solid geometry, which the camera stops in front of: platforms (moving ones
    /// too), steps, ramps and walls. Hazards, triggers and posts are not; those fade while they cover the doll.
    /// </summary>
    public static bool StopsCamera(Collider c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.IsTrigger) return false;
        if (c.AttachedRigidbody is { } body && body.GetComponent<PlatformMotion>() is null) return false;
        var (min, max) = c.Bounds;
        var size = max - min;
        return size.X > PostWidth || size.Z > PostWidth;
    }

    /// <summary>
    /// The camera's rotation for a pitch (positive looks down on the target) and a yaw (positive
    /// turns the view to the right), pitch applied first.
    /// </summary>
    public static Quaternion GoalRotation(float pitch, float yaw) => Mathx.Euler(-pitch, -yaw, 0f);

    // The rotation starts as all zeros; blending from there lands on the goal at once instead of
    // scaling the camera offset by a quaternion that is not of unit length.
    private static Quaternion Blend(Quaternion from, Quaternion to, float t)
    {
        var q = Quaternion.Slerp(from, to, t);
        float len = q.Length();
        return len < 1e-6f ? to : q * (1f / len);
    }
}
