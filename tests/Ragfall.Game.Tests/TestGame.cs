using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

/// <summary>
/// The real game scene in the headless host: <c>using var game = TestGame.Start(); game.RunSeconds(2);</c>.
/// The game's statics are reset first, so tests using it must sit in <see cref="UIRootCollection"/>.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private TestGame(HeadlessHost host, GameServices services)
    {
        Host = host;
        Services = services;
    }

    public HeadlessHost Host { get; }
    public GameServices Services { get; }
    public Runtime Runtime => Host.Runtime;
    public IKeyValueStore Store => Host.Runtime.Store;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;

    /// <summary>Starts the game scene; <paramref name="level"/> (1-based) picks the level to load, <paramref name="levels"/> replaces the shipped list.</summary>
    public static TestGame Start(int? level = null, int seed = 1, IKeyValueStore? store = null, Action<IKeyValueStore>? prepare = null, LevelDatas? levels = null)
    {
        GameStatics.Reset();
        var theStore = store ?? new MemoryStore();
        prepare?.Invoke(theStore);
        if (level is int n) UIController.level_select = n - 1;
        var services = GameServices.Recording();
        var host = new HeadlessHost(new GameSceneBuilder(services, levels), theStore, seed);
        host.Start();
        return new TestGame(host, services);
    }

    public void RunFrames(int frames) => Host.RunFrames(frames);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Presses a UI button by its object's name, as a player's click would.</summary>
    public void Press(string objectName) => Host.ClickUi(objectName);

    /// <summary>
    /// Pushes as a player does: half a second in, clicks a limb's centre on screen, waits for the
    /// gauge, stops it at <paramref name="power"/> and lets the push go. Returns the level.
    /// </summary>
    public LevelControl PushLimb(limbType limb, float power)
    {
        RunSeconds(0.5);
        var level = Runtime.FindObjectOfType<LevelControl>()!;
        var body = Runtime.FindObjectOfType<BodyControl>()!;
        var target = body.limbs.Find(l => l.limbType == limb)!;
        var screen = Camera.Main(Runtime)!.WorldToScreenPoint(target.Transform.Position);
        Host.Input.MoveTo(new System.Numerics.Vector2(screen.X, screen.Y));
        Host.Input.Press();
        RunFrames(1);
        Host.Input.Release();
        RunSeconds(0.4);
        var gauge = level.iforce_fill!;
        gauge.GetComponent<Animator>()!.Enabled = false;
        gauge.FillAmount = power;
        level.Tutorial!.PushDoll();
        Assert.True(BodyControl.pushed, $"the click did not aim at the {limb}");
        return level;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
