namespace Ragfall.Engine;

/// <summary>The local axis a capsule or cylinder runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
