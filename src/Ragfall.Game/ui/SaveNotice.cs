using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Tells the player, with the game's notice in the failure colour, when progress is not being
/// saved: once at start-up when the store cannot save at all, and once for each stretch of time in
/// which changes wait too long to reach the disk (with a success notice when they finally do). The
/// store logs each case itself, once; this only shows it. A store that keeps nothing by design
/// (one in memory, the copy the made-up result screens play on) says nothing.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    // Short enough to show at a readable size on the notice's one line; the log says more.
    public const string OtherCopyText = "Game open twice: progress not saved";
    public const string ReadOnlyText = "Read-only save: progress not saved";
    public const string LockedText = "Save file busy: progress not saved";
    public const string UnavailableText = "Progress will not be saved";
    public const string WriteFailedText = "Progress is not being saved";
    public const string SavedAgainText = "Progress saved again";

    private ISaveStatus? _status;
    private Action<StoreWriteFailure>? _onWriteFailed;
    private Action? _showWriteFailed;
    private int _failuresPosted;
    private bool _failureShown;

    /// <summary>The notice shown for a store that cannot save, chosen by why.</summary>
    public static string TextFor(SaveBlocker blocker) => blocker switch
    {
        SaveBlocker.None => throw new ArgumentOutOfRangeException(nameof(blocker), blocker, "a store that saves needs no notice"),
        SaveBlocker.OtherCopyRunning => OtherCopyText,
        SaveBlocker.ReadOnlyFile or SaveBlocker.ReadOnlyFolder => ReadOnlyText,
        SaveBlocker.Locked => LockedText,
        _ => UnavailableText,
    };

    protected override void Start()
    {
        _status = Runtime.Store as ISaveStatus;
        if (_status is null) return;
        if (!_status.CanSave)
        {
            Show(TextFor(_status.Blocker), success: false);
            return;
        }

        // The store raises this on its writer thread; the notice is shown on the main thread.
        _showWriteFailed = ShowWriteFailed;
        _onWriteFailed = _ =>
        {
            if (Interlocked.Exchange(ref _failuresPosted, 1) == 0) Runtime.Dispatcher.Post(_showWriteFailed);
        };
        _status.WriteFailed += _onWriteFailed;
        // A failure that began before the scene was built has already been raised.
        if (_status.WriteFailure is not null) _onWriteFailed(_status.WriteFailure);
    }

    protected override void Update()
    {
        // The episode ends when the waiting changes are saved; the next failure is a new one.
        if (!_failureShown || _status!.WriteFailure is not null) return;
        _failureShown = false;
        Volatile.Write(ref _failuresPosted, 0);
        Show(SavedAgainText, success: true);
    }

    protected override void OnDestroy()
    {
        if (_status is not null && _onWriteFailed is not null) _status.WriteFailed -= _onWriteFailed;
    }

    private void ShowWriteFailed()
    {
        if (IsDestroyed) return;
        _failureShown = true;
        Show(WriteFailedText, success: false);
    }

    private static void Show(string text, bool success)
    {
        // Without the notice (a scene built without the HUD) the store's own log line is all there is.
        UIController.instace?.NotiPopup?.ShowNoti(text, success);
    }
}
