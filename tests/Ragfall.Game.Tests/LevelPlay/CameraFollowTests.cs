/*
 * Checks how CameraFollow turns drags and touches into an orbit round the head. Each test builds
 * its own OrbitScene, runs a few frames so the camera settles, feeds input or sets fields
 * directly, runs more frames, then reads rotX, rotY or swipeDirection and the camera's position.
 * In the mouse tests rotX is the pitch and rotY the yaw; in touch mode swipeDirection holds both,
 * with the yaw's sign reversed.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class CameraFollowTests
{
    [Fact]
    public void The_camera_is_out_at_seven_above_and_behind_the_head_from_the_first_frame()
    {
        using var scene = new OrbitScene();
        scene.Host.RunFrame();
        var first = scene.Camera.Position;
        scene.Host.RunSeconds(0.25);

        Assert.Equal(7f, scene.Follow.distanceBetweenCameraAndTarget, 4);
        Assert.Equal(30f, scene.Follow.rotX);
        var pos = scene.Camera.Position;
        Assert.Equal(0f, pos.X, 3);
        // The head is at height 1, and 7 * sin(30°) = 3.5 is the camera's rise above it; the Z
        // below is the other leg, 7 * cos(30°), about 6.06.
        Assert.Equal(1f + 3.5f, pos.Y, 3);
        Assert.Equal(7f * MathF.Cos(30 * Mathx.Deg2Rad), pos.Z, 3);
        Assert.True(Vector3.Dot(scene.Camera.Forward, Vector3.Normalize(scene.Head.Transform.Position - pos)) > 0.9999f);
        // No zoom out from the head first.
        Assert.True(Vector3.Distance(first, pos) < 1e-3f, $"first frame at {first}, settled at {pos}");
    }

    /// <summary>
    /// The pitch starts at 30, so the drag has 110 degrees to go to the lower limit but only 50 to
    /// the upper one.
    /// </summary>
    [Theory]
    [InlineData(200f, -80f)] // dragging up lowers the pitch, down to -80
    [InlineData(-200f, 80f)]
    public void Pitch_stops_at_eighty_degrees_either_way(float dy, float pitch)
    {
        using var scene = new OrbitScene();
        scene.Host.RunFrames(2);
        scene.Drag(new Vector2(0, dy), 10);
        Assert.Equal(pitch, scene.Follow.rotX);
    }

    [Fact]
    public void Yaw_has_no_limit_and_turns_with_the_raw_mouse_axis()
    {
        using var scene = new OrbitScene();
        scene.Host.RunFrames(2);
        scene.Drag(new Vector2(100, 0), 50);
        // 100 px is 10 axis units a frame, at 0.8 degrees each.
        Assert.Equal(400f, scene.Follow.rotY, 2);
    }

    /// <summary>
    /// A blend of 1 lands on the goal within one frame, while 0.25 is still short after that frame
    /// and gets there within the following second.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.25f, false)]
    public void The_rotation_eases_towards_its_goal_unless_the_blend_is_one(float slerp, bool atGoal)
    {
        using var scene = new OrbitScene();
        scene.Host.RunSeconds(0.5);
        scene.Follow.slerpValue = slerp;
        scene.Follow.rotY = 90f;
        scene.Host.RunFrame();

        var expected = scene.ExpectedPosition(30f, 90f);
        Assert.Equal(atGoal, Vector3.Distance(expected, scene.Camera.Position) < 1e-3f);
        scene.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(expected, scene.Camera.Position) < 1e-3f);
    }

    [Theory]
    [InlineData("ui")]
    [InlineData("aiming")]
    public void Drags_do_not_orbit_over_the_interface_or_while_aiming_but_the_camera_still_follows(string blocker)
    {
        using var scene = new OrbitScene(panelLayer: blocker == "ui" ? LayerTable.UI : null);
        scene.Host.RunSeconds(0.5);
        if (blocker == "aiming") BodyControl.isChoseTarget = true;

        scene.Drag(new Vector2(10, 10), 10);
        // The head moves only after the drag, so the single frame below has to carry the camera
        // the whole five units while both angles stay at their start values.
        scene.Head.Transform.Position += new Vector3(5, 0, 0);
        scene.Host.RunFrame();

        Assert.Equal(30f, scene.Follow.rotX);
        Assert.Equal(0f, scene.Follow.rotY);
        Assert.True(Vector3.Distance(scene.ExpectedPosition(30f, 0f), scene.Camera.Position) < 1e-3f);
    }

    [Fact]
    public void A_panel_on_another_layer_does_not_stop_the_orbit()
    {
        // The same panel on the UI layer blocks the drag, so it is the layer that decides and not
        // the mere presence of a panel.
        using var scene = new OrbitScene(panelLayer: LayerTable.Default);
        scene.Host.RunFrames(2);
        scene.Drag(new Vector2(50, 0), 4);
        Assert.NotEqual(0f, scene.Follow.rotY);
    }

    [Fact]
    public void In_touch_mode_only_a_moving_touch_turns_the_camera()
    {
        using var scene = new OrbitScene();
        scene.Follow.rotateMethod = RotateMethod.Touch;
        scene.Host.RunFrames(2);
        var input = scene.Host.Input;

        input.Touch(0, 100, 100);
        scene.Host.RunFrame(); // began
        scene.Host.RunFrame(); // stationary
        Assert.Equal(Vector2.Zero, scene.Follow.swipeDirection);

        input.Touch(0, 140, 110);
        scene.Host.RunFrame(0.02);
        // The swipe grows by pixels moved times frame time times 17.5: 40 px over 0.02 s gives 14,
        // and 10 px gives 3.5.
        Assert.Equal(40f * 0.02f * 17.5f, scene.Follow.swipeDirection.X, 3);
        Assert.Equal(10f * 0.02f * 17.5f, scene.Follow.swipeDirection.Y, 3);

        var before = scene.Follow.swipeDirection;
        input.Lift(0);
        scene.Host.RunFrame();
        Assert.Equal(before, scene.Follow.swipeDirection);

        // Pitch is clamped in this mode too; a rightward drag turns the yaw negative.
        scene.Follow.swipeDirection = new Vector2(30, 500);
        // The finger is already lifted here, so the clamp from 500 to 80 has to run on frames
        // without a touch as well.
        scene.Host.RunFrame();
        Assert.Equal(80f, scene.Follow.swipeDirection.Y);
        scene.Follow.slerpValue = 1f;
        scene.Host.RunFrame();
        Assert.True(Vector3.Distance(scene.ExpectedPosition(80f, -30f), scene.Camera.Position) < 1e-3f);
    }
}
