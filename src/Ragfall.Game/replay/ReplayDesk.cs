using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The game's replays across scene loads: the last push the player made, which the result screens
/// watch again and save, and the replay asked for, which the next scene load plays instead of the
/// player's level. The scene builder owns one for the whole run; no scene object outlives a load.
/// </summary>
public sealed class ReplayDesk
{
    /// <summary>The push of the last level the player decided in this run, with its score; null before one.</summary>
    public PushReplay? LastPush { get; private set; }

    /// <summary>The replay the next scene load plays; null for an ordinary scene.</summary>
    public ReplayRequest? Pending { get; private set; }

    /// <summary>The replay speed last picked (see <see cref="ReplayView.ScaleOf"/>), kept when a replay starts over.</summary>
    public int Speed { get; set; } = ReplayView.NormalSpeed;

    /// <summary>The replay just left for its result screen: the next scene load shows that screen again, paying nothing twice; null for none.</summary>
    public ReplayRequest? Returning { get; private set; }

    /// <summary>Asks the next scene load to show the result screen <paramref name="request"/> was watched from.</summary>
    public void Return(ReplayRequest request) => Returning = request ?? throw new ArgumentNullException(nameof(request));

    /// <summary>The result screen to show again, now taken.</summary>
    public ReplayRequest? TakeReturning()
    {
        var request = Returning;
        Returning = null;
        return request;
    }

    /// <summary>The screen the next ordinary scene opens on its first frame (a replay left for the level select); null for none.</summary>
    public string? OpenAfterLoad { get; set; }

    private readonly BestReplayWriter _bests = new();

    // The loaded level's kept best push (its level and score), read as the level loads, so the
    // frame that decides it reads nothing; null when none is kept that a push must beat.
    private (int Level, int Score)? _kept;
    private int _keptKnownFor;

    /// <summary>How long a store read of a best replay waits for one still being written.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(2);

    /// <summary>The level flow loads level <paramref name="level"/>: the score its kept best push has is read now.</summary>
    public void LevelLoading(Runtime runtime, int level, LevelData data)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(data);
        Flush();
        _kept = BestReplays.Get(runtime.Store, runtime.Log, level, data.FileHash, out _) is { } best ? (level, best.Score) : null;
        _keptKnownFor = level;
    }

    /// <summary>
    /// The level flow reports a push the player made, once the level is decided. When it beats the
    /// level's best, it is kept as the level's best replay: written out on a pool thread and put in
    /// the store on the main thread a frame or so later (<see cref="Flush"/> does it at once).
    /// </summary>
    public void Recorded(Runtime runtime, PushReplay push, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(push);
        ArgumentNullException.ThrowIfNull(level);
        LastPush = push;
        if (_keptKnownFor != push.Level)
        {
            // A level the desk was not told of (a tool deciding one by hand): read and written at once.
            BestReplays.Offer(runtime.Store, runtime.Log, push, level);
            return;
        }
        if (!BestReplays.Keepable(runtime.Log, push, level)) return;
        if (_kept is { } kept && kept.Score >= push.Score) return;
        _bests.Keep(runtime, push, _kept?.Score);
        _kept = (push.Level, push.Score);
    }

    /// <summary>Puts the best replays still being written in the store now (waiting up to <see cref="WriteWait"/>), so a read sees them.</summary>
    public void Flush() => _bests.Flush(WriteWait);

    /// <summary>Asks the next scene load to play <paramref name="request"/>.</summary>
    public void Request(ReplayRequest request) => Pending = request ?? throw new ArgumentNullException(nameof(request));

    /// <summary>The replay asked for, now taken: the scene being built plays it.</summary>
    public ReplayRequest? TakePending()
    {
        var request = Pending;
        Pending = null;
        return request;
    }
}
