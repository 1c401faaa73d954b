using System.Numerics;

namespace Ragfall.Engine.Tests.Physics;

public class SimulatorReserveTests
{
    [Fact]
    public void The_shipped_simulator_has_every_pool_the_world_sizes_up_front()
    {
        // The pools are the simulator's private fields: an upgrade that moves one would quietly
        // bring back garbage on every new contact. The world logs a warning then; here it must not.
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        s.Ball("ball", new Vector3(0, 1, 0));
        s.Steps(30);
        Assert.False(s.Host.LogSink.Contains("pools could not", LogLevel.Warning), "a simulator pool was not where the world looks for it");
    }
}
