using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Body;

/// <summary>
/// A small level stand-in on the headless host: a camera looking at a doll standing on a
/// platform, the arrow, the audio player, the UI root and a level control with its push gauge.
/// </summary>
internal sealed class DollScene : IDisposable
{
    public DollScene(outfit look = outfit.stickman, Action<IKeyValueStore>? prepare = null, bool withDoll = true)
    {
        GameStatics.Reset();
        var store = new MemoryStore();
        prepare?.Invoke(store);
        Host = new HeadlessHost(store: store);
        var rt = Host.Runtime;
        rt.Layers.Define(GameSceneBuilder.LimbLayer, "limb");

        var cam = new SceneObject(rt, "Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 1.1f, 4f);
        cam.Transform.LookAt(new Vector3(0, 1.1f, 0));

        Sound = SoundControlBuilder.Build(rt);
        Root = new SceneObject(rt, "UIController").AddComponent(new UIController(new RecordingAnalytics()));
        OutfitButton = new SceneObject(rt, "btn_outfit");
        Root.btn_outfit = OutfitButton;

        var platform = new SceneObject(rt, "platform");
        platform.Transform.Position = new Vector3(0, -0.5f, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);

        Arrow = ArrowBuilder.Build(rt);
        var gauge = new SceneObject(rt, "iforce_fill", ui: true);
        Gauge = gauge.AddComponent<Image>();
        GaugeAnimator = gauge.AddComponent<Animator>();
        // The level flow is only the body's listener here: switched off, it loads no level and runs no end timers.
        Level = new SceneObject(rt, "LevelControl").AddComponent<LevelControl>();
        Level.Enabled = false;
        Level.iforce_fill = Gauge;
        Level.data = new LevelData { name = "body test", target = 1_000_000, level = new LevelTemplate { Spawn = new LevelSpawn(Vector3.Zero, 0f) } };

        if (withDoll)
        {
            Doll = CharacterTemplates.All[(int)look].Instantiate(rt, new SceneObject(rt, "spawn").Transform);
            Body = Doll.GetComponent<BodyControl>()!;
        }
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Camera Camera { get; }
    public SoundControl Sound { get; }
    public UIController Root { get; }
    public SceneObject OutfitButton { get; }
    public SceneObject Arrow { get; }
    public Image Gauge { get; }
    public Animator GaugeAnimator { get; }
    public LevelControl Level { get; }
    public SceneObject? Doll { get; }
    public BodyControl Body { get; } = null!;
    public NullAudioDevice Audio => (NullAudioDevice)Runtime.Audio;

    public LimbCollision Limb(limbType type) => Body.limbs.Single(l => l.limbType == type);

    public Material MaterialOf(limbType type) => Body.materials[Body.material_indexs[(int)type]];

    /// <summary>Where a limb's centre shows on screen, in pixels from the bottom-left.</summary>
    public Vector2 ScreenPointOf(limbType type)
    {
        var p = Camera.WorldToScreenPoint(Limb(type).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void PressAt(Vector2 point)
    {
        Host.Input.MoveTo(point);
        Host.Input.Press();
        Host.RunFrame();
    }

    public void Release()
    {
        Host.Input.Release();
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
