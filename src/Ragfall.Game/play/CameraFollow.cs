using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Keeps the main camera on a sphere around the character's head; drags orbit it.</summary>
public sealed class CameraFollow : Behaviour
{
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
    public float rotX;
    public float rotY;

    private readonly List<UiHit> _uiHits = new();
    private Tween? _distanceTween;

    protected override void Awake()
    {
        mainCamera ??= Camera.Main(Runtime);
    }

    protected override void Start()
    {
        rotX = 30f;
        SetDistance(7f);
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
    }

    protected override void LateUpdate()
    {
        var goal = rotateMethod == RotateMethod.Mouse ? GoalRotation(rotX, rotY) : GoalRotation(swipeDirection.Y, -swipeDirection.X);
        cameraRot = Blend(cameraRot, goal, slerpValue);
        if (target is null || mainCamera is null) return;

        var centre = target.Transform.Position;
        // Behind the camera's forward (-Z) at the orbit distance.
        mainCamera.Transform.Position = centre + Vector3.Transform(new Vector3(0, 0, distanceBetweenCameraAndTarget), cameraRot);
        mainCamera.Transform.LookAt(centre);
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
