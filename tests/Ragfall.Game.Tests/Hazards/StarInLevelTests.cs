/*
 * Checks that a star in level data is built as an uncollected pickup parented to the level root.
 * Its stored position is local to that root, so the root's own offset is added.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class StarInLevelTests
{
    [Fact]
    public void A_level_star_becomes_a_pickup_at_its_place()
    {
        using var host = new HeadlessHost().Start();
        var root = new SceneObject(host.Runtime, "level");
        root.Transform.Position = new Vector3(0, 1, 0);
        var star = Assert.IsType<StarObject>(HazardKinds.Build(host.Runtime, new LevelStar(new Vector3(2, 3, -4)), root.Transform));
        // The root's height of 1 lifts the stored Y of 3 to 4.
        Assert.Equal(new Vector3(2, 4, -4), star.Transform.Position);
        Assert.Same(root.Transform, star.Transform.Parent);
        Assert.False(star.collided);
    }
}
