using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragfall.Engine;

namespace Ragfall.Bench;

/// <summary>
/// One physics frame of N ten-limb ragdolls lying on a floor: through the engine (a whole
/// Runtime.Frame at the fixed step) against the same bodies, shapes, joints and solver settings
/// stepped on the raw simulator. Both scenes are built the same way (each doll's tilt is set
/// before its bodies and joints exist), live in one process and are stepped in turn while they
/// settle, so the measured frames start from comparable states. Sleep is off on both sides.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class PhysicsBenchmark
{
    private const float Step = 0.02f;
    private const int Limb = 8;

    [Params(1, 10, 100)]
    public int Ragdolls { get; set; }

    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private World _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions { Clock = _clock });
        var physics = _runtime.Physics;
        physics.AllowSleep = false;
        physics.IgnoreLayerCollision(Limb, Limb);
        var floor = new SceneObject(_runtime, "floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int i = 0; i < Ragdolls; i++) BuildTilted(_runtime, Spot(i), Tilt(i));
        _raw = BuildRaw(Ragdolls, physics);

        // The fall and the first impacts pass, stepped in turn, so the measured frames are the running state.
        for (int i = 0; i < 200; i++) { RawFrame(); BridgeFrame(); }
        int rawContacts = _raw.RawData.ActiveContacts.Length, bridgeContacts = physics.Simulator.RawData.ActiveContacts.Length;
        Console.WriteLine($"// {Ragdolls} dolls: {rawContacts} raw contacts, {bridgeContacts} through the engine");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawFrame() => _raw.Step(Step, false);

    [Benchmark]
    public void BridgeFrame()
    {
        _clock.Advance(Step);
        _runtime.Frame();
    }

    private static Vector3 Spot(int i) => new((i % 10) * 2f, 1f, (i / 10) * 2f);

    private static Quaternion Tilt(int i) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f + 0.05f * (i % 7));

    /// <summary>A fixture ragdoll whose root is tilted before any of its bodies exist, as the raw side builds it.</summary>
    private static void BuildTilted(Runtime runtime, Vector3 feet, Quaternion tilt)
    {
        var root = new SceneObject(runtime, "ragdoll") { Layer = Limb };
        root.Transform.Position = feet;
        root.Transform.Rotation = tilt;
        var limbs = RagdollFixture.Limbs;
        var bodies = new Rigidbody[limbs.Length];
        for (int i = 0; i < limbs.Length; i++)
        {
            var l = limbs[i];
            var obj = new SceneObject(runtime, l.Name, root.Transform) { Layer = Limb };
            obj.Transform.LocalPosition = l.Center;
            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = l.Mass;
            rb.AngularDrag = 0.5f;
            if (l.Shape == RagdollFixture.Kind.Sphere) obj.AddComponent<SphereCollider>().Radius = l.Radius;
            else
            {
                var cap = obj.AddComponent<CapsuleCollider>();
                cap.Radius = l.Radius;
                cap.Height = l.Height;
            }
            bodies[i] = rb;
            if (l.Joint == RagdollFixture.JointKind.None) continue;
            Ragfall.Engine.Joint joint;
            if (l.Joint == RagdollFixture.JointKind.Ball)
            {
                var ball = obj.AddComponent<BallSocketJoint>();
                ball.Axis = l.Axis;
                ball.SwingLimit = l.Swing;
                ball.MinTwist = l.Min;
                ball.MaxTwist = l.Max;
                joint = ball;
            }
            else
            {
                var hinge = obj.AddComponent<Ragfall.Engine.HingeJoint>();
                hinge.Axis = l.Axis;
                hinge.MinAngle = l.Min;
                hinge.MaxAngle = l.Max;
                joint = hinge;
            }
            joint.ConnectedBody = bodies[l.Parent];
            joint.Anchor = l.Anchor - l.Center;
        }
    }

    /// <summary>The same ragdolls built straight on the simulator, with the engine's world settings.</summary>
    private static World BuildRaw(int count, PhysicsWorld settings)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = settings.Substeps,
            SolverIterations = settings.SolverIterations,
            AllowDeactivation = false,
            BroadPhaseFilter = new LimbFilter(),
        };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(400, 1, 400));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        floor.Friction = 0.6f;

        var limbs = RagdollFixture.Limbs;
        for (int d = 0; d < count; d++)
        {
            var feet = Spot(d);
            var tilt = Tilt(d);
            var bodies = new RigidBody[limbs.Length];
            for (int i = 0; i < limbs.Length; i++)
            {
                var l = limbs[i];
                var b = world.CreateRigidBody();
                b.Tag = d;
                b.AddShape(l.Shape == RagdollFixture.Kind.Sphere
                    ? new SphereShape(l.Radius)
                    : new CapsuleShape(l.Radius, l.Height - 2 * l.Radius));
                b.Position = ToJ(feet + Vector3.Transform(l.Center, tilt));
                b.Orientation = new JQuaternion(tilt.X, tilt.Y, tilt.Z, tilt.W);
                b.SetMassInertia(l.Mass);
                b.Friction = 0.6f;
                b.Damping = (0f, 0.5f * Step);
                bodies[i] = b;
                if (l.Joint == RagdollFixture.JointKind.None) continue;
                var parent = bodies[l.Parent];
                var anchor = ToJ(feet + Vector3.Transform(l.Anchor, tilt));
                var axis = ToJ(Vector3.Transform(l.Axis, tilt));
                world.CreateConstraint<BallSocket>(b, parent).Initialize(anchor);
                if (l.Joint == RagdollFixture.JointKind.Ball)
                {
                    world.CreateConstraint<ConeLimit>(b, parent).Initialize(axis, AngularLimit.FromDegree(0, l.Swing));
                    world.CreateConstraint<TwistAngle>(b, parent).Initialize(axis, axis, AngularLimit.FromDegree(l.Min, l.Max));
                }
                else world.CreateConstraint<HingeAngle>(b, parent).Initialize(axis, AngularLimit.FromDegree(l.Min, l.Max));
            }
        }
        return world;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Limbs never collide with limbs, as the engine's limb layer ignoring itself.</summary>
    private sealed class LimbFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || sa.RigidBody.Tag is not int || sb.RigidBody.Tag is not int;
    }
}
