namespace Ragfall.Services;

/// <summary>
/// Tells listeners when the game goes to the background and comes back. The game reports the
/// window losing focus or being minimised as background, and regaining focus or being restored as
/// foreground; only changes are passed on.
/// </summary>
public sealed class AppStateNotifier
{
    public AppState State { get; private set; } = AppState.Foreground;

    public event Action<AppState>? StateChanged;

    public void Report(AppState state)
    {
        if (state == State) return;
        State = state;
        StateChanged?.Invoke(state);
    }
}
