namespace Ragfall.Engine;

/// <summary>The 3D physics of a runtime, stepped at the fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float dt) { }

    internal void DispatchReports() { }
}
