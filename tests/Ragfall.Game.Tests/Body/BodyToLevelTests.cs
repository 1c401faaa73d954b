using System.Numerics;

namespace Ragfall.Game.Tests.Body;

/// <summary>The body and the level flow together: bone icons queued by hard impacts, the end below the world.</summary>
[Collection(UIRootCollection.Name)]
public class BodyToLevelTests
{
    [Theory]
    [InlineData(100, 7, 1)]   // 210 points, over twice the threshold: a bone
    [InlineData(100, 6, 0)]   // 180 points: no bone
    [InlineData(150, 10, 0)]  // exactly twice the threshold: flash and cry, no bone
    [InlineData(150, 11, 1)]
    public void A_bone_is_queued_only_strictly_over_twice_the_break_force(int breakForce, int force, int bones)
    {
        using var s = new DollScene();
        s.Body.break_force = breakForce;
        s.Body.Impact(limbType.left_arm, force, Vector3.Zero);
        Assert.Equal(bones, s.Level.LimbTypes.Count);
        Assert.Equal(force * 30, s.Level.totalForce);
    }

    [Theory]
    [InlineData(-10.5f, FinishStatus.lose)]
    [InlineData(-10f, FinishStatus.none)]
    public void A_limb_below_the_world_ends_the_level(float y, FinishStatus status)
    {
        using var s = new DollScene();
        s.Limb(limbType.right_foot).Transform.Position = new Vector3(0, y, 0);
        s.Host.RunFrame();
        Assert.Equal(status, s.Level.FinishStatus);
    }
}
