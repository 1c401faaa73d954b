using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// Runs the game in a native window: opens it, builds the runtime, and each frame advances the
/// runtime and draws the 3D view and the UI. The view uses the window's real aspect with a
/// vertical field of view, so a portrait window shows the scene unstretched at any size.
/// </summary>
public sealed class WindowHost
{
    public const string NoDisplayMessage = "no display: run under xvfb-run -a or on a desktop";

    private readonly WindowHostOptions _options;
    private readonly Log _log;

    public WindowHost(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _log = options.Log ?? new Log().AddSink(new StderrLogSink());
    }

    /// <summary>Mean milliseconds per frame (runtime frame plus drawing) of the last run.</summary>
    public double AverageFrameMilliseconds { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Managed bytes allocated per frame after the first <see cref="WarmupFrames"/>, on the loop's thread.</summary>
    public double AllocatedBytesPerFrame { get; private set; }

    private const int WarmupFrames = 10;

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        bool screenshotMode = _options.ScreenshotPath is not null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Fixed-step screenshot runs should not wait for the display's refresh.
        if (!screenshotMode) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        SetExitKey(KeyboardKey.Null);

        ManualClock? manual = screenshotMode ? new ManualClock() : null;
        Runtime? runtime = null;
        SceneRenderer? renderer = null;
        UiPainter? ui = null;
        RenderTargetPass? targets = null;
        try
        {
            renderer = new SceneRenderer();
            ui = new UiPainter(_options.AssetsFolder, _log);
            ui.Targets = targets = new RenderTargetPass();
            runtime = new Runtime(new RuntimeOptions
            {
                Clock = manual ?? (IClock)new RealClock(),
                Store = _options.Store,
                Audio = RaylibAudioDevice.Open(_log),
                InputSource = _options.InputFilter is { } filter ? filter(new RaylibInputSource()) : new RaylibInputSource(),
                SceneBuilder = _options.SceneBuilder,
                Log = _log,
                Seed = _options.Seed,
                ScreenWidth = GetScreenWidth(),
                ScreenHeight = GetScreenHeight(),
                DataFolder = _options.DataFolder,
            });
            runtime.Scenes.LoadNow(0);
            return Loop(runtime, renderer, targets, ui, manual);
        }
        catch (Exception e)
        {
            _log.Exception(e, "the window host stopped");
            return 2;
        }
        finally
        {
            targets?.Dispose();
            ui?.Dispose();
            renderer?.Dispose();
            runtime?.Dispose();
            CloseWindow();
        }
    }

    private int Loop(Runtime runtime, SceneRenderer renderer, RenderTargetPass targets, UiPainter ui, ManualClock? manual)
    {
        long ticks = 0;
        long allocatedBefore = 0;
        int frames = 0;
        bool wasMinimised = false;
        bool wasFocused = true;
        while (!WindowShouldClose() && !runtime.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            // The first frames load and warm caches; steady-state allocation is what matters.
            if (frames == WarmupFrames) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());
            if (manual is null)
            {
                HandleHostKeys();
                // An unfocused or minimised window is the desktop's app-in-background.
                bool minimised = IsWindowMinimized();
                bool focused = IsWindowFocused() && !minimised;
                if (focused != wasFocused) { runtime.SetFocused(focused); wasFocused = focused; }
                if (minimised != wasMinimised) { runtime.SetPaused(minimised); wasMinimised = minimised; }
            }
            else
            {
                manual.Advance(1.0 / 60.0);
            }

            runtime.Frame();

            BeginDrawing();
            targets.Draw(runtime, renderer);
            renderer.Draw(runtime, GetRenderWidth(), GetRenderHeight());
            ui.Draw(runtime);
            if (_options.Caption is { Length: > 0 } caption) DrawCaption(caption);
            frames++;
            bool last = manual is not null && frames >= Math.Max(1, _options.Frames);
            if (last)
            {
                Rlgl.DrawRenderBatchActive();
                SavePng(_options.ScreenshotPath!);
            }
            EndDrawing();
            ticks += Stopwatch.GetTimestamp() - start;
            if (last) break;
        }
        FramesRun = frames;
        AllocatedBytesPerFrame = frames > WarmupFrames ? (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)(frames - WarmupFrames) : 0;
        AverageFrameMilliseconds = frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
        if (_options.ReportFrameTime) _log.Info($"average frame {AverageFrameMilliseconds:F2} ms over {frames} frames, {AllocatedBytesPerFrame:F0} bytes allocated per frame");
        return 0;
    }

    private void HandleHostKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        if (IsKeyPressed(KeyboardKey.F12))
        {
            var folder = _options.DataFolder ?? Environment.CurrentDirectory;
            // The file name is for the player to read; wall-clock time is right here.
            var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            try
            {
                SavePng(path);
                _log.Info($"screenshot saved to {path}");
            }
            catch (Exception e) { _log.Exception(e, "screenshot failed"); }
        }
    }

    /// <summary>Saves what has been drawn so far this frame, at exactly this path.</summary>
    private static void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full)) throw new IOException($"could not write {full}");
        }
        finally { UnloadImage(image); }
    }

    private static void DrawCaption(string caption)
    {
        int size = Math.Max(20, GetScreenHeight() / 24);
        int w = MeasureText(caption, size);
        DrawText(caption, (GetScreenWidth() - w) / 2, size, size, Color.FromHex("#2B2D42").ToRl());
    }
}
