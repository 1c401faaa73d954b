using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Regression;

/// <summary>
/// One real push of a real level at a fixed seed, fingerprinted by the pose of every body a few
/// seconds on. The level sweep and the level targets rest on a push always playing out the same,
/// so anything that changes how it plays out (the physics, the order of the frame, the seeded
/// random, the level, the doll) must show up here and be accepted on purpose.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class PushReproducibilityTests
{
    /// <summary>
    /// The fingerprint of level 3, torso, full gauge, seed 7, 150 frames after the push. When a
    /// change to the physics or the content is meant, run the test, check the game still plays
    /// well, and put the new value here.
    /// </summary>
    private const ulong Expected = 0x2B1803678CD84B45UL;

    private const int Level = 3;
    private const int Seed = 7;
    private const int FramesAfterPush = 150;

    [Fact]
    public void The_same_push_ends_in_the_same_poses_run_after_run_and_build_after_build()
    {
        ulong first = PushAndFingerprint();
        ulong second = PushAndFingerprint();

        Assert.True(first == second, $"two runs of the same push in one process differ: {first:X16} then {second:X16}");
        Assert.True(first == Expected, $"the push now ends in other poses: fingerprint {first:X16}, stored {Expected:X16}");
    }

    [Fact]
    public void The_fingerprint_sees_a_change_in_the_physics()
    {
        // A fingerprint that ignored the bodies would pass the test above for ever.
        ulong usual = PushAndFingerprint();
        ulong looser = PushAndFingerprint(physics => physics.SolverIterations = (physics.SolverIterations.Solver - 1, physics.SolverIterations.Relaxation));
        Assert.NotEqual(usual, looser);
    }

    /// <summary>Plays the push as a player who has just reached the level would, and hashes every body's pose.</summary>
    private static ulong PushAndFingerprint(Action<PhysicsWorld>? tune = null)
    {
        using var game = TestGame.Start(level: Level, seed: Seed, prepare: s => s.SetInt("level_unlock", Level - 1));
        var runtime = game.Runtime;
        tune?.Invoke(runtime.Physics);
        game.PushLimb(limbType.body, 1f);
        game.RunFrames(FramesAfterPush);

        return Fingerprint(runtime.FindObjectsOfType<Rigidbody>());
    }

    /// <summary>FNV-1a over the exact bits of every body's position and rotation, in scene order.</summary>
    private static ulong Fingerprint(List<Rigidbody> bodies)
    {
        Assert.NotEmpty(bodies);
        ulong hash = 14695981039346656037UL;
        void Add(float value)
        {
            uint bits = BitConverter.SingleToUInt32Bits(value);
            for (int i = 0; i < 4; i++)
            {
                hash ^= (bits >> (8 * i)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        foreach (var b in bodies)
        {
            var p = b.Position;
            var q = b.Rotation;
            Add(p.X); Add(p.Y); Add(p.Z);
            Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
        }
        return hash;
    }
}
