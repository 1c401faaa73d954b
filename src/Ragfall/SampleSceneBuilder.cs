using System.Numerics;
using Ragfall.Engine;

namespace Ragfall;

/// <summary>
/// The engine sample shown by <c>--sample</c>, with no game rules in it: three capsule ragdolls
/// tumbling down stairs under soft shadows, a trigger volume that tints whatever enters it, a
/// laser-like beam, a burst of sparks, and a UI panel with a label, a filled bar and a button.
/// </summary>
public sealed class SampleSceneBuilder : ISceneBuilder
{
    private static readonly Color Top = Color.FromHex("#EDE6DA");
    private static readonly Color Side = Color.FromHex("#CFC4B3");

    public int SceneCount => 1;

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

    private static void BuildStairs(Runtime runtime)
    {
        const int count = 6;
        const float rise = 0.35f, run = 0.7f, width = 5f;
        for (int i = 0; i < count; i++)
        {
            float height = (count - i) * rise;
            var step = Solid(runtime, $"Step {i}", new Vector3(width, height, run), new Vector3(0, height / 2f - 1f, i * run),
                i % 2 == 0 ? Top : Side);
            step.GetComponent<BoxCollider>()!.Size = new Vector3(width, height, run);
        }
        Solid(runtime, "Landing", new Vector3(width + 3, 0.5f, 5f), new Vector3(0, -1.25f, count * run + 2f), Top);
        var floor = new SceneObject(runtime, "Floor");
        floor.Transform.Position = new Vector3(0, -6f, 0);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane(300f, 300f);
        floorRenderer.Material.Color = Color.FromHex("#B8D8A8");
    }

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
        string[] colors = ["#FF6B35", "#4D96FF", "#FFD23F"];
        for (int n = 0; n < 3; n++)
        {
            float height = 6 * 0.35f - 1f + 1.2f + n * 0.9f;
            var parts = RagdollFixture.Build(runtime, new Vector3(-1.5f + n * 1.5f, height, 0.1f), name: $"Ragdoll {n}");
            foreach (var body in parts.Bodies) Dress(body.SceneObject, Color.FromHex(colors[n]));
            // A sideways shove so each doll takes its own way down.
            parts.Bodies[0].Velocity = new Vector3(0.3f * (n - 1), 1f, 3.6f + 0.5f * n);
        }
    }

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
        volume.Transform.Position = new Vector3(0, 0.5f, 3.2f);
        var size = new Vector3(5.2f, 1.6f, 1.4f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        var renderer = volume.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size);
        renderer.Material.Color = Color.FromHex("#9FE3FF").WithAlpha(0.3f);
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
        sparks.Transform.Position = new Vector3(0f, 1.9f, 1.6f);
        var burst = sparks.AddComponent<ParticleEmitter>();
        burst.Count = 48;
        burst.MinSpeed = 1.5f;
        burst.MaxSpeed = 4f;
        burst.MinLifetime = 0.8f;
        burst.MaxLifetime = 1.4f;
        burst.Gravity = new Vector3(0f, -4f, 0f);
        burst.StartColor = Color.FromHex("#FFD23F");
        burst.EndColor = Color.FromHex("#FF5A5F").WithAlpha(0f);
        burst.PlayOnAwake = true;
        sparks.AddComponent<BurstEvery>().Seconds = 2.5f;
    }

    private static void BuildPanel(Runtime runtime)
    {
        var canvas = new SceneObject(runtime, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var panel = Ui(runtime, "Panel", canvas, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(900, 360));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = SpriteCatalog.Get("panel");
        panelImage.Type = ImageType.Sliced;

        var title = Ui(runtime, "Title", panel, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(820, 90)).AddComponent<Label>();
        title.Text = "ENGINE SAMPLE";
        title.FontSize = 64;
        title.Color = Color.White;
        title.OutlineWidth = 6;

        var barBack = Ui(runtime, "Bar", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(780, 48));
        var back = barBack.AddComponent<Image>();
        back.Sprite = SpriteCatalog.Get("bar");
        back.Type = ImageType.Sliced;
        back.Color = Color.FromHex("#D9DEE5");
        var fillObject = Ui(runtime, "Fill", barBack, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780, 48));
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = SpriteCatalog.Get("bar");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = Color.FromHex("#2EC27E");
        fill.FillAmount = 0f;
        fill.DoFillAmount(1f, 2.5f).SetLoops(-1, LoopType.Yoyo);

        var buttonObject = Ui(runtime, "Button", panel, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(420, 100));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Sprite = SpriteCatalog.Get("button");
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Color.FromHex("#FFB400");
        var button = buttonObject.AddComponent<Button>();
        var label = Ui(runtime, "Label", buttonObject, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(400, 90)).AddComponent<Label>();
        label.Text = "DROP AGAIN";
        label.FontSize = 48;
        label.Color = Color.White;
        label.OutlineWidth = 4;
        button.OnClick.AddListener(() => runtime.Scenes.Load(0));
    }

    private static SceneObject Ui(Runtime runtime, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(runtime, name, parent.Transform, ui: true);
        var rect = obj.RectTransform!;
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>Tints every rendered object that enters the volume, and gives the colour back when it leaves.</summary>
    private sealed class TintOnEnter : Behaviour
    {
        private static readonly Color Tint = Color.FromHex("#2EC27E");
        private readonly Dictionary<MeshRenderer, Color> _original = new();

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.GetComponent<MeshRenderer>() is not { } renderer || _original.ContainsKey(renderer)) return;
            _original[renderer] = renderer.Material.Color;
            renderer.Material.Color = Tint;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.GetComponent<MeshRenderer>() is not { } renderer || !_original.Remove(renderer, out var color)) return;
            renderer.Material.Color = color;
        }
    }

    /// <summary>Plays its emitter again every few seconds.</summary>
    private sealed class BurstEvery : Behaviour
    {
        private float _left;

        public float Seconds { get; set; } = 2f;

        protected override void Update()
        {
            _left -= Time.DeltaTime;
            if (_left > 0) return;
            _left = Seconds;
            GetComponent<ParticleEmitter>()?.Play();
        }
    }
}
