using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds a ten-limb doll from primitives: each limb its own body, collider, renderer and sensor
/// on the layer "limb", joined by ball sockets at shoulders, hips and neck and hinges at elbows
/// and knees. The doll stands with its feet at its root and faces +Z, toward a level's camera.
/// </summary>
public static class RagdollBuilder
{
    private const int EffectPool = 6;

    // Proportions of the stickman (metres, feet at 0). Arms hang a little outward, which reads
    // friendlier than arms glued to the sides and keeps them clear of the torso.
    private const float ShinLength = 0.42f, ThighLength = 0.44f, TorsoLength = 0.62f;
    private const float UpperArmLength = 0.30f, ForearmLength = 0.30f, ArmSpread = 14f;
    private const float HipWidth = 0.1f, JointOverlap = 0.07f;

    // Masses (kg). The push launches only the aimed limb, so a limb's share of the whole doll is
    // the share of its launch speed the doll keeps: limbs nearly as heavy as the torso let a hand
    // or foot throw the doll almost as far as a torso push, with more spin. Even masses also keep
    // the joint solver stiff (no light limb hanging off a heavy torso).
    private const float TorsoMass = 3.2f, HeadMass = 1.8f, UpperArmMass = 1.7f, ForearmMass = 1.7f;
    private const float ThighMass = 2.0f, ShinMass = 1.9f;

    /// <summary>The sparks where a limb strikes something: a quick gold-to-red spray.</summary>
    private static readonly ParticleLook HitSparks = new(14, Pool: 14)
    {
        Speed = (1.5f, 3.5f), Lifetime = (0.25f, 0.45f), Size = (0.1f, 0.02f), Gravity = new Vector3(0, -3f, 0),
        Colors = (Palette.StarGold, Palette.Failure.WithAlpha(0f)),
    };

    /// <summary>Builds <paramref name="look"/>'s doll under <paramref name="parent"/> (at its origin) and wakes it.</summary>
    public static SceneObject Build(Runtime runtime, Transform? parent, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int layer = runtime.Layers.NameToLayer("limb");
        if (layer < 0)
        {
            runtime.Layers.Define(GameSceneBuilder.LimbLayer, "limb");
            layer = GameSceneBuilder.LimbLayer;
        }
        return Build(runtime, parent, look, layer, physical: true);
    }

    /// <summary>
    /// Builds <paramref name="look"/>'s doll as a figure only, standing in its pose on <paramref name="layer"/>:
    /// the same limbs, face and extras, with no bodies, joints, sensors or body control, for previews.
    /// </summary>
    public static SceneObject BuildFigure(Runtime runtime, Transform? parent, CharacterLook look, int layer) =>
        Build(runtime, parent, look, layer, physical: false);

    private static SceneObject Build(Runtime runtime, Transform? parent, CharacterLook look, int layer, bool physical)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(look);
        var root = new SceneObject(runtime, look.Outfit.ToString(), parent) { Layer = layer };
        // Everything is wired while the doll sleeps, so the body's first hook sees its limbs.
        root.SetActive(false);

        float g = look.Girth, lg = look.LimbGirth;
        float torsoRadius = 0.15f * g;
        float shinR = 0.065f * lg, thighR = 0.08f * lg, upperArmR = 0.06f * lg, forearmR = 0.05f * lg;
        float kneeY = ShinLength + 0.01f;
        float hipY = kneeY + ThighLength;
        float torsoBottom = hipY - 0.02f;
        float neckY = torsoBottom + TorsoLength;
        float shoulderY = neckY - 0.06f;
        float shoulderX = torsoRadius + upperArmR + 0.02f;
        float headY = neckY + look.HeadRadius * 0.95f;

        var limbs = new SceneObject[10];
        var sensors = new List<LimbCollision>(10);
        var renderers = new MeshRenderer[10];
        var rigs = new Rigidbody[10];

        SceneObject Limb(limbType type, Vector3 center, Quaternion rotation, float radius, float length, float mass, Color color)
        {
            var obj = new SceneObject(runtime, type.ToString(), root.Transform);
            obj.Transform.LocalPosition = center;
            obj.Transform.LocalRotation = rotation;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material.Color = color;
            renderer.Mesh = type == limbType.head
                ? look.BoxHead ? Mesh.Box(radius * 1.7f, radius * 1.7f, radius * 1.7f) : Mesh.Sphere(radius)
                // A little longer than the bone, so neighbouring limbs meet at the joint instead of floating apart.
                : Mesh.Capsule(radius, length + JointOverlap);
            limbs[(int)type] = obj;
            renderers[(int)type] = renderer;
            if (!physical) return obj;

            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.AngularDrag = 0.5f;
            rb.Drag = 0.05f;
            rb.Friction = 0.5f;
            if (look.Rubber) rb.Bounciness = 0.35f;
            // A full push moves a limb most of a step's length; continuous detection keeps it out of thin panes.
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
            if (type == limbType.head && look.BoxHead)
            {
                obj.AddComponent<BoxCollider>().Size = new Vector3(radius * 1.7f);
            }
            else if (type == limbType.head)
            {
                obj.AddComponent<SphereCollider>().Radius = radius;
            }
            else
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = radius;
                capsule.Height = length + JointOverlap;
            }
            var sensor = obj.AddComponent<LimbCollision>();
            sensor.limbType = type;
            rigs[(int)type] = rb;
            sensors.Add(sensor);
            return obj;
        }

        var torso = Limb(limbType.body, new Vector3(0, torsoBottom + TorsoLength / 2f, 0), Quaternion.Identity, torsoRadius, TorsoLength, TorsoMass, look.Torso);
        var head = Limb(limbType.head, new Vector3(0, headY, 0), Quaternion.Identity, look.HeadRadius, 0f, HeadMass, look.Head);
        head.Tag = "head";
        if (physical) Ball(head, rigs[(int)limbType.body], new Vector3(0, neckY, 0), swing: 40f, twist: 40f);

        foreach (var side in new[] { 1f, -1f })
        {
            bool left = side > 0;
            var upper = left ? limbType.left_arm : limbType.right_arm;
            var lower = left ? limbType.left_hand : limbType.right_hand;
            var thigh = left ? limbType.left_leg : limbType.right_leg;
            var shin = left ? limbType.left_foot : limbType.right_foot;

            float a = ArmSpread * Mathx.Deg2Rad * side;
            var down = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            var shoulder = new Vector3(shoulderX * side, shoulderY, 0);
            var elbow = shoulder + down * (UpperArmLength + 0.01f);
            var arm = Limb(upper, shoulder + down * (UpperArmLength / 2f), turn, upperArmR, UpperArmLength, UpperArmMass, look.UpperArms);
            if (physical) Ball(arm, rigs[(int)limbType.body], shoulder, swing: 80f, twist: 45f);
            var hand = Limb(lower, elbow + down * (ForearmLength / 2f + 0.01f), turn, forearmR, ForearmLength, ForearmMass, look.LowerArms);
            // Elbows fold forward (toward +Z), knees backward.
            if (physical) Hinge(hand, rigs[(int)upper], elbow, min: -130f, max: 0f);

            var hip = new Vector3(HipWidth * side, hipY, 0);
            var leg = Limb(thigh, new Vector3(HipWidth * side, kneeY + ThighLength / 2f, 0), Quaternion.Identity, thighR, ThighLength, ThighMass, look.UpperLegs);
            if (physical) Ball(leg, rigs[(int)limbType.body], hip, swing: 60f, twist: 20f);
            var foot = Limb(shin, new Vector3(HipWidth * side, ShinLength / 2f + 0.01f, 0), Quaternion.Identity, shinR, ShinLength, ShinMass, look.LowerLegs);
            if (physical) Hinge(foot, rigs[(int)thigh], new Vector3(HipWidth * side, kneeY, 0), min: 0f, max: 130f);
        }
        _ = torso;

        var face = BuildFace(runtime, head, look);
        var parts = new CharacterParts(runtime, root, limbs, look.HeadRadius);
        look.Dress?.Invoke(parts);
        if (!physical)
        {
            root.SetActive(true);
            return root;
        }

        var control = root.AddComponent<BodyControl>();
        control.builtAs = look.Outfit;
        control.push_factor = look.PushFactor;
        control.break_force = look.BreakForce;
        control.meshrenders = renderers;
        control.material_indexs = new int[10];
        for (int i = 0; i < 10; i++) control.material_indexs[i] = i;
        control.limbs = sensors;
        foreach (var s in sensors) s.bodyControl = control;
        control.smile = face.Smile;
        control.sad = face.Sad;
        for (int i = 0; i < EffectPool; i++) control.activePar.Add(HitEffect(runtime, root, i));

        root.SetActive(true);
        return root;
    }

    private static void Ball(SceneObject limb, Rigidbody to, Vector3 localAnchor, float swing, float twist)
    {
        var joint = limb.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = to;
        joint.Anchor = LocalAnchor(limb, localAnchor);
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.MinTwist = -twist;
        joint.MaxTwist = twist;
    }

    private static void Hinge(SceneObject limb, Rigidbody to, Vector3 localAnchor, float min, float max)
    {
        var joint = limb.AddComponent<HingeJoint>();
        joint.ConnectedBody = to;
        joint.Anchor = LocalAnchor(limb, localAnchor);
        // The hinge turns about the doll's left-right axis, whatever the limb's own tilt.
        joint.Axis = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(limb.Transform.LocalRotation));
        joint.MinAngle = min;
        joint.MaxAngle = max;
    }

    // The anchor is given in the doll's frame; the joint wants it in the limb's.
    private static Vector3 LocalAnchor(SceneObject limb, Vector3 rootPoint) =>
        Vector3.Transform(rootPoint - limb.Transform.LocalPosition, Quaternion.Inverse(limb.Transform.LocalRotation));

    private readonly record struct Face(SceneObject Smile, SceneObject Sad);

    private static Face BuildFace(Runtime runtime, SceneObject head, CharacterLook look)
    {
        var smile = new SceneObject(runtime, "smile", head.Transform);
        var sad = new SceneObject(runtime, "sad", head.Transform);
        float r = look.HeadRadius;
        foreach (var (face, happy) in new[] { (smile, true), (sad, false) })
        {
            for (int e = -1; e <= 1; e += 2)
            {
                float ex = 0.075f * r / 0.2f * e, ey = 0.045f * r / 0.2f;
                var eye = Dot(runtime, face, OnFace(look, r, ex, ey), 0.034f * r / 0.2f, look.Face, look.GlowingEyes);
                if (!happy)
                {
                    // Brows tilted up in the middle make the sad face read at a glance.
                    var brow = new SceneObject(runtime, "brow", face.Transform);
                    brow.Transform.LocalPosition = OnFace(look, r, ex, ey + 0.055f * r / 0.2f);
                    brow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (90f - 20f * e) * Mathx.Deg2Rad);
                    var br = brow.AddComponent<MeshRenderer>();
                    br.Mesh = Mesh.Capsule(0.009f * r / 0.2f, 0.05f * r / 0.2f);
                    br.Material.Color = look.Face;
                    br.CastShadows = false;
                }
                _ = eye;
            }
            // Overlapping dots draw one smooth stroke; a smile curls up at its ends, a frown down.
            const int dots = 15;
            float k = r / 0.2f;
            for (int i = 0; i < dots; i++)
            {
                float u = i / (float)(dots - 1) * 2f - 1f;
                float y = k * (happy ? -0.085f + 0.04f * u * u : -0.055f - 0.035f * u * u);
                Dot(runtime, face, OnFace(look, r, u * 0.065f * k, y), 0.012f * k, look.Face, false);
            }
        }
        sad.SetActive(false);
        return new Face(smile, sad);
    }

    // A point on the head's front surface, a hair proud of it so it never sinks in.
    private static Vector3 OnFace(CharacterLook look, float r, float x, float y)
    {
        if (look.BoxHead) return new Vector3(x * 1.3f, y * 1.3f, r * 0.85f + 0.004f);
        float z = MathF.Sqrt(MathF.Max(0f, r * r - x * x - y * y));
        return new Vector3(x, y, z - 0.004f);
    }

    private static SceneObject Dot(Runtime runtime, SceneObject parent, Vector3 at, float radius, Color color, bool glow)
    {
        var renderer = MeshParts.Part(parent.Transform, "dot", Mesh.Sphere(radius), color, at);
        renderer.Material.Emissive = glow;
        renderer.CastShadows = false;
        return renderer.SceneObject;
    }

    private static ParticleEmitter HitEffect(Runtime runtime, SceneObject root, int index)
    {
        var burst = HitSparks.Create(runtime, "hit effect " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform);
        burst.SceneObject.SetActive(false);
        return burst;
    }

    /// <summary>Adds a coloured primitive to a limb, for the outfits' extras.</summary>
    public static SceneObject Extra(CharacterParts parts, limbType limb, string name, Mesh mesh, Vector3 localPosition, Color color, Vector3? eulerDegrees = null, bool glow = false)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var renderer = MeshParts.Part(parts[limb].Transform, name, mesh, color, localPosition, eulerDegrees is Vector3 e ? Mathx.Euler(e) : null);
        renderer.Material.Emissive = glow;
        return renderer.SceneObject;
    }
}
