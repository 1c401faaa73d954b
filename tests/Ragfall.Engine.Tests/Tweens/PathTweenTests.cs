/*
 * Checks tweens that move a Transform along a path of waypoints, starting from where it stands.
 * Each test builds a host and a scene object, starts a path tween, runs a set number of frames at
 * 60 per second and compares position or direction with values worked out by hand. Together they
 * cover even speed, look-ahead, looping and local space.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Tweens;

public class PathTweenTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Segments of 1, 9 and 5 units driven at 10 units per second.
    [InlineData(6, 1f, 0f, 0f)]
    [InlineData(33, 5.5f, 0f, 0f)]
    [InlineData(60, 10f, 0f, 0f)]
    [InlineData(75, 10f, 0f, 2.5f)]
    [InlineData(90, 10f, 0f, 5f)]
    public void A_linear_path_is_driven_at_constant_speed_however_its_waypoints_are_spaced(int frames, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.Runtime, "car").Transform;
        // The car starts at the origin, so three waypoints give three segments. With SetSpeedBased
        // the 10 is a speed, and 15 units take 1.5 s. At frame 75, 1.25 s in, the car has gone
        // 12.5 units: 10 along X, 2.5 along Z.
        var tween = car.DoPath(new[] { new Vector3(1, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 5) }, 10f)
            .SetSpeedBased().SetEase(Ease.Linear);

        host.RunFrames(frames);
        Assert.Equal(15f, tween.Length, 4);
        Assert.Equal(1.5f, tween.Duration, 4);
        Near(new Vector3(x, y, z), car.Position);
        Assert.Equal(frames < 90, tween.IsActive);
    }

    [Fact]
    public void A_curved_path_moves_the_same_distance_every_frame()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.Runtime, "car").Transform;
        var points = new[] { new Vector3(0.5f, 0, 0.5f), new Vector3(8, 2, 0), new Vector3(9, 0, -6), new Vector3(2, 0, -7) };
        var tween = car.DoPath(points, 6f, PathType.CatmullRom).SetSpeedBased().SetEase(Ease.Linear);

        var previous = car.Position;
        var steps = new List<float>();
        while (tween.IsActive)
        {
            host.RunFrame();
            steps.Add(Vector3.Distance(previous, car.Position));
            previous = car.Position;
        }

        // The curve passes through its waypoints and ends on the last one.
        Near(points[^1], car.Position);
        float expected = 6f / 60f;
        // Leaves out the last step, which may cover only what remains of the path. The lower bound
        // is looser because the straight distance across a bend is shorter than the curve.
        for (int i = 0; i < steps.Count - 1; i++) Assert.True(steps[i] > expected * 0.95f && steps[i] < expected * 1.02f, $"step {i}: {steps[i]} " + string.Join(",", steps.Take(12)));
        Assert.Equal(tween.Length / 6f, tween.Duration, 4);
        // Takes the straight distance to the first waypoint, about 0.707, as a distance along the
        // curve, so the slack of 0.05 allows for the bend in between.
        Assert.InRange(Vector3.Distance(points[0], tween.PointAtDistance(Vector3.Distance(Vector3.Zero, points[0]))), 0f, 0.05f);
    }

    [Theory]
    // A closed square, one edge per second: the car faces along the edge it drives.
    [InlineData(30, 1f, 0f, 0f)]
    [InlineData(90, 0f, 0f, -1f)]
    [InlineData(150, -1f, 0f, 0f)]
    [InlineData(210, 0f, 0f, 1f)]
    public void Look_ahead_turns_the_forward_axis_along_the_path(int frames, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.Runtime, "car").Transform;
        // Closing adds the edge from the last waypoint back to the origin. The perimeter is 40, so
        // 0.01 ahead is 0.4 units, and at the mid-edge frames chosen that point is still on the
        // same edge.
        car.DoPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, -10), new Vector3(0, 0, -10) }, 4f, closed: true)
            .SetEase(Ease.Linear).SetLookAt(0.01f);

        host.RunFrames(frames);
        Near(new Vector3(x, y, z), car.Forward);
        Near(Vector3.UnitY, car.Up);
    }

    [Fact]
    public void Look_ahead_aims_at_the_point_a_fraction_of_the_path_ahead()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.Runtime, "car").Transform;
        // Just before the corner of an L, the point 0.1 of the path ahead is round the corner.
        var tween = car.DoPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, -10) }, 2f).SetEase(Ease.Linear).SetLookAt(0.1f);
        host.RunFrames(57);

        // At frame 57 of 120 the car has gone 9.5 of 20 units, and the aim point at 11.5 is (10,
        // 0, -1.5). The direction from (9.5, 0, 0) is about (0.316, 0, -0.949), only just inside
        // the X bound below.
        var ahead = tween.PointAtDistance(tween.Elapsed / tween.Duration * tween.Length + 2f);
        Near(Vector3.Normalize(ahead - car.Position), car.Forward);
        Assert.True(car.Forward.Z < -0.3f && car.Forward.X > 0.3f);
    }

    [Fact]
    public void Incremental_loops_of_an_open_path_move_on_by_its_end_minus_start_then_stop()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.Runtime, "car").Transform;
        car.Position = new Vector3(1, 0, 1);
        var tween = car.DoPath(new[] { new Vector3(5, 0, 1), new Vector3(5, 0, 5) }, 10f)
            .SetSpeedBased().SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental).SetLookAt(0.01f);

        // One loop is 8 units, or 48 frames. Frame 72 is 4 units into the second loop: (5, 0, 1)
        // shifted by end minus start, (4, 0, 4).
        host.RunFrames(72);
        Near(new Vector3(9, 0, 5), car.Position);
        host.RunFrames(24);
        Near(new Vector3(9, 0, 9), car.Position);
        Assert.False(tween.IsActive);
        host.RunFrames(30);
        Near(new Vector3(9, 0, 9), car.Position);
    }

    [Fact]
    public void A_closed_path_looping_for_ever_repeats_in_place()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.Runtime, "car").Transform;
        car.Position = new Vector3(0, 1, 0);
        var tween = car.DoPath(new[] { new Vector3(4, 1, 0), new Vector3(4, 1, 3) }, 12f, closed: true)
            .SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // Sides of 4, 3 and 5 make a lap of one second, so 195 frames are three laps and 3 units.
        // Incremental adds no shift because a closed path ends where it starts.
        host.RunFrames(60 * 3 + 15);
        Assert.True(tween.IsActive);
        Assert.Equal(3, tween.CompletedLoops);
        Near(new Vector3(3, 1, 0), car.Position);
    }

    [Fact]
    public void A_local_path_moves_in_the_parents_space()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.Runtime, "parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var child = new SceneObject(host.Runtime, "child", parent).Transform;
        // The waypoint is in the parent's space, so in world space the child ends at the parent's
        // 100 on X with -2 on Z.
        child.DoLocalPath(new[] { new Vector3(0, 0, -2) }, 1f);
        host.RunFrames(60);
        Near(new Vector3(0, 0, -2), child.LocalPosition);
        Near(new Vector3(100, 0, -2), child.Position);
    }
}
