/*
 * Runs the sample scene without a window and checks that some limb takes on the tint colour and
 * that no body ends up at a NaN position or below the stairs.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class SampleSceneTests
{
    [Fact]
    public void Sample_ragdolls_tumble_down_the_stairs_and_pass_the_tint_volume()
    {
        using var host = new HeadlessHost(new SampleSceneBuilder()).Start();
        var bodies = host.Runtime.FindObjectsOfType<Rigidbody>();
        Assert.Equal(30, bodies.Count);
        var tinted = Color.FromHex("#2EC27E");
        bool anyTinted = false;
        // Looking after each frame catches the tint even if it does not last; the loop ends at the
        // first hit.
        for (int i = 0; i < 300 && !anyTinted; i++)
        {
            host.RunFrame();
            anyTinted = host.Runtime.FindObjectsOfType<MeshRenderer>().Exists(r => r.Material.Color == tinted);
        }
        host.RunSeconds(3);
        Assert.True(anyTinted, "no ragdoll limb passed through the tint volume");
        Assert.All(bodies, b => Assert.False(float.IsNaN(b.Position.X) || float.IsNaN(b.Position.Y)));
        Assert.All(bodies, b => Assert.True(b.Position.Y > -2f, $"{b.Name} fell off the stairs"));
    }
}
