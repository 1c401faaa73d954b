/*
 * Builds a platform whose level data describes the centre of its top face, while the body,
 * collider and slab are centred on the object itself. Build therefore lowers the start and each
 * path point by half the thickness. It then dresses the slab with a cap and stripes and hands the
 * route and timing to PlatformMotion.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds a moving platform: a level-coloured slab with a kinematic body and warning stripes along its edges.</summary>
public static class MoverBuilder
{
    private const float StripeWidth = 0.12f;

    public static PlatformMotion Build(Runtime runtime, LevelMover data, Transform parent)
    {
        // Despite its name this offset points up and is subtracted: with thickness 0.5, a top face
        // at y = 3 puts the object at 2.75.
        var down = new Vector3(0, data.Thickness / 2, 0);
        var platform = new SceneObject(runtime, "mover", parent);
        platform.Transform.LocalPosition = data.Position - down;
        platform.Transform.LocalRotation = Mathx.Euler(0, data.Yaw, 0);

        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 200f;
        var size = new Vector3(data.Size.X, data.Thickness, data.Size.Y);
        platform.AddComponent<BoxCollider>().Size = size;

        MeshParts.Part(platform.Transform, "slab", Mesh.Box(size), Palette.PlatformSide, Vector3.Zero);
        // The cap is slightly wider than the slab and sunk 0.01 into it, so their faces do not
        // coincide.
        var top = MeshParts.Part(platform.Transform, "top", Mesh.Box(size.X + 0.01f, LevelScene.TopCapThickness, size.Z + 0.01f), Palette.PlatformTop,
            new Vector3(0, size.Y / 2 + LevelScene.TopCapThickness / 2 - 0.01f, 0));
        top.CastShadows = false;
        // Hazard stripes round the rim say "this one moves" from any camera.
        float y = size.Y / 2 + LevelScene.TopCapThickness - 0.005f;
        // Each pass lays one stripe along x and one along z, with its outer edge on the slab's
        // edge: for a depth of 4 the centre is at 1.94.
        for (int side = -1; side <= 1; side += 2)
        {
            MeshParts.Part(platform.Transform, "stripe", Mesh.Box(size.X + 0.02f, 0.03f, StripeWidth), Palette.HammerStripe,
                new Vector3(0, y, side * (size.Z / 2 - StripeWidth / 2))).CastShadows = false;
            MeshParts.Part(platform.Transform, "stripe", Mesh.Box(StripeWidth, 0.03f, size.Z + 0.02f), Palette.HammerStripe,
                new Vector3(side * (size.X / 2 - StripeWidth / 2), y, 0)).CastShadows = false;
        }

        var motion = platform.AddComponent<PlatformMotion>();
        var waypoints = new Vector3[data.Path.Count];
        // Waypoints are converted through the parent, unlike the start position, which is set in
        // the parent's local frame. An empty path gives an empty array.
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = parent.TransformPoint(data.Path[i] - down);
        motion.wps = waypoints;
        motion.speed = data.Speed;
        motion.loop = data.Loop;
        motion.close_path = data.ClosePath;
        motion.delay = data.Delay;
        motion.spin = data.Spin;
        return motion;
    }
}
