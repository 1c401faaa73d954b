using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// One point where two colliders touch, as seen by the collider receiving the report: the normal
/// points away from the other collider (the way this one is pushed), and a negative separation is
/// a penetration depth.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
