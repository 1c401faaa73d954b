using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the game's one scene, top to bottom, as a scene file would read.</summary>
public sealed class GameSceneBuilder : ISceneBuilder
{
    public const int LimbLayer = 8;

    private readonly GameServices _services;

    public GameSceneBuilder(GameServices? services = null) => _services = services ?? GameServices.Recording();

    public int SceneCount => 1;

    public GameServices Services => _services;

    public void Build(Runtime runtime, int buildIndex)
    {
        runtime.Layers.Define(LimbLayer, "limb");

        BuildWorld(runtime);
        SoundControl.Build(runtime);
        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();

        var canvas = BuildCanvas(runtime, out var root);
        PopupScreens.Build(canvas.Transform, root, _services);
        HudScreens.Build(canvas.Transform, root, _services);
    }

    private static void BuildWorld(Runtime runtime)
    {
        var cameraObject = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(6, 9, 8);
        cameraObject.Transform.LookAt(new Vector3(0, 4, -4));

        var lightObject = new SceneObject(runtime, "Sun");
        lightObject.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.4f, -1f, -0.55f));
        lightObject.AddComponent<Light>();
    }

    private SceneObject BuildCanvas(Runtime runtime, out UIController root)
    {
        var canvas = new SceneObject(runtime, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        root = canvas.AddComponent(new UIController(_services.Analytics));
        scaler.MatchWidthOrHeight = root.CanvasMatchWeight;
        return canvas;
    }
}
