using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

/// <summary>
/// A body that drifts a hair off static geometry for a step or two keeps its contact (see the doll
/// on the ramp in the game's tests); one that really leaves the surface and lands again is touched again.
/// </summary>
[Collection(PhysicsCollection.Name)]
public class StaticContactTests
{
    [Fact]
    public void A_ball_that_hops_clear_of_the_floor_hits_it_again_when_it_lands()
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = s.Ball("ball", new Vector3(0, 0.25f, 0));
        var seen = ball.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(25);
        Assert.Equal(1, seen.Count("enter"));

        // A hop of 2 m/s clears the floor by 20 cm for 0.4 s: it leaves and lands again.
        ball.Velocity = new Vector3(0, 2f, 0);
        s.Steps(40);
        Assert.Equal(2, seen.Count("enter"));
        Assert.Equal(1, seen.Count("exit"));
    }

    [Fact]
    public void A_ball_rolled_off_a_ledge_leaves_it_and_hits_the_floor_below()
    {
        using var s = new PhysicsScene();
        s.StaticBox("ledge", new Vector3(0, 1.5f, 0), new Vector3(2, 1, 2));
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = s.Ball("ball", new Vector3(0, 2.25f, 0));
        var seen = ball.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(10);
        ball.Velocity = new Vector3(3f, 0, 0);
        s.Steps(60);

        Assert.Equal(["enter:ledge", "exit:ledge", "enter:floor"], seen.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)).Take(3));
    }
}
