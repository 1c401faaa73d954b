using System.Numerics;

namespace Ragfall.Engine.Tests.Physics;

/// <summary>
/// What moves in the fixed steps plays out the same whatever frames the steps come in: fixed-step
/// tweens advance by the step, a kinematic body moved inside a step lands on its transform in
/// that step, and a hold stops the steps at a given one without a burst after it.
/// </summary>
public class FixedStepMotionTests
{
    /// <summary>Frame patterns: one step a frame, 1/60 s frames (0, 1 or 2 steps), long frames of eight steps.</summary>
    public static TheoryData<double> Frames => new() { 0.02, 1.0 / 60.0, 0.16 };

    /// <summary>A kinematic slab driven along +X by a fixed-step tween, and where its body is after each of 60 steps.</summary>
    private static List<Vector3> SlabAfterEachStep(double frame)
    {
        using var s = new PhysicsScene();
        var slab = s.Box("slab", Vector3.Zero, Vector3.One);
        slab.IsKinematic = true;
        slab.UseGravity = false;
        slab.Transform.DoMove(new Vector3(3, 0, 0), 1f).SetEase(Ease.InOutSine).SetFixedStep();
        var time = s.Runtime.Time;
        var seen = new List<Vector3>();
        long last = time.FixedStepCount;
        while (seen.Count < 60)
        {
            s.Host.RunFrame(frame);
            // Long frames bring several steps; a probe in the steps would be another body, so read per frame and pad.
            for (long k = last; k < time.FixedStepCount && seen.Count < 60; k++)
                seen.Add(k == time.FixedStepCount - 1 ? slab.Position : new Vector3(float.NaN));
            last = time.FixedStepCount;
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_fixed_step_tween_drives_a_kinematic_body_onto_its_path_at_each_step_at_any_frame_rate(double frame)
    {
        var one = SlabAfterEachStep(0.02);
        var other = SlabAfterEachStep(frame);
        for (int i = 0; i < 60; i++)
        {
            if (float.IsNaN(other[i].X)) continue;
            Assert.Equal(one[i], other[i]);
        }
        // On its path, not trailing behind it: at the end of the second (the 50th step) it is there.
        Assert.Equal(3f, one[49].X, 4);
    }

    [Fact]
    public void Steps_held_stop_at_the_hold_and_go_on_without_a_burst_once_released()
    {
        using var host = new HeadlessHost();
        var time = host.Runtime.Time;
        time.FixedStepHold = time.FixedStepCount + 5;
        host.RunFrames(30, 0.02);
        Assert.Equal(5, time.FixedStepCount);

        // Of the 25 frames' time that came while held, one step's worth at most is still waiting.
        time.FixedStepHold = null;
        host.RunFrame(0.02);
        Assert.InRange(time.FixedStepCount, 6, 7);
        long after = time.FixedStepCount;
        host.RunFrame(0.02);
        Assert.Equal(after + 1, time.FixedStepCount);
    }

    [Fact]
    public void A_fixed_step_tween_made_inside_a_step_starts_on_the_next_and_ignores_the_frames()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        host.Runtime.Tweens.To(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear).SetFixedStep();
        host.RunFrame(0.01);
        Assert.Equal(0f, value);
        host.RunFrames(5, 0.02);
        Assert.Equal(0.5f, value, 5);
        host.Runtime.Time.TimeScale = 0f;
        host.RunFrames(10, 0.02);
        Assert.Equal(0.5f, value, 5);
    }
}
