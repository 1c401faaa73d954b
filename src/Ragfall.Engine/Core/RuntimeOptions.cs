namespace Ragfall.Engine;

/// <summary>How a runtime is wired: its clock, store, audio, input, scene builder and screen.</summary>
public sealed class RuntimeOptions
{
    public IClock? Clock { get; init; }
    public IKeyValueStore? Store { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IInputSource? InputSource { get; init; }
    public ISceneBuilder? SceneBuilder { get; init; }
    public Log? Log { get; init; }
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>The player's data folder (store, log, screenshots); null keeps nothing on disk.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Throw a component hook's error out of the frame instead of logging it and going on.</summary>
    public bool RethrowHookErrors { get; init; }
}
