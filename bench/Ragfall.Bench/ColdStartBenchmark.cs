using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ragfall.Engine.Raylib;

namespace Ragfall.Bench;

/// <summary>
/// Start to first frame as whole processes, under the same display: the game with a fresh data
/// folder (one frame, a screenshot, exit) against a bare window that clears and draws one line
/// (this program's <c>bare-window</c> mode) as the baseline. Run under xvfb-run -a. The game is
/// the build beside this program, or the executable named by RAGFALL_EXE (the published one).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class ColdStartBenchmark
{
    private X11Display? _display;
    private string _game = "";
    private string _bench = "";

    [GlobalSetup]
    public void Find()
    {
        // A virtual display resets when its last client leaves; holding a connection keeps it up between runs.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !X11Display.TryOpen(display, out _display)) throw new InvalidOperationException("no display: run under xvfb-run -a");
        _game = Environment.GetEnvironmentVariable("RAGFALL_EXE") is { Length: > 0 } published
            ? Path.GetFullPath(published)
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ragfall.exe" : "ragfall");
        _bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Ragfall.Bench.exe" : "Ragfall.Bench");
        if (!File.Exists(_game)) throw new InvalidOperationException($"no game at {_game}");
        if (!File.Exists(_bench)) throw new InvalidOperationException($"no bare window at {_bench}");
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => Run(_bench, "bare-window");

    [Benchmark]
    public void Game()
    {
        var data = Directory.CreateTempSubdirectory("ragfall-cold-");
        try { Run(_game, "--data-dir", data.FullName, "--screenshot", Path.Combine(data.FullName, "s.png"), "--frames", "1"); }
        finally { data.Delete(recursive: true); }
    }

    private static void Run(string exe, params string[] args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{exe} did not start");
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} exited with {p.ExitCode}");
    }

    [GlobalCleanup]
    public void Close() => _display?.Dispose();
}
