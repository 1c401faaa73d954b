/*
 * Measures how far a push throws the doll, using the real aiming and physics steps. Travel plays
 * one push in a new scene and returns the distance covered, and the tests compare those distances
 * across limbs and gauge levels.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

[Collection(UIRootCollection.Name)]
public class PushStrengthTests
{
    // How far the doll's centre of mass moves over the ground in two seconds after a push.
    private static float Travel(limbType aim, float gauge)
    {
        using var s = new DollScene();
        // The order matters: the gauge is filled, a press on the limb's screen point and a release
        // choose the target, and only then can Push act on limbForce.
        s.Gauge.FillAmount = gauge;
        s.PressAt(s.ScreenPointOf(aim));
        s.Release();
        Assert.NotNull(s.Body.limbForce);
        var rigs = s.Body.limbs.Select(l => l.rig!).ToArray();
        // Each position is weighted by mass, so a flailing light limb hardly shifts the result.
        // Masses 1 and 3 at x = 0 and x = 4 give 12 / 4 = 3.
        Vector3 Centre()
        {
            Vector3 sum = Vector3.Zero;
            float mass = 0f;
            foreach (var r in rigs) { sum += r.Position * r.Mass; mass += r.Mass; }
            return sum / mass;
        }
        var start = Centre();
        s.Body.Push();
        s.Host.RunSeconds(2);
        var end = Centre();
        // Height is left out, so falling off the platform does not count as distance.
        return new Vector2(end.X - start.X, end.Z - start.Z).Length();
    }

    [Theory]
    [InlineData(limbType.head)]
    [InlineData(limbType.body)]
    [InlineData(limbType.left_arm)]
    [InlineData(limbType.right_hand)]
    [InlineData(limbType.left_leg)]
    [InlineData(limbType.right_foot)]
    public void A_full_push_on_any_limb_throws_the_doll_well_off_its_platform_and_a_weak_one_still_moves_it(limbType aim)
    {
        float full = Travel(aim, 1f);
        float weak = Travel(aim, 0.4f);
        // The platform reaches 2 m from the doll; a full push carries it several metres past that.
        Assert.True(full > 6f, $"{aim}: a full push moved the doll {full} m");
        Assert.True(weak > 0.3f, $"{aim}: a weak push moved the doll {weak} m");
        Assert.True(weak < full * 0.6f, $"{aim}: a weak push moved the doll {weak} m, a full one {full} m");
    }

    [Fact]
    public void A_torso_push_throws_the_doll_further_than_a_hand_push()
    {
        // The margin is a fifth: if the hand push covers 5 m, the torso push must cover more than
        // 6 m.
        Assert.True(Travel(limbType.body, 1f) > Travel(limbType.left_hand, 1f) * 1.2f);
    }
}
