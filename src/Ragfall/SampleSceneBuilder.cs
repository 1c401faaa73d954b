/*
 * Build assembles the whole scene in one call: camera and sun first, then the stairs, ragdolls,
 * tint volume, beam, sparks and panel. The helpers share no fields, but their hard-coded positions
 * depend on each other, so moving the stairs means moving the dolls, volume and beam too. After
 * the build, two nested behaviours carry the scene on: TintOnEnter recolours what passes through
 * the volume, and BurstEvery replays the sparks. The panel's button loads scene 0 again to restart
 * the drop.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game;

namespace Ragfall;

/// <summary>
/// The engine sample shown by <c>--sample</c>, with no game rules in it: three capsule ragdolls
/// tumbling down stairs under soft shadows, a trigger volume that tints whatever enters it, a
/// laser-like beam, a burst of sparks, and a UI panel with a label, a filled bar and a button,
/// drawn in the game's palette and built from its screen kit.
/// </summary>
public sealed class SampleSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// The longest lifetime, 1.4 seconds, is below the 2.5 seconds between bursts set in
    /// BuildSparks; keep it so if bursts should stay apart.
    /// </summary>
    private static readonly ParticleLook SparkLook = new(48)
    {
        Speed = (1.5f, 4f), Lifetime = (0.8f, 1.4f), Gravity = new Vector3(0f, -4f, 0f),
        Colors = (Palette.StarGold, Palette.Failure.WithAlpha(0f)), PlayOnAwake = true,
    };

    public int SceneCount => 1;

    /// <summary>
    /// The index is not read, because SceneCount offers scene 0 alone.
    /// </summary>
    public void Build(Runtime runtime, int buildIndex)
    {
        var cameraObject = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(8f, 5.5f, 9.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, -0.4f, 3.4f));

        var sun = new SceneObject(runtime, "Sun");
        sun.AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.3f));

        BuildStairs(runtime);
        BuildRagdolls(runtime);
        BuildTintVolume(runtime);
        BuildBeam(runtime);
        BuildSparks(runtime);

        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();
        BuildPanel(runtime);
    }

    /// <summary>
    /// Steps descend along +z and all stand on y = -1, so each centre sits half a height above
    /// that. Step 0 is 6 * 0.35 = 2.1 high with its top at 1.1; step 5 is 0.35 high with its top at
    /// -0.65.
    /// </summary>
    private static void BuildStairs(Runtime runtime)
    {
        const int count = 6;
        const float rise = 0.35f, run = 0.7f, width = 5f;
        for (int i = 0; i < count; i++)
        {
            float height = (count - i) * rise;
            var step = Solid(runtime, $"Step {i}", new Vector3(width, height, run), new Vector3(0, height / 2f - 1f, i * run),
                i % 2 == 0 ? Palette.PlatformTop : Palette.PlatformSide);
            step.GetComponent<BoxCollider>()!.Size = new Vector3(width, height, run);
        }
        // The slab's top is at -1.25 + 0.25 = -1, level with the base of the steps, and it starts
        // at z = 3.7, just under the last step, which ends at 3.85.
        Solid(runtime, "Landing", new Vector3(width + 3, 0.5f, 5f), new Vector3(0, -1.25f, count * run + 2f), Palette.PlatformTop);
        // The floor is only drawn: unlike the steps and landing, it is not made by Solid and gets
        // no collider.
        var floor = new SceneObject(runtime, "Floor");
        floor.Transform.Position = new Vector3(0, -6f, 0);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane(300f, 300f);
        floorRenderer.Material.Color = Palette.Ground;
    }

    /// <summary>
    /// Gives the mesh and the collider the same size, so what is seen matches what bodies hit.
    /// </summary>
    private static SceneObject Solid(Runtime runtime, string name, Vector3 size, Vector3 center, Color color)
    {
        var obj = new SceneObject(runtime, name);
        obj.Transform.Position = center;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size);
        renderer.Material.Color = color;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    private static void BuildRagdolls(Runtime runtime)
    {
        var colors = Palette.CarBodies;
        for (int n = 0; n < 3; n++)
        {
            // The first terms repeat the step count and rise from BuildStairs, giving the top
            // step's height of 1.1, and must change with them. Adding 1.2 of clearance and 0.9 per
            // doll starts them at 2.3, 3.2 and 4.1.
            float height = 6 * 0.35f - 1f + 1.2f + n * 0.9f;
            var parts = RagdollFixture.Build(runtime, new Vector3(-1.5f + n * 1.5f, height, 0.1f), name: $"Ragdoll {n}");
            // Indexing by doll needs at least three colours in the palette's list.
            foreach (var body in parts.Bodies) Dress(body.SceneObject, colors[n]);
            // A sideways shove so each doll takes its own way down.
            parts.Bodies[0].Velocity = new Vector3(0.3f * (n - 1), 1f, 3.6f + 0.5f * n);
        }
    }

    /// <summary>
    /// Takes each limb's mesh from its collider, so the drawn shape follows the physics shape. The
    /// head is recognised by its exact name, and a limb with neither a sphere nor a capsule gets no
    /// mesh here.
    /// </summary>
    private static void Dress(SceneObject limb, Color color)
    {
        var renderer = limb.AddComponent<MeshRenderer>();
        renderer.Material.Color = limb.Name == "head" ? Color.White : color;
        if (limb.GetComponent<SphereCollider>() is { } sphere) renderer.Mesh = Mesh.Sphere(sphere.Radius);
        else if (limb.GetComponent<CapsuleCollider>() is { } capsule) renderer.Mesh = Mesh.Capsule(capsule.Radius, capsule.Height);
    }

    private static void BuildTintVolume(Runtime runtime)
    {
        var volume = new SceneObject(runtime, "Tint Volume");
        // With the size below, the box spans y from -0.3 to 1.3 and z from 2.5 to 3.9, so its
        // underside is level with the top of step 4 and dolls cross it near the foot of the
        // stairs.
        volume.Transform.Position = new Vector3(0, 0.5f, 3.2f);
        var size = new Vector3(5.2f, 1.6f, 1.4f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = size;
        // TintOnEnter works through the trigger callbacks, so the box has to be a trigger and not
        // a solid obstacle.
        trigger.IsTrigger = true;
        var renderer = volume.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size);
        renderer.Material.Color = Palette.Glass.WithAlpha(0.3f);
        volume.AddComponent<TintOnEnter>();
    }

    private static void BuildBeam(Runtime runtime)
    {
        var beam = new SceneObject(runtime, "Beam").AddComponent<LineRenderer>();
        beam.Glow = true;
        beam.Width = 0.05f;
        beam.SetPositions([new Vector3(-3.5f, 1.9f, 1.6f), new Vector3(3.5f, 1.9f, 1.6f)]);
    }

    private static void BuildSparks(Runtime runtime)
    {
        var sparks = new SceneObject(runtime, "Sparks");
        // This is the midpoint of the beam's two ends, so the sparks come from its centre; move
        // the two together.
        sparks.Transform.Position = new Vector3(0f, 1.9f, 1.6f);
        SparkLook.ApplyTo(sparks.AddComponent<ParticleEmitter>());
        sparks.AddComponent<BurstEvery>().Seconds = 2.5f;
    }

    private static void BuildPanel(Runtime runtime)
    {
        var canvas = new SceneObject(runtime, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var panel = Widgets.Panel(canvas.Transform, Place.Top(0, -60).Flush(), new Vector2(900, 360)).Transform;
        Widgets.Label(panel, "Title", "ENGINE SAMPLE", Place.Top(0, -40).Flush(), new Vector2(820, 90), TextStyle.Bold(64, 6));
        var fill = Widgets.Bar(panel, "Bar", "Fill", Place.Centre(0, 10), new Vector2(780, 48), Palette.StarEmpty, Palette.Success, 0, FillMethod.Horizontal);
        // Empties the bar before the tween is created, so that it fills from 0 to 1.
        fill.FillAmount = 0f;
        fill.DoFillAmount(1f, 2.5f).SetLoops(-1, LoopType.Yoyo);

        var button = Widgets.Button<Button>(panel, "Button", Place.Bottom(0, 36).Flush(), new Vector2(420, 100), Palette.Primary);
        Widgets.Label(button.Transform, "Label", "DROP AGAIN", Place.Centre(0, 6), new Vector2(400, 90), TextStyle.Bold(48, 4));
        // Scene 0 is the one being shown, so loading it starts the sample over.
        button.OnClick.AddListener(() => runtime.Scenes.Load(0));
    }

    /// <summary>Tints every rendered object that enters the volume, and gives the colour back when it leaves.</summary>
    private sealed class TintOnEnter : Behaviour
    {
        private static readonly Color Tint = Palette.Success;
        /// <summary>
        /// Holds the colour of each renderer now tinted; having an entry here is what marks it as
        /// inside.
        /// </summary>
        private readonly Dictionary<MeshRenderer, Color> _original = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // A repeated enter is ignored, since storing the colour again would save the tint as
            // the original and the exit could not restore it.
            if (other.GetComponent<MeshRenderer>() is not { } renderer || _original.ContainsKey(renderer)) return;
            _original[renderer] = renderer.Material.Color;
            renderer.Material.Color = Tint;
        }

        protected override void OnTriggerExit(Collider other)
        {
            // Removing the entry as it is read means a renderer is restored once per visit, and an
            // exit without a recorded enter changes nothing.
            if (other.GetComponent<MeshRenderer>() is not { } renderer || !_original.Remove(renderer, out var color)) return;
            renderer.Material.Color = color;
        }
    }

    /// <summary>Plays its emitter again every few seconds.</summary>
    private sealed class BurstEvery : Behaviour
    {
        /// <summary>
        /// Starts at zero, so the first update with the default value already plays a burst.
        /// </summary>
        private float _left;

        public float Seconds { get; set; } = 2f;

        protected override void Update()
        {
            _left -= Time.DeltaTime;
            if (_left > 0) return;
            // The countdown is set afresh, not added to, so a long frame yields one burst and
            // missed ones are not made up.
            _left = Seconds;
            GetComponent<ParticleEmitter>()?.Play();
        }
    }
}
