using System.Collections.Immutable;
using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A ten-limb test ragdoll (head, torso, upper and lower arms and legs) standing with its feet
/// at a point, for physics tests and benchmarks. <see cref="Limbs"/> is the layout both the
/// bridge and raw simulator builds use, so the two build the same bodies. Built from the public
/// engine alone, so samples can tumble it too.
/// </summary>
public static class RagdollFixture
{
    public enum Kind { Sphere, Capsule }
    public enum JointKind { None, Ball, Hinge }

    /// <summary>One limb: its shape, its centre relative to the feet, and its joint to <see cref="Parent"/>.</summary>
    public readonly record struct Limb(
        string Name, Kind Shape, float Radius, float Height, Vector3 Center, float Mass,
        int Parent, JointKind Joint, Vector3 Anchor, Vector3 Axis, float Min, float Max, float Swing);

    public static readonly ImmutableArray<Limb> Limbs =
    [
        new("torso", Kind.Capsule, 0.15f, 0.60f, new(0, 1.15f, 0), 10f, -1, JointKind.None, default, default, 0, 0, 0),
        new("head", Kind.Sphere, 0.12f, 0f, new(0, 1.62f, 0), 3f, 0, JointKind.Ball, new(0, 1.48f, 0), Vector3.UnitY, -40, 40, 40),
        new("left_arm", Kind.Capsule, 0.06f, 0.30f, new(-0.24f, 1.27f, 0), 2f, 0, JointKind.Ball, new(-0.24f, 1.42f, 0), Vector3.UnitY, -45, 45, 80),
        new("left_hand", Kind.Capsule, 0.05f, 0.30f, new(-0.24f, 0.95f, 0), 1.5f, 2, JointKind.Hinge, new(-0.24f, 1.11f, 0), Vector3.UnitX, 0, 130, 0),
        new("right_arm", Kind.Capsule, 0.06f, 0.30f, new(0.24f, 1.27f, 0), 2f, 0, JointKind.Ball, new(0.24f, 1.42f, 0), Vector3.UnitY, -45, 45, 80),
        new("right_hand", Kind.Capsule, 0.05f, 0.30f, new(0.24f, 0.95f, 0), 1.5f, 4, JointKind.Hinge, new(0.24f, 1.11f, 0), Vector3.UnitX, 0, 130, 0),
        new("left_leg", Kind.Capsule, 0.08f, 0.42f, new(-0.1f, 0.65f, 0), 4f, 0, JointKind.Ball, new(-0.1f, 0.86f, 0), Vector3.UnitY, -20, 20, 60),
        new("left_foot", Kind.Capsule, 0.07f, 0.42f, new(-0.1f, 0.24f, 0), 3f, 6, JointKind.Hinge, new(-0.1f, 0.45f, 0), Vector3.UnitX, -130, 0, 0),
        new("right_leg", Kind.Capsule, 0.08f, 0.42f, new(0.1f, 0.65f, 0), 4f, 0, JointKind.Ball, new(0.1f, 0.86f, 0), Vector3.UnitY, -20, 20, 60),
        new("right_foot", Kind.Capsule, 0.07f, 0.42f, new(0.1f, 0.24f, 0), 3f, 8, JointKind.Hinge, new(0.1f, 0.45f, 0), Vector3.UnitX, -130, 0, 0),
    ];

    public sealed record Parts(SceneObject Root, IReadOnlyList<Rigidbody> Bodies, IReadOnlyList<Joint> Joints);

    /// <summary>Builds the ragdoll under a new root object; every limb lies on <paramref name="layer"/>.</summary>
    public static Parts Build(Runtime runtime, Vector3 feet, int layer = 0, bool kinematic = false, string name = "ragdoll")
    {
        var root = new SceneObject(runtime, name);
        root.Transform.Position = feet;
        root.Layer = layer;
        var bodies = new Rigidbody[Limbs.Length];
        var joints = new List<Joint>();
        for (int i = 0; i < Limbs.Length; i++)
        {
            var l = Limbs[i];
            var obj = new SceneObject(runtime, l.Name, root.Transform) { Layer = layer };
            obj.Transform.LocalPosition = l.Center;
            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = l.Mass;
            rb.IsKinematic = kinematic;
            rb.AngularDrag = 0.5f;
            if (l.Shape == Kind.Sphere) obj.AddComponent<SphereCollider>().Radius = l.Radius;
            else
            {
                var cap = obj.AddComponent<CapsuleCollider>();
                cap.Radius = l.Radius;
                cap.Height = l.Height;
            }
            bodies[i] = rb;
            if (l.Joint == JointKind.None) continue;
            Joint j;
            if (l.Joint == JointKind.Ball)
            {
                var b = obj.AddComponent<BallSocketJoint>();
                b.Axis = l.Axis;
                b.SwingLimit = l.Swing;
                b.MinTwist = l.Min;
                b.MaxTwist = l.Max;
                j = b;
            }
            else
            {
                var h = obj.AddComponent<HingeJoint>();
                h.Axis = l.Axis;
                h.MinAngle = l.Min;
                h.MaxAngle = l.Max;
                j = h;
            }
            j.ConnectedBody = bodies[l.Parent];
            j.Anchor = l.Anchor - l.Center;
            joints.Add(j);
        }
        return new Parts(root, bodies, joints.ToArray());
    }

    /// <summary>A flight of static box steps going down along +Z from the origin; returns the step objects.</summary>
    public static List<SceneObject> BuildSteps(Runtime runtime, int count = 4, float rise = 0.3f, float run = 0.6f, float width = 4f)
    {
        var steps = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            float top = (count - i) * rise;
            var s = new SceneObject(runtime, $"step{i}");
            s.Transform.Position = new Vector3(0, top / 2f, i * run);
            s.AddComponent<BoxCollider>().Size = new Vector3(width, top, run);
            steps.Add(s);
        }
        var ground = new SceneObject(runtime, "ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        steps.Add(ground);
        return steps;
    }
}
