using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>Builds the game's one scene, top to bottom, as a scene file would read.</summary>
public sealed class GameSceneBuilder : ISceneBuilder
{
    public const int LimbLayer = 8;

    private readonly GameServices _services;
    private readonly string _levelFolder;
    private LevelDatas? _levels;

    /// <param name="levels">the level list; by default the levels that ship with the game, read once</param>
    public GameSceneBuilder(GameServices? services = null, LevelDatas? levels = null, string? levelFolder = null)
    {
        _services = services ?? GameServices.Recording();
        _levels = levels;
        _levelFolder = levelFolder ?? LevelLoader.DefaultFolder;
    }

    public int SceneCount => 1;

    public GameServices Services => _services;

    /// <summary>The run's replays: the last push, and the replay the next load plays.</summary>
    public ReplayDesk Replays { get; } = new();

    /// <summary>The level list, read from the level folder the first time a scene is built.</summary>
    // A bad level file stops here with the loader's message naming the file and field.
    public LevelDatas Levels => _levels ??= new LevelLoader().LoadAll(_levelFolder);

    public void Build(Runtime runtime, int buildIndex)
    {
        var levels = Levels;
        var replay = Replays.TakePending();
        if (replay is null && runtime.Scenes.LoadCount == 0 && _services.Launch.Replay is { } launched)
            replay = new ReplayRequest(launched, ReplayReturn.Home);
        runtime.Layers.Define(LimbLayer, "limb");
        // The doll's limbs are held together by joints; they must not also push each other apart.
        runtime.Physics.IgnoreLayerCollision(LimbLayer, LimbLayer, true);

        var cameraFollow = BuildWorld(runtime);
        SoundControlBuilder.Build(runtime);
        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();
        ArrowBuilder.Build(runtime);

        var canvas = BuildCanvas(runtime, out var root);
        root.Replays = Replays;
        var tutorial = TutorialBuilder.Build(canvas.Transform, runtime);

        // The level flow starts once everything it points at exists; it sleeps until then.
        var levelObject = new SceneObject(runtime, "LevelControl");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelControl>();
        level.datas = levels;
        level.replays = Replays;
        level.playback = replay?.Replay;
        // Back from a replay: the result screen it was watched from shows again.
        level.returning = replay is null ? Replays.TakeReturning() : null;
        level.Tutorial = tutorial;
        level.CameraFollow = cameraFollow;

        // The level screen goes first so that every popup draws over it.
        LevelHud.Build(canvas.Transform, root, level, tutorial);
        if (replay is not null) ReplayViewBuilder.Build(canvas.Transform, level, cameraFollow, replay);
        PopupScreens.Build(canvas.Transform, root);
        OutfitScreens.Build(runtime, canvas.Transform, root);
        HudScreens.Build(canvas.Transform, root, _services);
        new SceneObject(runtime, "SaveNotice").AddComponent<SaveNotice>();

        levelObject.SetActive(true);
        ServiceSceneParts.Build(runtime, _services);
        AdSceneParts.Build(runtime, _services);
        _services.Launch.SceneBuilt(runtime, levels);
        if (replay is null && Replays.OpenAfterLoad is { } screen)
        {
            Replays.OpenAfterLoad = null;
            new SceneObject(runtime, "ScreenOpener").AddComponent(new ScreenOpener { ScreenName = screen });
        }
    }

    private static CameraFollow BuildWorld(Runtime runtime)
    {
        var cameraObject = new SceneObject(runtime, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.SkyTop = Palette.SkyTop;
        camera.SkyHorizon = Palette.SkyHorizon;
        cameraObject.Transform.Position = new Vector3(6, 9, 8);
        cameraObject.Transform.LookAt(new Vector3(0, 4, -4));
        var follow = cameraObject.AddComponent<CameraFollow>();

        var lightObject = new SceneObject(runtime, "Sun");
        lightObject.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.4f, -1f, -0.55f));
        lightObject.AddComponent<Light>();
        return follow;
    }

    private SceneObject BuildCanvas(Runtime runtime, out UIController root)
    {
        var canvas = new SceneObject(runtime, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvas.AddComponent<ScreenStack>();
        root = canvas.AddComponent(new UIController(_services.Analytics));
        scaler.MatchWidthOrHeight = root.CanvasMatchWeight;
        return canvas;
    }
}
