using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A perspective view of the scene from its transform (looking along forward, -Z). Screen points
/// are pixels from the bottom-left of the game view, y up. A camera with a
/// <see cref="TargetTexture"/> draws into it instead of the screen, and its screen is the target.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _shakeLeft;
    private RenderTarget? _target;
    private bool _registered;
    private float _shakeDuration;
    private float _shakeStrength;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;

    /// <summary>Background: a vertical gradient from the top of the view to the horizon (bottom).</summary>
    public Color SkyTop { get; set; } = Color.FromHex("#7EC8F8");
    public Color SkyHorizon { get; set; } = Color.FromHex("#DDF2FF");

    /// <summary>
    /// The picture this camera draws into instead of the screen; such a camera never becomes the
    /// main one. Null draws the main view.
    /// </summary>
    public RenderTarget? TargetTexture
    {
        get => _target;
        set
        {
            if (_target == value) return;
            // The world keeps target cameras in a list of their own.
            if (_registered) Runtime.Rendering.Remove(this);
            _target = value;
            if (_registered) Runtime.Rendering.Add(this);
        }
    }

    /// <summary>
    /// The layer kept apart (<see cref="RenderWorld.KeepApart"/>) whose world a target camera draws;
    /// -1 draws the main world.
    /// </summary>
    public int RenderLayer { get; set; } = -1;

    /// <summary>The size in pixels of what the camera draws: its target's, else the screen's.</summary>
    public int ViewWidth => _target?.Width ?? Runtime.Screen.Width;
    public int ViewHeight => _target?.Height ?? Runtime.Screen.Height;

    /// <summary>The enabled main-view camera tagged MainCamera, else the first one, else null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var cams = runtime.Rendering.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].SceneObject.Tag == MainCameraTag) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    public float Aspect => ViewWidth / (float)ViewHeight;

    /// <summary>World to view; the camera looks down -Z of view space. Shake is not included.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position);

    /// <summary>The view drawn this frame: <see cref="ViewMatrix"/> moved by the current shake.</summary>
    public Matrix4x4 ShakenViewMatrix => ViewFrom(Transform.Position + ShakeOffset);

    /// <summary>View to clip space, OpenGL convention (depth -1 at near to 1 at far).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    private Matrix4x4 ViewFrom(Vector3 position)
    {
        // Worked out by hand, so a point aimed at on screen gives the same world point on every processor.
        var world = PortableMath.ScaleRotateTranslate(Vector3.One, Transform.Rotation, position);
        return PortableMath.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>x, y in pixels from the bottom-left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = PortableMath.TransformPoint(world, ViewMatrix);
        var p = ProjectionMatrix;
        float clipX = view.X * p.M11 + view.Y * p.M21 + view.Z * p.M31 + p.M41;
        float clipY = view.X * p.M12 + view.Y * p.M22 + view.Z * p.M32 + p.M42;
        float clipW = view.X * p.M14 + view.Y * p.M24 + view.Z * p.M34 + p.M44;
        float depth = -view.Z;
        if (MathF.Abs(clipW) < 1e-9f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = clipX / clipW, ny = clipY / clipW;
        return new Vector3((nx + 1f) * 0.5f * ViewWidth, (ny + 1f) * 0.5f * ViewHeight, depth);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / ViewWidth * 2f - 1f;
        float ny = screen.Y / ViewHeight * 2f - 1f;
        float t = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        var viewDir = new Vector3(nx * t * Aspect, ny * t, -1f);
        var rot = Transform.Rotation;
        var worldDir = Vector3.Transform(viewDir, rot);
        return new Ray(Transform.Position + worldDir * NearClip, worldDir);
    }

    // ---- shake ----

    /// <summary>Shakes the drawn view for a while; strength is the largest offset in world units. A stronger or longer shake replaces a weaker one.</summary>
    public void Shake(float duration, float strength)
    {
        if (duration <= 0f || strength <= 0f) return;
        if (_shakeLeft > 0f && _shakeStrength * _shakeLeft / _shakeDuration >= strength && _shakeLeft >= duration) return;
        _shakeDuration = _shakeLeft = duration;
        _shakeStrength = strength;
    }

    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>The offset the drawn view has this frame; fades out over the shake.</summary>
    public Vector3 ShakeOffset { get; private set; }

    protected internal override void LateUpdate()
    {
        if (_shakeLeft <= 0f) { ShakeOffset = Vector3.Zero; return; }
        // Real time, so a shake during slow motion or pause still settles.
        _shakeLeft = MathF.Max(0f, _shakeLeft - Time.UnscaledDeltaTime);
        float k = _shakeStrength * (_shakeLeft / _shakeDuration);
        float t = Time.UnscaledTime * 40f;
        var local = new Vector3(MathF.Sin(t * 1.13f) * k, MathF.Sin(t * 1.71f + 1.3f) * k, 0f);
        ShakeOffset = Vector3.Transform(local, Transform.Rotation);
    }

    protected internal override void OnEnable()
    {
        Runtime.Rendering.Add(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        _registered = false;
    }
}
