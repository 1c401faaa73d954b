using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Builds the aiming arrow, tagged "arrow". Aiming turns its local -Z onto the limb's surface
/// normal, so the shaft stands out of the limb along -Z and the head points along +Z into it.
/// Child 0 is the tail (the push runs from it to the aimed point) and carries the visible arrow;
/// child 1 is the hammer that swings into the tip in the state "hammer_tutorial".
/// </summary>
public static class ArrowBuilder
{
    public const string HammerState = "hammer_tutorial";
    public const float Length = 0.9f;

    public static SceneObject Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var arrow = new SceneObject(runtime, "Arrow") { Tag = "arrow" };
        arrow.Transform.Position = new Vector3(-1000, -1000, 0);

        var tail = new SceneObject(runtime, "tail", arrow.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0, -Length);
        Part(runtime, tail, "shaft", Mesh.Box(0.07f, 0.07f, 0.55f), new Vector3(0, 0, 0.3f), Palette.Primary, emissive: true);
        Part(runtime, tail, "head", Pyramid(0.24f, 0.32f), new Vector3(0, 0, Length - 0.32f), Palette.Primary, emissive: true);

        var hammer = new SceneObject(runtime, "hammer", arrow.Transform);
        hammer.Transform.LocalPosition = new Vector3(0, 0.05f, -0.8f);
        // Folded away to nothing until the push plays the swing.
        hammer.Transform.LocalScale = Vector3.Zero;
        Part(runtime, hammer, "handle", Mesh.Capsule(0.035f, 0.62f), new Vector3(0, 0, 0.31f), Palette.HammerArm, euler: new Vector3(90, 0, 0));
        var head = Part(runtime, hammer, "hammer head", Mesh.Box(0.34f, 0.2f, 0.2f), new Vector3(0, 0, 0.62f), Palette.HammerHead);
        Part(runtime, head, "stripe", Mesh.Box(0.06f, 0.21f, 0.21f), Vector3.Zero, Palette.HammerStripe);

        var animator = hammer.AddComponent<Animator>();
        animator.AddState(HammerState, new AnimationClip()
            .Add(new AnimationTrack("", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.2f)), new Keyframe(0.08f, Vector3.One)))
            .Add(new AnimationTrack("", AnimatedProperty.LocalRotation,
                new Keyframe(0f, new Vector3(-80, 0, 0)),
                new Keyframe(0.1f, new Vector3(-95, 0, 0)),
                new Keyframe(0.2f, new Vector3(4, 0, 0)),
                new Keyframe(0.28f, new Vector3(-8, 0, 0)),
                new Keyframe(0.36f, Vector3.Zero))));
        return arrow;
    }

    private static SceneObject Part(Runtime runtime, SceneObject parent, string name, Mesh mesh, Vector3 at, Color color, bool emissive = false, Vector3? euler = null)
    {
        var renderer = MeshParts.Part(parent.Transform, name, mesh, color, at, euler is Vector3 e ? Mathx.Euler(e) : null);
        renderer.Material.Emissive = emissive;
        renderer.CastShadows = false;
        return renderer.SceneObject;
    }

    /// <summary>A four-sided point along +Z: square base of <paramref name="width"/> at z 0, apex at <paramref name="length"/>.</summary>
    private static Mesh Pyramid(float width, float length)
    {
        float h = width / 2f;
        var apex = new Vector3(0, 0, length);
        Vector3[] b = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
            vertices.Add(p); vertices.Add(q); vertices.Add(r);
            normals.Add(n); normals.Add(n); normals.Add(n);
        }
        for (int i = 0; i < 4; i++) Tri(b[i], b[(i + 1) % 4], apex);
        Tri(b[0], b[2], b[1]);
        Tri(b[0], b[3], b[2]);
        var indices = new int[vertices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return Mesh.Custom(vertices.ToArray(), normals.ToArray(), indices);
    }
}
