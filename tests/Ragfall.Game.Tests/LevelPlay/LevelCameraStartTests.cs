using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

/// <summary>A level opens looking the way its own camera looks, from the orbit's distance behind the head.</summary>
[Collection(UIRootCollection.Name)]
public class LevelCameraStartTests
{
    private static LevelDatas OneLevel(LevelCamera? camera) => new([new LevelData
    {
        name = "camera",
        target = 5000,
        level = new LevelTemplate
        {
            Spawn = new LevelSpawn(new Vector3(0, 1, 0), 0),
            Platforms = [new LevelPlatform(new Vector3(0, 1, 0), new Vector2(4, 4), 1, 0, LevelSurface.platform)],
            Camera = camera,
        },
    }]);

    public static TheoryData<Vector3?, Vector3, float, float> Cameras => new()
    {
        // Level camera position (none: the default view), the point it looks at, then the heading
        // (degrees right of -Z) and the pitch (degrees down) the level should open with.
        { null, Vector3.Zero, 0f, 30f },
        { new Vector3(6, 20, 11), new Vector3(0, 5, -12), -14.62f, 32.15f },   // a three-quarter view from the right
        { new Vector3(-10, 6, -4), new Vector3(0, 1, -4), 90f, 26.57f },       // from the left, looking right along +X
        { new Vector3(0, 3, -12), new Vector3(0, 3, 0), 180f, 0f },            // from ahead, level, looking back
        { new Vector3(0, 60, 0.5f), new Vector3(0, 0, 0), 0f, 80f },           // almost straight down: the orbit's steepest
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_orbit_starts_looking_along_the_levels_camera_at_its_own_distance(Vector3? position, Vector3 lookAt, float heading, float pitch)
    {
        var camera = position is { } p ? new LevelCamera(p, lookAt) : null;
        using var game = TestGame.Start(level: 1, levels: OneLevel(camera), prepare: s => s.SetInt("level_unlock", 10));
        game.RunFrames(1);
        var follow = game.Runtime.FindObjectOfType<CameraFollow>()!;
        var eye = Camera.Main(game.Runtime)!;
        var first = eye.Transform.Position;
        game.Host.RunSeconds(0.5);

        var forward = eye.Transform.Forward;
        float shownPitch = MathF.Asin(-forward.Y) * Mathx.Rad2Deg;
        Assert.Equal(pitch, shownPitch, 0.5f);
        if (pitch < 80f)
        {
            float shownHeading = MathF.Atan2(forward.X, -forward.Z) * Mathx.Rad2Deg;
            Assert.Equal(0f, MathF.IEEERemainder(heading - shownHeading, 360f), 0.5f);
        }
        Assert.Equal(CameraFollow.OrbitDistance, Vector3.Distance(eye.Transform.Position, follow.target!.Transform.Position), 0.05f);
        // Placed there from the first frame, not swung round from a default view.
        Assert.True(Vector3.Distance(first, eye.Transform.Position) < 0.05f, $"first frame at {first}, settled at {eye.Transform.Position}");
    }

    [Fact]
    public void A_turn_of_the_orbit_is_relative_to_the_levels_start_and_a_new_attempt_starts_there_again()
    {
        var camera = new LevelCamera(new Vector3(6, 20, 11), new Vector3(0, 5, -12));
        using var game = TestGame.Start(level: 1, levels: OneLevel(camera), prepare: s => s.SetInt("level_unlock", 10));
        game.Host.RunSeconds(0.5);
        var follow = game.Runtime.FindObjectOfType<CameraFollow>()!;
        float start = follow.rotY;
        Assert.Equal(-14.62f, start, 0.05f);

        follow.rotY += 40f;
        game.Host.RunSeconds(1);
        var forward = Camera.Main(game.Runtime)!.Transform.Forward;
        Assert.Equal(start + 40f, MathF.Atan2(forward.X, -forward.Z) * Mathx.Rad2Deg, 0.5f);

        game.Runtime.FindObjectOfType<LevelControl>()!.LoadLevel(1);
        Assert.Equal(start, follow.rotY, 0.01f);
    }
}
