using BenchmarkDotNet.Running;

// The cold-start benchmark's baseline: a bare window that clears, draws one line and closes.
if (args is ["bare-window"])
{
    Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    Raylib_cs.Raylib.InitWindow(540, 960, "bare");
    if (!Raylib_cs.Raylib.IsWindowReady()) return 1;
    Raylib_cs.Raylib.BeginDrawing();
    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
    Raylib_cs.Raylib.DrawText("bare", 20, 20, 30, Raylib_cs.Color.Black);
    Raylib_cs.Raylib.EndDrawing();
    Raylib_cs.Raylib.CloseWindow();
    return 0;
}

// A picture of the frame benchmark's reference scene after 120 frames, to set beside the anchor's.
if (args is ["reference-shot", var shotPath])
{
    using var scene = Ragfall.Bench.ReferenceScene.InNewWindow(warmUpFrames: 119);
    scene.DrawFrame(shotPath);
    return 0;
}

// The garbage benchmark's frames counted one by one on the frame's thread, the diagnoser's figure
// beside them being the whole process's: frame-garbage [levels...].
if (args is ["frame-garbage", .. var levelArgs])
{
    var levels = levelArgs.Length > 0 ? levelArgs.Select(int.Parse).ToArray() : [1, 3, 4, 6, 7, 8, 10, 12, 21];
    foreach (int level in levels)
    {
        var bench = new Ragfall.Bench.LevelFrameAllocBenchmark { Level = level };
        bench.CountFrames(); // the first play of a level in a process warms its code up
        var (thread, allocating, largest, process) = bench.CountFrames();
        bench.Cleanup();
        int frames = Ragfall.Bench.LevelFrameAllocBenchmark.Frames;
        Console.WriteLine($"level {level}: frame thread {thread / (double)frames:0.0} B/frame, {allocating} of {frames} frames allocating, largest {largest} B; whole process {process / (double)frames:0.0} B/frame");
    }
    return 0;
}

// The window benchmarks run one process after another on one display; a virtual display resets
// whenever its last client leaves, so this process stays connected to keep it up between them.
using var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name
    && Ragfall.Engine.Raylib.X11Display.TryOpen(name, out var connection) ? connection : null;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
