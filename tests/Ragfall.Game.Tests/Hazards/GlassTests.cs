/*
 * Breaks panes with a limb and with a plain ball and checks what becomes of the shards. A limb
 * frees them and throws them along its own direction, harder the closer they are. Anything else
 * hides the pane but leaves the shards asleep under it, and the pane is then spent. Each test
 * collects the shards first, because a released shard is no longer a child of the glass.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class GlassTests
{
    private static (Glass Glass, List<Rigidbody> Shards) Pane(HazardScene scene, int shards = 3)
    {
        var glass = (Glass)HazardKinds.Build(scene.Runtime, new LevelGlass(new Vector3(0, 2, 0), new Vector2(3, 3), 0.1f, 0, shards), scene.Root);
        var list = new List<Rigidbody>();
        // Other children, such as the rim, may sit beside the shards, so a child counts only if it
        // carries a Rigidbody.
        for (int i = 0; i < glass.Transform.ChildCount; i++)
            if (glass.Transform.GetChild(i).SceneObject.GetComponent<Rigidbody>() is { } rb) list.Add(rb);
        return (glass, list);
    }

    /// <summary>
    /// A slow limb counts as moving at 10, a faster one keeps its own speed, and one at rest gives
    /// no push at all, so zero is not raised.
    /// </summary>
    [Theory]
    [InlineData(3f, 10f)]
    [InlineData(25f, 25f)]
    [InlineData(0f, 0f)]
    public void A_limb_releases_every_shard_at_its_speed_raised_to_10_times_the_closeness_factor(float speed, float shardSpeed)
    {
        using var scene = new HazardScene();
        var (glass, shards) = Pane(scene);
        Assert.Equal(18, shards.Count);
        // The limb reaches the first shard's middle on its first step, so that shard gets the full factor 7.
        var aim = shards[0].Transform.Position;
        // Starts exactly one step's travel in front of the shard, so the limb stands on it when
        // the pane breaks.
        var limb = scene.Limb(aim + new Vector3(0, 0, speed * HazardScene.Step), velocity: new Vector3(0, 0, -speed));

        scene.Steps(1);

        Assert.False(glass.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(1, scene.Played("glass_break"));
        var at = limb.Transform.Position;
        var factors = new List<float>();
        foreach (var shard in shards)
        {
            Assert.Null(shard.Transform.Parent);
            Assert.True(shard.SceneObject.ActiveSelf);
            Assert.False(shard.IsKinematic);
            // A shard 0.5 away gets factor 2, so a limb at speed 3 throws it at 10 x 2 = 20.
            // Within a seventh of a unit the factor stays 7, even at distance zero, where the
            // division gives infinity; beyond one unit it stays 1.
            float k = Math.Clamp(1f / Vector3.Distance(at, shard.Position), 1f, 7f);
            factors.Add(k);
            var expected = new Vector3(0, 0, -shardSpeed * k);
            // One percent of the expected speed is allowed, with a floor of 0.01 so that the
            // resting limb's zero can be compared as well.
            Assert.True(Vector3.Distance(expected, shard.Velocity) < 0.01f * MathF.Max(1f, shardSpeed * k), $"{shard.Velocity} for {expected}");
            Assert.InRange(shard.AngularVelocity.Length(), 0f, 100f + 1e-3f);
        }
        // The table covers the clamp at both ends.
        Assert.Contains(7f, factors);
        Assert.Contains(1f, factors);
        Assert.Contains(factors, k => k > 1f && k < 7f);
        Assert.Contains(shards, s => s.AngularVelocity.Length() > 1f);
    }

    [Fact]
    public void Something_else_entering_first_breaks_the_pane_but_keeps_its_shards_and_a_later_limb_does_nothing()
    {
        using var scene = new HazardScene();
        var (glass, shards) = Pane(scene);
        // At 0.2 units a step the ball reaches the pane about halfway through the ten steps.
        scene.Ball(new Vector3(0, 2, 1), new Vector3(0, 0, -10));
        scene.Steps(10);

        Assert.False(glass.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(glass.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, scene.Played("glass_break"));
        Assert.All(shards, s =>
        {
            Assert.Equal(glass.Transform, s.Transform.Parent);
            Assert.False(s.SceneObject.ActiveSelf);
            Assert.True(s.IsKinematic);
        });

        // The same approach as the ball's, but the pane's collider is now off, so nothing may
        // react.
        scene.Limb(new Vector3(0, 2, 1), velocity: new Vector3(0, 0, -10));
        scene.Steps(10);
        Assert.Equal(1, scene.Played("glass_break"));
        Assert.All(shards, s => Assert.Equal(glass.Transform, s.Transform.Parent));
        // The rim goes with the pane.
        Assert.False(glass.Transform.Find("edges")!.SceneObject.ActiveSelf);
    }
}
