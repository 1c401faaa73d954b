using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Plays one push of one level in the headless host, the way a player would: the camera turned
/// by a yaw, a click on the centre of a limb, the gauge at a given reading, the push, then the
/// level running to its end. Used to measure levels and to set their targets.
/// </summary>
public static class LevelSimulator
{
    /// <summary>Longest a level may run after the push before the simulation gives up on it.</summary>
    public const float MaxSecondsAfterPush = 30f;

    private const double FrameSeconds = 1.0 / 60.0;

    public static SimulationResult Run(SimulationRequest request, LevelDatas? levels = null)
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
            return Play(host, request);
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

        int impacts = 0, bones = 0;
        body.Impacted += (_, force, _) =>
        {
            impacts++;
            if (ImpactRules.BreaksBone(ImpactRules.Points(force), body.break_force)) bones++;
        };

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

        int target = level.data?.target ?? 0;
        var status = level.FinishStatus;
        return new SimulationResult(
            request.Level,
            status switch { FinishStatus.win => "win", FinishStatus.lose => "lose", _ => "undecided" },
            level.totalForce,
            target,
            status == FinishStatus.win ? StarRules.ForBalance(level.totalForce, target) : 0,
            MathF.Round(level.time_life, 2),
            bones,
            impacts);
    }
}
