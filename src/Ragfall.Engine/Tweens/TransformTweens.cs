using System.Numerics;

namespace Ragfall.Engine;

/// <summary>Tweens of a transform's position, scale and rotation; each has the transform as its target.</summary>
public static class TransformTweens
{
    private static TweenManager Tweens(Transform t) => t.SceneObject.Runtime.Tweens;

    public static Tween DoMove(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tween DoLocalMoveX(this Transform t, float end, float duration) =>
        Tweens(t).To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).SetTarget(t);

    public static Tween DoLocalMoveY(this Transform t, float end, float duration) =>
        Tweens(t).To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tween DoLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens(t).To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, end, duration).SetTarget(t);

    public static Tween DoScale(this Transform t, Vector3 end, float duration) =>
        Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Scales every axis to the same value.</summary>
    public static Tween DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end), duration);

    public static Tween DoScaleX(this Transform t, float end, float duration) =>
        Tweens(t).To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, duration).SetTarget(t);

    public static Tween DoScaleY(this Transform t, float end, float duration) =>
        Tweens(t).To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, end, duration).SetTarget(t);

    public static Tween DoScaleZ(this Transform t, float end, float duration) =>
        Tweens(t).To(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, end, duration).SetTarget(t);

    /// <summary>Turns the world rotation to these Euler angles (degrees) the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.DoRotateQuaternion(Mathx.Euler(eulerDegrees), duration);

    public static Tween DoRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens(t).To(() => t.Rotation, q => t.Rotation = q, end, duration).SetTarget(t);

    /// <summary>Turns the local rotation to these Euler angles (degrees) the shortest way.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.DoLocalRotateQuaternion(Mathx.Euler(eulerDegrees), duration);

    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens(t).To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration).SetTarget(t);

    /// <summary>
    /// Moves the world position from where it is when the tween starts through the waypoints
    /// (world positions). A closed path returns to its start; <paramref name="resolution"/> is the
    /// number of samples per segment of a curved path.
    /// </summary>
    public static PathTween DoPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear,
        bool closed = false, int resolution = 10) =>
        Tweens(t).Add(new PathTween(Tweens(t), t, false, waypoints, duration, type, closed, resolution));

    /// <summary>As <see cref="DoPath"/>, with the waypoints and the movement in the parent's space.</summary>
    public static PathTween DoLocalPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear,
        bool closed = false, int resolution = 10) =>
        Tweens(t).Add(new PathTween(Tweens(t), t, true, waypoints, duration, type, closed, resolution));
}
