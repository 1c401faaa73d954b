/*
 * Checks how frame time turns into fixed steps and clock readings, using hosts that are given
 * exact frame lengths. A counting component shows how many fixed steps ran.
 */
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Core;

public class TimeTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        /// <summary>
        /// Inside a fixed step DeltaTime reads as the step length, 0.02 s, and not the frame's
        /// length.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_are_capped_per_frame()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject(host.Runtime, "c").AddComponent<FixedCounter>();
        host.RunSeconds(1); // 60 frames of 1/60 s
        // One second holds 50 steps of 0.02 s. At half scale the next second adds 25, making 75,
        // and at zero scale it adds none.
        Assert.Equal(50, c.Steps);
        Assert.Equal(0.02f, c.SeenDelta);

        host.Runtime.Time.TimeScale = 0.5f;
        host.RunSeconds(1);
        Assert.Equal(75, c.Steps);

        host.Runtime.Time.TimeScale = 0;
        host.RunSeconds(1);
        Assert.Equal(75, c.Steps);
        Assert.Equal(0, host.Runtime.Time.DeltaTime);
        Assert.True(host.Runtime.Time.UnscaledDeltaTime > 0);

        // A long stall counts as at most MaximumDeltaTime and runs at most MaxFixedStepsPerFrame steps.
        host.Runtime.Time.TimeScale = 1;
        int before = c.Steps;
        host.RunFrame(5.0);
        Assert.InRange(c.Steps - before, 1, host.Runtime.Time.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void Clocks_count_frames_and_seconds()
    {
        using var host = new HeadlessHost();
        // Thirty frames of 0.1 s make 3 s on each clock while the scale is 1.
        host.RunFrames(30, 0.1);
        var t = host.Runtime.Time;
        Assert.Equal(30, t.FrameCount);
        Assert.Equal(3f, t.GameTime, 3);
        Assert.Equal(3f, t.UnscaledTime, 3);
        Assert.Equal(3f, t.RealtimeSinceStartup, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -1);
    }
}
