using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>A simulator shape and where it sits in its collider's frame.</summary>
internal readonly record struct LocalShape(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
