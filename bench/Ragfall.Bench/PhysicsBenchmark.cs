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
/// stepped on the raw simulator. Sleep is off on both sides so every frame does the full work.
/// </summary>
[MemoryDiagnoser]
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
        for (int i = 0; i < Ragdolls; i++)
        {
            var doll = RagdollFixture.Build(_runtime, Spot(i), Limb);
            doll.Root.Transform.Rotation = Tilt(i);
        }

        _raw = BuildRaw(Ragdolls, physics);

        // Let the fall and the first impacts pass, so the measured frames are the running state.
        for (int i = 0; i < 100; i++) { BridgeFrame(); RawFrame(); }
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
                var q = JQuaternion.Identity;
                q.X = tilt.X; q.Y = tilt.Y; q.Z = tilt.Z; q.W = tilt.W;
                b.Orientation = q;
                b.SetMassInertia(l.Mass);
                b.Friction = 0.6f;
                b.Damping = (0f, 0.5f * Step);
                bodies[i] = b;
                if (l.Joint == RagdollFixture.JointKind.None) continue;
                var parent = bodies[l.Parent];
                var anchor = ToJ(feet + Vector3.Transform(l.Anchor, tilt));
                var axis = ToJ(Vector3.Transform(l.Axis, tilt));
                var ball = world.CreateConstraint<BallSocket>(b, parent);
                ball.Initialize(anchor);
                if (l.Joint == RagdollFixture.JointKind.Ball)
                {
                    world.CreateConstraint<ConeLimit>(b, parent).Initialize(axis, AngularLimit.FromDegree(0, l.Swing));
                    world.CreateConstraint<TwistAngle>(b, parent).Initialize(axis, axis, AngularLimit.FromDegree(l.Min, l.Max));
                }
                else
                {
                    world.CreateConstraint<HingeAngle>(b, parent).Initialize(axis, AngularLimit.FromDegree(l.Min, l.Max));
                }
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
