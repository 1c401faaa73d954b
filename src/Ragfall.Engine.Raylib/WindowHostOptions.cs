namespace Ragfall.Engine.Raylib;

/// <summary>How the window host opens its window and wires the runtime.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; init; } = "Ragfall";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public required ISceneBuilder SceneBuilder { get; init; }
    public IKeyValueStore? Store { get; init; }
    public Log? Log { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>The player's data folder; F12 screenshots land here.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder holding fonts and other assets.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Multisample anti-aliasing; costly under software GL.</summary>
    public bool Msaa { get; init; }

    /// <summary>When set, run <see cref="Frames"/> frames of a fixed 1/60 s, save a PNG here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 30;

    /// <summary>A line of text drawn at the top of the view by the host itself, for demos and checks.</summary>
    public string? Caption { get; init; }

    /// <summary>With <see cref="ScreenshotPath"/>: print the frame count and the median and p90 frame time on exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Wraps the window's input before the runtime reads it (the autoplay bot sits here).</summary>
    public Func<IInputSource, IInputSource>? InputFilter { get; init; }

    /// <summary>Write the average time per drawn frame to the log when the host stops.</summary>
    public bool ReportFrameTime { get; init; }
}
