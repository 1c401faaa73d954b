using System.Numerics;

namespace Ragfall.Engine;

/// <summary>A value at a time in seconds from the start of a clip.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
