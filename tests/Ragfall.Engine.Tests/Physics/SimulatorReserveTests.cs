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

    [Fact]
    public void The_fresh_simulator_a_scene_load_starts_is_sized_up_front_too()
    {
        using var s = new PhysicsScene();
        var first = s.World.Simulator;
        Assert.True(s.World.RestartIfEmpty());
        Assert.NotSame(first, s.World.Simulator);

        var pool = (Stack<Jitter2.Dynamics.Arbiter>)typeof(Jitter2.World)
            .GetField("arbiterPool", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(s.World.Simulator)!;
        Assert.True(pool.Count >= SimulatorReserve.Arbiters, $"{pool.Count} arbiters in the fresh simulator's pool");

        // Something left in the world keeps it: a load never throws away a simulator with bodies in it.
        s.Ball("ball", Vector3.Zero);
        Assert.False(s.World.RestartIfEmpty());
    }
}
