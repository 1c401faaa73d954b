using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Hazards;

/// <summary>
/// A small scene for hazard tests: the limb layer, a camera, the audio player, a level root, and
/// hand-made limbs (a body on the limb layer with a collider and a sensor reporting to a body).
/// Physics runs in 0.02 s frames, one fixed step each.
/// </summary>
internal sealed class HazardScene : IDisposable
{
    public const float Step = 0.02f;

    public HazardScene(int seed = 1, IKeyValueStore? store = null)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(store: store, seed: seed);
        Runtime.Layers.Define(GameSceneBuilder.LimbLayer, "limb");
        var eye = new SceneObject(Runtime, "camera") { Tag = Camera.MainCameraTag };
        Camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 5, 10);
        Sound = SoundControlBuilder.Build(Runtime);
        Root = new SceneObject(Runtime, "level").Transform;
        Body = new SceneObject(Runtime, "doll").AddComponent<BodyControl>();
        Body.Impacted += (limb, force, at) => Impacts.Add((limb, force, at));
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Camera Camera { get; }
    public SoundControl Sound { get; }
    public Transform Root { get; }
    public BodyControl Body { get; }
    public List<(limbType Limb, int Force, Vector3 At)> Impacts { get; } = new();

    /// <summary>A limb of the doll: a ball on the limb layer, free of gravity unless asked, moving at <paramref name="velocity"/>.</summary>
    public LimbCollision Limb(Vector3 at, limbType type = limbType.body, Vector3 velocity = default, float radius = 0.25f,
        bool gravity = false, float mass = 1f)
    {
        var limb = new SceneObject(Runtime, type.ToString(), Body.Transform) { Layer = GameSceneBuilder.LimbLayer };
        limb.Transform.Position = at;
        var rig = limb.AddComponent<Rigidbody>();
        rig.Mass = mass;
        rig.UseGravity = gravity;
        rig.AngularDrag = 0f;
        limb.AddComponent<SphereCollider>().Radius = radius;
        var sensor = limb.AddComponent<LimbCollision>();
        sensor.limbType = type;
        sensor.bodyControl = Body;
        sensor.rig = rig;
        // The sensor may hold its limb still until the push; these limbs are already flying.
        rig.IsKinematic = false;
        rig.Velocity = velocity;
        return sensor;
    }

    /// <summary>A ball on the default layer: something that is not a limb.</summary>
    public Rigidbody Ball(Vector3 at, Vector3 velocity = default, float radius = 0.25f)
    {
        var ball = new SceneObject(Runtime, "ball");
        ball.Transform.Position = at;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = radius;
        rb.Velocity = velocity;
        return rb;
    }

    public int Played(string clip) => ((NullAudioDevice)Runtime.Audio).Played.Count(p => p.ClipName == clip);

    public void Steps(int n) => Host.RunFrames(n, Step);

    public void Seconds(double seconds) => Host.RunSeconds(seconds, Step);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
