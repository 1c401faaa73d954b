/*
 * Runs one level of the game on a hand-driven clock and scripted input, so a caller decides how
 * many frames pass and what the pointer does. The constructor opens the window if needed, sets the
 * starting level, wires the runtime to in-memory storage and loads scene 0. After that, Frame
 * advances time, updates the game and then draws it, while Push plays a full-power strike through
 * the same frames. Dispose ends the use of the object and closes the window.
 */
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Ragfall.Engine;
using Ragfall.Engine.Raylib;
using Ragfall.Game;
using static Raylib_cs.Raylib;

namespace Ragfall.Bench;

/// <summary>
/// A level of the game in a 540x960 window without vsync, drawn each frame as the window host
/// draws it: the runtime's frame, render targets, the 3D view, the UI. Needs a display.
/// </summary>
internal sealed class WindowedLevel : IDisposable
{
    /// <summary>
    /// Game time moves by this step per frame however long drawing takes, so 30 frames are half a
    /// second of play.
    /// </summary>
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly ManualClock _clock = new();
    private readonly SceneRenderer _renderer;
    private readonly UiPainter _ui;
    private readonly RenderTargetPass _targets = new();
    private readonly ScriptedInput _input = new();

    public WindowedLevel(int level)
    {
        if (!IsWindowReady())
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(540, 960, "bench");
            if (!IsWindowReady()) throw new InvalidOperationException("no window: run the window benchmarks under xvfb-run -a");
        }
        // Statics outlive a Runtime, so the reset comes before level_select is set below. The type
        // is looked up by name, and renaming it or its Reset method breaks this only at run time.
        typeof(LevelControl).Assembly.GetType("Ragfall.Game.GameStatics", throwOnError: true)!
            .GetMethod("Reset", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(null, null);
        // Levels count from 1 for the caller but from 0 here: level 6 is stored as 5.
        UIController.level_select = level - 1;
        var store = new MemoryStore();
        store.SetInt("level_unlock", level - 1);
        var log = new Log { MinimumLevel = LogLevel.Warning };
        _renderer = new SceneRenderer(log);
        _ui = new UiPainter(Path.Combine(AppContext.BaseDirectory, "assets"), log) { Targets = _targets };
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Store = store,
            InputSource = _input,
            SceneBuilder = new GameSceneBuilder(GameServices.Recording()),
            Log = log,
            Seed = 7,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }

    public void Frame()
    {
        _clock.Advance(FrameSeconds);
        Runtime.Frame();
        // Prepare runs after the update and before BeginDrawing; its result picks which of the two
        // scene draws is used.
        bool covered = _ui.Prepare(Runtime);
        BeginDrawing();
        _targets.Draw(Runtime, _renderer);
        if (covered) _renderer.DrawCovered(Runtime, GetRenderWidth(), GetRenderHeight(), firstFrame: false);
        else _renderer.Draw(Runtime, GetRenderWidth(), GetRenderHeight(), _ui.OpaqueRects);
        _ui.Draw(Runtime);
        EndDrawing();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Aims at the torso and pushes at full power, as a player would, then lets the strike land.</summary>
    public void Push()
    {
        var level = Runtime.FindObjectOfType<LevelControl>() ?? throw new InvalidOperationException("no level flow");
        var body = Runtime.FindObjectOfType<BodyControl>() ?? throw new InvalidOperationException("no doll");
        var torso = body.limbs.Find(l => l.limbType == limbType.body) ?? throw new InvalidOperationException("no torso");
        var screen = Camera.Main(Runtime)!.WorldToScreenPoint(torso.Transform.Position);
        _input.MoveTo(new Vector2(screen.X, screen.Y));
        _input.Press();
        // This frame lets the game see the press before the release; the 24 after it give 0.4 s of
        // game time.
        Frame();
        _input.Release();
        Frames(24);
        if (level.iforce_fill is { } gauge)
        {
            // Turned off first so that a running animation cannot overwrite the full gauge.
            if (gauge.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            gauge.FillAmount = 1f;
        }
        if (level.Tutorial is { } tutorial) tutorial.PushDoll(); else body.Push();
        if (!BodyControl.pushed) throw new InvalidOperationException("the push did not aim at the doll");
        Frames(30);
    }

    public void Dispose()
    {
        // The drawing resources go before CloseWindow, which destroys the graphics context they
        // belong to.
        _targets.Dispose();
        _ui.Dispose();
        _renderer.Dispose();
        Runtime.Dispose();
        CloseWindow();
    }
}
