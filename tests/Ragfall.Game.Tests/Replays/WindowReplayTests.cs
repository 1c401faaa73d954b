using Ragfall.Engine;
using Ragfall.Engine.Raylib;

namespace Ragfall.Game.Tests.Replays;

/// <summary>
/// A push played in the real window, on the real clock (frames as long as they come, not the
/// screenshot mode's fixed 1/60 s), saved with F5 from its result screen, verifies headless.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ragfall-window-replay-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private int Run(Func<WindowHostOptions, int> window, params string[] args) =>
        new CommandDispatcher(_stdout, _stderr, window, name => name == "XDG_DATA_HOME" ? Path.Combine(_root, "xdg") : null).Run(args);

    /// <summary>The real window, with the bot's input wrapped so F5 goes down now and then.</summary>
    private static int RealWindowPressingF5(WindowHostOptions o) => new WindowHost(new WindowHostOptions
    {
        Title = o.Title,
        Width = o.Width,
        Height = o.Height,
        SceneBuilder = o.SceneBuilder,
        Store = o.Store,
        Log = o.Log,
        Seed = o.Seed,
        DataFolder = o.DataFolder,
        Frames = o.Frames,
        InputFilter = source => new PressesF5(o.InputFilter is { } bot ? bot(source) : source),
    }).Run();

    /// <summary>
    /// Holds F5 down for two frames in every forty: a player saving from each result screen. Each
    /// frame lasts at least 10 ms, as on a display that waits for its refresh: the virtual display
    /// does not, and a fast machine would play the frames out before the launch screens are done.
    /// </summary>
    private sealed class PressesF5(IInputSource inner) : IInputSource
    {
        private int _frame;

        public void Poll(InputSample sample, Screen screen)
        {
            Thread.Sleep(10);
            inner.Poll(sample, screen);
            if (++_frame % 40 < 2) sample.KeysHeld.Add(Key.F5);
            else sample.KeysHeld.Remove(Key.F5);
        }
    }

    [Fact]
    public void A_push_saved_from_a_real_window_run_verifies_headless()
    {
        string data = Path.Combine(_root, "data");
        Assert.Equal(0, Run(RealWindowPressingF5, "--data-dir", data, "--autoplay", "--frames", "1200", "--level", "12", "--seed", "4"));

        string folder = Path.Combine(data, ReplayActions.FolderName);
        var saved = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Assert.True(saved.Length > 0, "no replay was saved from the window run:\n" + _stderr);

        foreach (string file in saved)
        {
            GameStatics.Reset();
            int code = Run(_ => throw new InvalidOperationException("--verify must not open the window"), "replay", file, "--verify");
            Assert.True(code == 0, $"{Path.GetFileName(file)}: {_stderr}");
        }
        Assert.Contains("reproduced", _stdout.ToString());
    }
}
