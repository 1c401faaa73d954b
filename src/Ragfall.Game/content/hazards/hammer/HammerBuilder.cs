using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds a hammer pusher striking at its root's origin. The housing stands at the pusher's local
/// x; a fixed sleeve runs half way to the target, the arm slides out of it (stretching about the
/// sleeve's mouth) and carries the head, so the arm's tip stays inside the head all the way.
/// </summary>
public static class HammerBuilder
{
    private const float ArmRest = 0.3f;
    private static readonly Vector3 HeadSize = new(0.5f, 1.2f, 1.2f);

    public static HammerPush Build(Runtime runtime, LevelHammer data, Transform parent)
    {
        var root = new SceneObject(runtime, "hammer", parent);
        root.Transform.LocalPosition = data.Position;
        root.Transform.LocalRotation = Mathx.Euler(0, data.Yaw, 0);

        float sx = data.Mirrored ? -1f : 1f;
        var pusher = new SceneObject(runtime, "pusher", root.Transform);
        pusher.Transform.LocalPosition = new Vector3(data.Distance, 0, 0);
        pusher.Transform.LocalScale = new Vector3(sx, 1, 1);

        // The way to the target in the pusher's own (possibly mirrored) frame.
        float dir = -MathF.Sign(data.Distance) * sx;
        float reach = MathF.Abs(data.Distance);
        // Drawn parts under the mirror are mirrored back, so none is drawn inside out.
        var unmirror = new Vector3(sx, 1, 1);

        var housing = MeshParts.SolidBox(pusher.Transform, "housing", new Vector3(0.8f, 1.5f, 1.5f), Palette.HammerHead, new Vector3(-dir * 0.4f, 0, 0));
        housing.Transform.LocalScale = unmirror;
        MeshParts.Part(pusher.Transform, "housing stripe", Mesh.Box(0.82f, 0.25f, 1.52f), Palette.HammerStripe, new Vector3(-dir * 0.4f, 0.45f, 0)).Transform.LocalScale = unmirror;
        MeshParts.Part(pusher.Transform, "sleeve", Mesh.Box(reach / 2, 0.5f, 0.5f), Palette.HammerArm, new Vector3(dir * reach / 4, 0, 0)).Transform.LocalScale = unmirror;

        var hand = new SceneObject(runtime, "hand", pusher.Transform);
        hand.Transform.LocalPosition = new Vector3(dir * reach / 2, 0, 0);
        hand.Transform.LocalScale = new Vector3(ArmRest, 1, 1);
        MeshParts.Part(hand.Transform, "arm", Mesh.Box(2f, 0.32f, 0.32f), Palette.HammerArm, Vector3.Zero).Transform.LocalScale = unmirror;

        var hammer = new SceneObject(runtime, "head", pusher.Transform);
        hammer.Transform.LocalPosition = new Vector3(dir * (reach / 2 + ArmRest), 0, 0);
        var body = hammer.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 20f;
        hammer.AddComponent<BoxCollider>().Size = HeadSize;
        MeshParts.Part(hammer.Transform, "face", Mesh.Box(HeadSize), Palette.HammerHead, Vector3.Zero).Transform.LocalScale = unmirror;
        for (int i = -1; i <= 1; i += 2)
            MeshParts.Part(hammer.Transform, "stripe", Mesh.Box(HeadSize.X + 0.02f, 0.18f, HeadSize.Z + 0.02f), Palette.HammerStripe,
                new Vector3(0, i * 0.32f, 0)).Transform.LocalScale = unmirror;

        var push = pusher.AddComponent<HammerPush>();
        push.speed = data.Speed;
        push.duration1 = data.Duration1;
        push.duration2 = data.Duration2;
        push.hand = hand.Transform;
        push.hammer = hammer.Transform;
        return push;
    }
}
