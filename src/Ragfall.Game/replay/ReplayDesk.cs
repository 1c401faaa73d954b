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

    /// <summary>The level flow reports a push the player made, once the level is decided; the level's best replay is kept.</summary>
    public void Recorded(Runtime runtime, PushReplay push, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(push);
        ArgumentNullException.ThrowIfNull(level);
        LastPush = push;
        BestReplays.Offer(runtime.Store, runtime.Log, push, level);
    }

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
