using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class CameraCollisionTests
{
    /// <summary>A drawn box with a collider, as the level's geometry and the hazards are built; a moving one has a kinematic body.</summary>
    private static MeshRenderer Solid(OrbitScene scene, string name, Vector3 position, Vector3 size, bool moving = false)
    {
        var obj = new SceneObject(scene.Host.Runtime, name);
        obj.Transform.Position = position;
        if (moving) obj.AddComponent<Rigidbody>().IsKinematic = true;
        // A moving platform rides its path; this one stays put for the test.
        if (moving && name.Contains("platform", StringComparison.Ordinal)) obj.AddComponent<PlatformMotion>().Enabled = false;
        obj.AddComponent<BoxCollider>().Size = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        return r;
    }

    [Fact]
    public void Orbiting_along_a_wall_keeps_the_camera_in_front_of_it_and_eases_back_out_past_its_end()
    {
        using var scene = new OrbitScene();
        // A wall too tall to look over, 2 m to the right of the head, 12 m long and ending 2 m in
        // front of it (z = -2); the camera swings from behind the head (z > 0) round to in front.
        var centre = new Vector3(2.5f, 1, 4);
        var half = new Vector3(0.5f, 20, 6);
        Solid(scene, "wall", centre, half * 2);
        scene.Follow.slerpValue = 1f;
        scene.Host.RunFrames(2);
        Assert.Equal(7f, scene.Follow.ShownDistance, 3);

        float previous = scene.Follow.ShownDistance;
        float nearest = float.MaxValue;
        float biggestStepOut = 0f;
        for (int deg = 0; deg <= 180; deg += 2)
        {
            scene.Follow.rotY = -deg;
            scene.Host.RunFrame();
            var eye = scene.Camera.Position;
            var head = scene.Head.Transform.Position;
            // Never in the wall, nor behind it, wherever the orbit wants the camera.
            Assert.False(OccluderFade.SegmentHitsBox(head - centre, eye - centre, half + new Vector3(CameraFollow.CollisionRadius - 0.03f)),
                $"at yaw {-deg} the camera at {eye} is in or behind the wall");
            Assert.True(Vector3.Dot(scene.Camera.Forward, Vector3.Normalize(head - eye)) > 0.999f, "it still looks at the head");
            nearest = MathF.Min(nearest, scene.Follow.ShownDistance);
            biggestStepOut = MathF.Max(biggestStepOut, scene.Follow.ShownDistance - previous);
            previous = scene.Follow.ShownDistance;
        }

        Assert.True(nearest < 4f, $"the wall never brought the camera closer than {nearest}");
        Assert.True(biggestStepOut < 0.4f, $"the camera popped out by {biggestStepOut} in one frame");
        // Past the wall's end the way is clear: out to the orbit again, smoothly.
        scene.Host.RunSeconds(1.5);
        Assert.Equal(7f, scene.Follow.ShownDistance, 2);
        Assert.Equal(7f, scene.Follow.distanceBetweenCameraAndTarget, 3);
        Assert.Equal(0f, scene.Follow.Lift);
    }

    /// <summary>The orbit camera level with the head, looking along -Z from 7 m behind it.</summary>
    private static OrbitScene LevelView()
    {
        var scene = new OrbitScene();
        scene.Host.RunFrame();
        scene.Follow.slerpValue = 1f;
        scene.Follow.rotX = 0f;
        return scene;
    }

    [Theory]
    // what stands 3 m behind the head, in the way: whether the camera comes in front of it, rises over it, or it fades
    [InlineData("tall wall", false, true, false, false)]
    [InlineData("low wall", false, false, true, false)]
    [InlineData("moving platform on edge", true, true, false, false)]
    [InlineData("post", false, false, false, true)]
    [InlineData("hammer", true, false, false, true)]
    public void Walls_stop_or_lift_the_camera_while_posts_and_hazards_fade(string kind, bool moving, bool closer, bool lifts, bool fades)
    {
        using var scene = LevelView();
        var size = kind switch
        {
            "tall wall" => new Vector3(10, 40, 0.5f),
            "low wall" => new Vector3(10, 3, 0.5f),
            "moving platform on edge" => new Vector3(10, 40, 0.5f),
            "post" => new Vector3(0.4f, 6, 0.4f),
            _ => new Vector3(0.5f, 1.2f, 1.2f),
        };
        var centre = new Vector3(0, 1, 3);
        var thing = Solid(scene, kind, centre, size, moving);
        scene.Host.RunSeconds(1.5);

        var eye = scene.Camera.Position;
        string seen = $"shown {scene.Follow.ShownDistance}, lift {scene.Follow.Lift}, camera at {eye}, alpha {thing.Material.Color.A}";
        Assert.True(closer == scene.Follow.ShownDistance < 6.9f, seen);
        Assert.True(lifts == (scene.Follow.Lift > 10f && !closer), seen);
        Assert.True(fades == thing.Material.Color.A < 0.5f, seen);
        Assert.Equal(fades ? OccluderFade.FadedAlpha : 1f, scene.Follow.Occluders.AlphaOf(thing), 3);
        // What does not fade never stands between the camera and the head.
        if (!fades) Assert.False(OccluderFade.SegmentHitsBox(scene.Head.Transform.Position - centre, eye - centre, size / 2), seen);
        else Assert.Equal(0f, scene.Follow.Lift);

        // Moved out of the way, it comes back solid and is let go; the camera goes back to its orbit.
        thing.Transform.Position = new Vector3(20, 1, 3);
        scene.Host.RunSeconds(1.5);
        Assert.Equal(1f, thing.Material.Color.A);
        Assert.Empty(scene.Follow.Occluders.Faded);
        Assert.Equal(7f, scene.Follow.ShownDistance, 2);
        Assert.Equal(0f, scene.Follow.Lift);
    }

    [Theory]
    // a wall 1 m behind the head, too tall and too near to rise over: pushed, dragging, the orbit turns
    [InlineData(false, false, false)]   // before the push the view the player set stays, in front of the wall
    [InlineData(true, false, true)]     // a tumbling doll: the orbit turns round it to where it has room
    [InlineData(true, true, false)]     // never against the player's drag
    public void A_camera_hemmed_in_behind_a_tumbling_doll_turns_round_it_to_where_it_has_room(bool pushed, bool dragging, bool turns)
    {
        using var scene = LevelView();
        BodyControl.pushed = pushed;
        try
        {
            var size = new Vector3(10, 40, 0.5f);
            var centre = new Vector3(0, 1, 1);
            Solid(scene, "tall wall", centre, size);
            if (dragging) scene.Host.Input.Press();
            scene.Host.RunSeconds(1.5);

            var eye = scene.Camera.Position;
            string seen = $"shown {scene.Follow.ShownDistance}, yaw {scene.Follow.rotY}, lift {scene.Follow.Lift}, camera at {eye}";
            Assert.False(OccluderFade.SegmentHitsBox(scene.Head.Transform.Position - centre, eye - centre, size / 2), seen);
            Assert.True(turns == scene.Follow.ShownDistance > 6.9f, seen);
            Assert.True(turns == MathF.Abs(scene.Follow.rotY) >= 45f, seen);
        }
        finally
        {
            scene.Host.Input.Release();
            BodyControl.pushed = false;
        }
    }

    [Fact]
    public void The_doll_its_aiming_arrow_and_glass_never_fade()
    {
        using var scene = LevelView();
        // A limb of the doll's own right behind its head, the arrow aiming at it, and a pane of glass further out.
        var arrowObject = new SceneObject(scene.Host.Runtime, "arrow") { Tag = "arrow" };
        arrowObject.Transform.Position = new Vector3(0, 1, 1.6f);
        var arrow = new SceneObject(scene.Host.Runtime, "hammer", arrowObject.Transform).AddComponent<MeshRenderer>();
        arrow.Mesh = Mesh.Box(0.3f, 0.3f, 0.6f);
        var doll = new SceneObject(scene.Host.Runtime, "doll");
        doll.AddComponent<BodyControl>();
        scene.Head.Transform.SetParent(doll.Transform);
        var arm = new SceneObject(scene.Host.Runtime, "arm", doll.Transform).AddComponent<MeshRenderer>();
        arm.Mesh = Mesh.Box(0.2f, 0.2f, 1f);
        arm.Transform.Position = new Vector3(0, 1, 0.7f);
        var glass = new SceneObject(scene.Host.Runtime, "glass").AddComponent<MeshRenderer>();
        glass.Mesh = Mesh.Box(2f, 2f, 0.1f);
        glass.Material.Color = Palette.Glass.WithAlpha(0.35f);
        glass.Transform.Position = new Vector3(0, 1, 4);
        scene.Host.RunSeconds(0.5);

        Assert.Equal(1f, arm.Material.Color.A);
        Assert.Equal(1f, arrow.Material.Color.A);
        Assert.Equal(0.35f, glass.Material.Color.A, 3);
        Assert.Empty(scene.Follow.Occluders.Faded);
    }

    [Theory]
    // a sight line along x through boxes of half-size 1 round the origin
    [InlineData(-3f, 0f, 3f, 0f, true)]     // straight through
    [InlineData(-3f, 1.2f, 3f, 1.2f, false)] // passes above
    [InlineData(-3f, 0f, -1.5f, 0f, false)]  // stops short
    [InlineData(0.5f, 0f, 3f, 0f, true)]     // starts inside
    [InlineData(-3f, -3f, 3f, 3f, true)]     // across the corner's diagonal
    public void A_sight_line_meets_a_box_only_where_it_crosses_it(float ax, float ay, float bx, float by, bool meets) =>
        Assert.Equal(meets, OccluderFade.SegmentHitsBox(new Vector3(ax, ay, 0), new Vector3(bx, by, 0), Vector3.One));
}
