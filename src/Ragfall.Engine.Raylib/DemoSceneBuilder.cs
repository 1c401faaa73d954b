/*
 * Fills a runtime with one fixed scene made in code. Build places the camera, sun, solid shapes,
 * glass, beam and particle emitter in turn, then adds ExtraShapes more objects on the ground.
 * Solid objects go through Shape, which returns the object so that Build can still rotate it or
 * change its material. The builder keeps no state between calls beyond the ExtraShapes count.
 */
using System.Numerics;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// A small lit stage that shows the window loop works: ground, a platform, a few shapes casting
/// soft shadows, a glass pane, a beam, a camera and the sun. With <see cref="ExtraShapes"/> it
/// adds a field of boxes and spheres for measuring draw cost.
/// </summary>
public sealed class DemoSceneBuilder : ISceneBuilder
{
    public int SceneCount => 1;

    /// <summary>How many extra shapes to scatter around the stage.</summary>
    public int ExtraShapes { get; init; }

    /// <summary>
    /// The buildIndex is not read, as there is only one scene to build.
    /// </summary>
    public void Build(Runtime runtime, int buildIndex)
    {
        var camObj = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0f, 6f, 11f);
        camObj.Transform.LookAt(new Vector3(0f, 1.2f, 0f));

        var sun = new SceneObject(runtime, "Sun");
        sun.AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

        Shape(runtime, "Ground", Mesh.Plane(400f, 400f), new Vector3(0f, -2f, 0f), "#B8D8A8");
        // The platform's top is at y = 0 (centre -0.5 plus half its height of 1), so each shape
        // standing on it has a centre y of half its own height, such as 0.6 for the 1.2 box.
        Shape(runtime, "Platform", Mesh.Box(6f, 1f, 6f), new Vector3(0f, -0.5f, 0f), "#EDE6DA");
        Shape(runtime, "Box", Mesh.Box(1.2f, 1.2f, 1.2f), new Vector3(-1.4f, 0.6f, 0.6f), "#FF6B35").Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
        Shape(runtime, "Ball", Mesh.Sphere(0.6f), new Vector3(1.5f, 0.6f, 0.9f), "#4D96FF");
        Shape(runtime, "Pill", Mesh.Capsule(0.35f, 2f), new Vector3(0.3f, 1f, -1.3f), "#FFD23F");
        Shape(runtime, "Drum", Mesh.Cylinder(0.5f, 1f), new Vector3(2f, 0.5f, -1.6f), "#2EC27E");
        var glass = Shape(runtime, "Glass", Mesh.Box(2.5f, 2f, 0.15f), new Vector3(-0.6f, 1f, 2.2f), "#9FE3FF");
        // Replaces the opaque colour Shape has just set.
        glass.GetComponent<MeshRenderer>()!.Material.Color = Color.FromHex("#9FE3FF").WithAlpha(0.35f);

        var beam = new SceneObject(runtime, "Beam").AddComponent<LineRenderer>();
        beam.Glow = true;
        beam.Width = 0.05f;
        beam.SetPositions([new Vector3(-3f, 1.8f, -0.4f), new Vector3(3f, 1.8f, -0.4f)]);

        var sparks = new SceneObject(runtime, "Sparks");
        // Just above the ball, whose top is at 0.6 + 0.6 = 1.2.
        sparks.Transform.Position = new Vector3(1.5f, 1.3f, 0.9f);
        var burst = sparks.AddComponent<ParticleEmitter>();
        burst.Count = 40;
        burst.MinSpeed = 1.5f;
        burst.MaxSpeed = 3.5f;
        burst.MinLifetime = 0.8f;
        burst.MaxLifetime = 1.2f;
        burst.Gravity = new Vector3(0f, -3f, 0f);
        burst.StartColor = Color.FromHex("#FFD23F");
        burst.EndColor = Color.FromHex("#FF5A5F").WithAlpha(0f);
        burst.PlayOnAwake = true;

        // Zero or a negative count adds nothing.
        for (int i = 0; i < ExtraShapes; i++)
        {
            // Steps by the golden angle, about 137.5 degrees, so neighbours in the spiral don't
            // line up in spokes.
            float a = i * 2.399963f;
            float r = 3.6f + 0.045f * i;
            // Half the 0.7 size above the ground at -2, so boxes and spheres both rest on it.
            var pos = new Vector3(MathF.Cos(a) * r, -2f + 0.35f, MathF.Sin(a) * r - 2f);
            var mesh = (i % 2 == 0) ? Mesh.Box(0.7f, 0.7f, 0.7f) : Mesh.Sphere(0.35f);
            Shape(runtime, $"Extra {i}", mesh, pos, (i % 3) switch { 0 => "#FF6B35", 1 => "#4D96FF", _ => "#FFD23F" });
        }
    }

    private static SceneObject Shape(Runtime runtime, string name, Mesh mesh, Vector3 position, string hex)
    {
        var obj = new SceneObject(runtime, name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Color = Color.FromHex(hex);
        return obj;
    }
}
