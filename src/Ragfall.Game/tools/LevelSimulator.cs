using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Plays one push of one level in the headless host, the way a player would: the camera turned
/// by a yaw, a click on the centre of a limb, the gauge at a given reading, the push, then the
/// level running to its end. Used to measure levels and to set their targets. It also plays a
/// replay headless, through the same scene the window watches it in, to check that it gives the
/// score it recorded.
/// </summary>
public static class LevelSimulator
{
    /// <summary>Longest a level may run after the push before the simulation gives up on it.</summary>
    public const float MaxSecondsAfterPush = 30f;

    private const double FrameSeconds = 1.0 / 60.0;

    public static SimulationResult Run(SimulationRequest request, LevelDatas? levels = null) => Run(request, levels, out _);

    /// <summary>Plays the push, and gives the replay the game recorded of it (null when the level was not decided).</summary>
    public static SimulationResult Run(SimulationRequest request, LevelDatas? levels, out PushReplay? replay)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!float.IsFinite(request.Power) || request.Power is < 0f or > 1f)
            throw new ArgumentOutOfRangeException(nameof(request), request.Power, "the gauge reads 0 to 1");

        GameStatics.Reset();
        try
        {
            var builder = new GameSceneBuilder(GameServices.Recording(), levels);
            int count = builder.Levels.datas.Count;
            if (request.Level < 1 || request.Level > count)
                throw new ArgumentOutOfRangeException(nameof(request), request.Level, $"there are {count} levels");

            UIController.level_select = request.Level - 1;
            using var host = new HeadlessHost(builder, ProgressAt(request.Level), request.Seed, log: new Log { MinimumLevel = LogLevel.Warning });
            host.Start();
            var result = Play(host, request);
            replay = builder.Replays.LastPush;
            return result;
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// Plays a replay headless: the level, outfit and seed it names, its push at its step, then the
    /// level to its end, as the window's replay does. The frames are long while the doll waits for
    /// its push and short after it; the result must not depend on them.
    /// </summary>
    public static SimulationResult Replay(PushReplay replay, LevelDatas? levels = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        GameStatics.Reset();
        try
        {
            var builder = new GameSceneBuilder(GameServices.Recording(), levels);
            int count = builder.Levels.datas.Count;
            if (replay.Level < 1 || replay.Level > count)
                throw new ArgumentOutOfRangeException(nameof(replay), replay.Level, $"the replay is of level {replay.Level} but there are {count} levels");
            builder.Replays.Request(new ReplayRequest(replay, ReplayReturn.Home));
            using var host = new HeadlessHost(builder, ProgressAt(replay.Level), replay.Seed, log: new Log { MinimumLevel = LogLevel.Warning });
            host.Start();
            var runtime = host.Runtime;
            var level = runtime.FindObjectOfType<LevelControl>() ?? throw new InvalidOperationException("the scene has no level flow");
            string? failure = null;
            level.PlaybackFailed += why => failure = why;
            host.RunFrame(FrameSeconds);
            var body = runtime.FindObjectOfType<BodyControl>() ?? throw new InvalidOperationException("the level spawned no body");
            var counts = Count(body);

            // Eight fixed steps a frame until just before the push, then the game's usual frames.
            host.RunUntil(() => failure is not null || level.LevelSteps + 8 >= replay.PushStep, replay.PushStep * 0.02 + 5, 8 * 0.02);
            host.RunUntil(() => failure is not null || level.FinishStatus != FinishStatus.none || level.time_life > MaxSecondsAfterPush,
                MaxSecondsAfterPush + 10, FrameSeconds);
            if (failure is not null) throw new InvalidOperationException($"the replay's push cannot be made: {failure}");
            if (!BodyControl.pushed) throw new InvalidOperationException($"the replay's push did not come at step {replay.PushStep}");
            return ResultOf(level, replay.Level, counts);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// The saved progress of a player who has just reached 1-based level <paramref name="level"/>:
    /// the levels before it are won. The beginner's coaching (close-up, slow motion) then runs only
    /// on the first levels, as it does for a real player, and changes what a push does there.
    /// </summary>
    internal static MemoryStore ProgressAt(int level)
    {
        var store = new MemoryStore();
        store.SetInt("level_unlock", level - 1);
        return store;
    }

    private static SimulationResult Play(HeadlessHost host, SimulationRequest request)
    {
        var runtime = host.Runtime;
        // Let the level load and the camera settle at its distance.
        host.RunSeconds(0.5, FrameSeconds);

        var level = runtime.FindObjectOfType<LevelControl>() ?? throw new InvalidOperationException("the scene has no level flow");
        var body = runtime.FindObjectOfType<BodyControl>() ?? throw new InvalidOperationException("the level spawned no body");
        var follow = runtime.FindObjectOfType<CameraFollow>();
        if (follow is not null && request.Yaw != 0f)
        {
            follow.rotY += request.Yaw;
            host.RunSeconds(1.0, FrameSeconds);
        }

        var limb = body.limbs.Find(l => l.limbType == request.Limb)
            ?? throw new InvalidOperationException($"the body has no {request.Limb}");
        var camera = Camera.Main(runtime) ?? throw new InvalidOperationException("the scene has no camera");
        var screen = camera.WorldToScreenPoint(limb.Transform.Position);
        if (screen.Z <= 0f || screen.X < 0 || screen.Y < 0 || screen.X > runtime.Screen.Width || screen.Y > runtime.Screen.Height)
            throw new InvalidOperationException($"the {request.Limb} is not in view at yaw {request.Yaw}");

        // A click on the limb, then the pause before the aim is taken.
        host.Input.MoveTo(new Vector2(screen.X, screen.Y));
        host.Input.Press();
        host.RunFrame(FrameSeconds);
        host.Input.Release();
        host.RunSeconds(0.4, FrameSeconds);

        var counts = Count(body);

        // Stop the gauge where the player would have caught it.
        if (level.iforce_fill is { } gauge)
        {
            if (gauge.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            gauge.FillAmount = request.Power;
        }
        if (level.Tutorial is { } tutorial) tutorial.PushDoll();
        else body.Push();
        if (!BodyControl.pushed) throw new InvalidOperationException($"the click did not aim at the {request.Limb}");

        host.RunUntil(() => level.FinishStatus != FinishStatus.none || level.time_life > MaxSecondsAfterPush,
            MaxSecondsAfterPush + 5, FrameSeconds);
        return ResultOf(level, request.Level, counts);
    }

    /// <summary>Counts the impacts and the broken bones from now on (read once the level is decided).</summary>
    private sealed class ImpactCounts
    {
        public int Impacts, Bones;
    }

    private static ImpactCounts Count(BodyControl body)
    {
        var counts = new ImpactCounts();
        body.Impacted += (_, force, _) =>
        {
            counts.Impacts++;
            if (ImpactRules.BreaksBone(ImpactRules.Points(force), body.break_force)) counts.Bones++;
        };
        return counts;
    }

    private static SimulationResult ResultOf(LevelControl level, int number, ImpactCounts counts)
    {
        int target = level.data?.target ?? 0;
        var status = level.FinishStatus;
        // Impacts go on counting after the decision; the score is the one the level was decided on.
        int score = level.DecidedScore ?? level.totalForce;
        return new SimulationResult(
            number,
            status switch { FinishStatus.win => "win", FinishStatus.lose => "lose", _ => "undecided" },
            score,
            target,
            status == FinishStatus.win ? StarRules.ForBalance(score, target) : 0,
            MathF.Round(level.time_life, 2),
            counts.Bones,
            counts.Impacts);
    }
}
