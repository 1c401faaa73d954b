/*
 * Checks that the doll does not move before the push and that its joints hold while it tumbles
 * afterwards. One test waits with the doll untouched, aims and pushes at full gauge, then steps
 * frame by frame, watching positions and joint gaps.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

[Collection(UIRootCollection.Name)]
public class RagdollStabilityTests
{
    [Theory]
    [InlineData(outfit.stickman, limbType.body)]
    [InlineData(outfit.stickman, limbType.head)]
    [InlineData(outfit.car, limbType.body)]
    [InlineData(outfit.rubber_duck, limbType.left_hand)]
    public void The_doll_stands_frozen_until_the_push_then_tumbles_without_coming_apart(outfit look, limbType aim)
    {
        using var s = new DollScene(look);
        var start = s.Body.limbs.Select(l => l.Transform.Position).ToArray();
        s.Host.RunSeconds(5);
        // The comparison is exact, so even a tiny drift over the five seconds fails.
        for (int i = 0; i < start.Length; i++) Assert.Equal(start[i], s.Body.limbs[i].Transform.Position);

        s.Gauge.FillAmount = 1f;
        var p = s.Camera.WorldToScreenPoint(s.Limb(aim).Transform.Position);
        s.PressAt(new Vector2(p.X, p.Y));
        s.Release();
        Assert.NotNull(s.Body.limbForce);
        s.Body.Push();

        var joints = s.Doll!.GetComponentsInChildren<Joint>();
        // Ten limbs joined into one tree without loops need nine joints.
        Assert.Equal(9, joints.Count);
        Assert.All(joints, j => Assert.True(j.IsBuilt));
        float worstGap = 0f;
        for (int f = 0; f < 180; f++)
        {
            s.Host.RunFrame();
            foreach (var l in s.Body.limbs)
            {
                var pos = l.Transform.Position;
                Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"{l.limbType} at {pos}");
            }
            // Frames 0 to 20 are skipped because the strike itself may pull the joints apart for a
            // moment; finite positions are still required from the first frame.
            if (f > 20) foreach (var j in joints) worstGap = MathF.Max(worstGap, j.AnchorGap);
        }
        // Past the strike itself the joints hold together within a few centimetres.
        Assert.True(worstGap < 0.05f, $"a joint opened {worstGap} m");
        // It went somewhere: the doll has left where it stood.
        var torso = s.Limb(limbType.body).Transform.Position;
        // The start positions were taken in the order of the limbs list, so the torso's index
        // there finds its old place.
        Assert.True(Vector3.Distance(torso, start[s.Body.limbs.IndexOf(s.Limb(limbType.body))]) > 0.5f, $"torso still at {torso}");
    }
}
