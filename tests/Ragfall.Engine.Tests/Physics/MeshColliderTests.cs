using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class MeshColliderTests
{
    private static readonly Vector3[] Quad =
    [
        new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2),
    ];

    [Theory]
    // Seen from above (+Y): 0,3,2 / 0,2,1 winds counter-clockwise, the renderer's front face.
    [InlineData(new[] { 0, 3, 2, 0, 2, 1 }, true)]
    [InlineData(new[] { 0, 2, 3, 0, 1, 2 }, false)]
    public void Mesh_floor_holds_a_ball_only_on_its_front_side(int[] indices, bool holds)
    {
        using var s = new PhysicsScene();
        var floor = new SceneObject(s.Runtime, "mesh");
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.Vertices = Quad;
        mesh.Indices = indices;
        var ball = s.Ball("ball", new Vector3(0.3f, 1, 0.2f));
        s.Steps(60);
        Assert.Equal(holds, ball.Transform.Position.Y > 0);
        if (holds) Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Bad_index_lists_are_logged_with_the_object_name_and_the_game_goes_on()
    {
        using var s = new PhysicsScene();
        var floor = new SceneObject(s.Runtime, "broken_floor");
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.Vertices = Quad;
        mesh.Indices = [0, 1, 7];
        var ball = s.Ball("ball", new Vector3(0, 1, 0));
        s.Steps(30);
        Assert.True(s.Host.LogSink.Contains("broken_floor", LogLevel.Error));
        Assert.True(s.Host.LogSink.Contains("index 7", LogLevel.Error));
        Assert.True(ball.Transform.Position.Y < 0, "a floor without shapes holds nothing");
    }
}
