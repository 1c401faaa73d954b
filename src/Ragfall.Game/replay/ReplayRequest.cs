namespace Ragfall.Game;

/// <summary>
/// A replay asked for: the push to watch, where leaving it goes back to, and (from the win screen)
/// whether that screen's video bonus had been paid, so the screen comes back as it was left.
/// </summary>
public sealed record ReplayRequest(PushReplay Replay, ReplayReturn Return, bool BonusPaid = false);
