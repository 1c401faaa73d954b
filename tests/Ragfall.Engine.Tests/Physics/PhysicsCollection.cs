namespace Ragfall.Engine.Tests.Physics;

/// <summary>
/// The simulator keeps a few process-wide pools and id counters, so worlds stepping on parallel
/// test threads can disturb each other; physics tests run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    public const string Name = "physics";
}
