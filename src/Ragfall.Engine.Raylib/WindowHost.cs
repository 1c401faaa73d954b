using System.Diagnostics;
using System.Globalization;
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

    /// <summary>The engine's own store key for whether the frame-time readout (F3) is showing.</summary>
    public const string FrameStatsKey = "engine.frame_stats_visible";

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

    /// <summary>The last line the F12 capture put on screen (where the file went, or why it failed); null before any.</summary>
    public string? LastNotice { get; private set; }

    private const int WarmupFrames = 10;

    /// <summary>Runs until the window closes or the game quits; returns the process exit code (1 when it could not run or stopped on an error).</summary>
    public int Run()
    {
        bool screenshotMode = _options.ScreenshotPath is not null;
        if (!HasDisplay(out var probe))
        {
            _log.Error("window: " + NoDisplayMessage);
            return 1;
        }

        LibraryHooks.Install(_log);
        // The sound device is looked for while the window opens: probing it can take a while on a
        // machine without sound, and nothing on screen needs it.
        var audio = Task.Run(() => RaylibAudioDevice.Open(_log));
        bool audioTaken = false;
        try
        {
            var flags = ConfigFlags.ResizableWindow;
            // Fixed-step screenshot runs should not wait for the display's refresh.
            if (!screenshotMode) flags |= ConfigFlags.VSyncHint;
            if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            InitWindow(_options.Width, _options.Height, _options.Title);
            probe?.Dispose();
            probe = null;
            if (!IsWindowReady())
            {
                _log.Error("window: " + NoDisplayMessage);
                return 1;
            }
            SetExitKey(KeyboardKey.Null);
            audioTaken = true;
            return RunInWindow(screenshotMode, audio);
        }
        finally
        {
            // Without a window the runtime never took the device, so it is closed here.
            if (!audioTaken) CloseUntaken(audio);
            probe?.Dispose();
            if (IsWindowReady()) CloseWindow();
            LibraryHooks.Uninstall();
        }
    }

    private void CloseUntaken(Task<IAudioDevice> audio)
    {
        try { audio.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) { _log.Exception(e, "audio: the sound device could not be closed"); }
    }

    /// <summary>Whether there is a display to open a window on; an X display is left connected in <paramref name="probe"/> until the window is open.</summary>
    private static bool HasDisplay(out X11Display? probe)
    {
        probe = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // A display that is named but not there crashes the window library: ask the X server first.
        return X11Display.TryOpen(display, out probe);
    }

    private int RunInWindow(bool screenshotMode, Task<IAudioDevice> audio)
    {
        ManualClock? manual = screenshotMode ? new ManualClock() : null;
        Runtime? runtime = null;
        SceneRenderer? renderer = null;
        UiPainter? ui = null;
        RenderTargetPass? targets = null;
        try
        {
            renderer = new SceneRenderer(_log);
            ui = new UiPainter(_options.AssetsFolder, _log);
            ui.Targets = targets = new RenderTargetPass { Fresh = renderer.Fresh };
            runtime = new Runtime(new RuntimeOptions
            {
                Clock = manual ?? (IClock)new RealClock(),
                Store = _options.Store,
                Audio = audio.GetAwaiter().GetResult(),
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
            return 1;
        }
        finally
        {
            if (runtime is null) CloseUntaken(audio);
            targets?.Dispose();
            ui?.Dispose();
            renderer?.Dispose();
            runtime?.Dispose();
        }
    }

    private int Loop(Runtime runtime, SceneRenderer renderer, RenderTargetPass targets, UiPainter ui, ManualClock? manual)
    {
        long ticks = 0;
        long allocatedBefore = 0;
        int frames = 0;
        bool wasMinimised = false;
        bool wasFocused = true;
        bool screenshotMode = manual is not null;
        int result = 0;
        int frameTarget = Math.Max(1, _options.Frames);
        var stats = new FrameStats(screenshotMode && _options.FrameStats ? frameTarget : 0);
        var overlay = new HostOverlay(ui.Fonts)
        {
            // Screenshots are compared with each other, so they never carry the changing figures.
            ShowStats = !screenshotMode && runtime.Store.GetInt(FrameStatsKey, 0) == 1,
        };
        while (!WindowShouldClose() && !runtime.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            // The first frames load and warm caches; steady-state allocation is what matters.
            if (frames == WarmupFrames) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.Screen.Resize(GetScreenWidth(), GetScreenHeight());
            bool capture = false;
            if (manual is null)
            {
                capture = HandleHostKeys(runtime, overlay);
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
            long logicEnd = Stopwatch.GetTimestamp();

            // Under an opaque full-window screen (the launch's loading overlay, a video ad) the 3D view does not show.
            bool covered = ui.Prepare(runtime);
            BeginDrawing();
            targets.Draw(runtime, renderer);
            if (covered) renderer.DrawCovered(runtime, GetRenderWidth(), GetRenderHeight(), firstFrame: frames == 0);
            else renderer.Draw(runtime, GetRenderWidth(), GetRenderHeight(), ui.OpaqueRects);
            ui.Draw(runtime);
            if (_options.Caption is { Length: > 0 } caption) DrawCaption(caption);
            frames++;
            bool last = screenshotMode && frames >= frameTarget;
            long saveTicks = 0;
            if (last || capture)
            {
                // The picture is what the player sees, without the host's own readout and notices.
                long saveStart = Stopwatch.GetTimestamp();
                Rlgl.DrawRenderBatchActive();
                if (last && !SaveScreenshot(_options.ScreenshotPath!)) result = 1;
                if (capture) SaveCapture(overlay);
                saveTicks = Stopwatch.GetTimestamp() - saveStart;
            }
            overlay.Draw(stats, GetTime(), GetScreenWidth(), GetScreenHeight());
            EndDrawing();
            long end = Stopwatch.GetTimestamp();
            ticks += end - start - saveTicks;
            stats.Record(Ms(end - start - saveTicks), Ms(logicEnd - start), Ms(end - logicEnd - saveTicks), renderer.TakeDrawCalls() + ui.DrawCalls);
            if (last) break;
        }

        // Closing the window is the player quitting: the game hears it before anything is torn down.
        runtime.Quit();
        FramesRun = frames;
        AllocatedBytesPerFrame = frames > WarmupFrames ? (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)(frames - WarmupFrames) : 0;
        AverageFrameMilliseconds = frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
        if (_options.ReportFrameTime) _log.Info($"average frame {AverageFrameMilliseconds:F2} ms over {frames} frames, {AllocatedBytesPerFrame:F0} bytes allocated per frame");
        if (screenshotMode && _options.FrameStats) Console.Out.WriteLine(stats.Summary());
        return result;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Host keys: F3 readout, F11 fullscreen, F12 capture. Returns whether to capture this frame.</summary>
    private bool HandleHostKeys(Runtime runtime, HostOverlay overlay)
    {
        if (IsKeyPressed(KeyboardKey.F3))
        {
            overlay.ShowStats = !overlay.ShowStats;
            runtime.Store.SetInt(FrameStatsKey, overlay.ShowStats ? 1 : 0);
        }
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        return IsKeyPressed(KeyboardKey.F12);
    }

    /// <summary>The player's F12: a dated file in the data folder, and a notice naming it.</summary>
    private void SaveCapture(HostOverlay overlay)
    {
        string folder = _options.DataFolder ?? Environment.CurrentDirectory;
        string path = "";
        try
        {
            Directory.CreateDirectory(folder);
            // The file name is for the player to read; wall-clock time is right here.
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            path = Path.Combine(folder, $"screenshot-{stamp}.png");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"screenshot-{stamp}-{n}.png");
            WritePng(path);
            _log.Info($"screenshot saved to {path}");
            LastNotice = $"Screenshot saved: {Path.GetFileName(path)}";
            overlay.ShowNotice(LastNotice, failed: false, GetTime());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"screenshot: cannot write {(path.Length > 0 ? path : folder)}: {e.Message}");
            LastNotice = "Screenshot could not be saved";
            overlay.ShowNotice(LastNotice, failed: true, GetTime());
        }
    }

    /// <summary>The --screenshot file, at exactly its path; a folder that is not there is an error, not created.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            WritePng(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"screenshot: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG at exactly this path.</summary>
    private static unsafe void WritePng(string path)
    {
        var image = LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8) throw new IOException("the picture could not be read from the window");
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            PngWriter.Write(file, pixels, image.Width, image.Height);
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
