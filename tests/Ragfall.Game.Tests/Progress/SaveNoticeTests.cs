/*
 * Tests how the player learns that progress isn't being saved. A blocker known at start-up is told
 * once with a text for its cause, while a failure raised later by the store's writer thread is
 * told on the next frame. StatusStore plays both kinds in memory, and one test opens two real
 * SqliteStore instances on the same file. The tests read the shared notice popup and run past
 * NotiPopup.ShowSeconds to see it close.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public sealed class SaveNoticeTests
{
    /// <summary>
    /// Both read-only causes share one text. The row for None expects silence, which its null
    /// stands for.
    /// </summary>
    [Theory]
    [InlineData(SaveBlocker.OtherCopyRunning, SaveNotice.OtherCopyText)]
    [InlineData(SaveBlocker.ReadOnlyFile, SaveNotice.ReadOnlyText)]
    [InlineData(SaveBlocker.ReadOnlyFolder, SaveNotice.ReadOnlyText)]
    [InlineData(SaveBlocker.Locked, SaveNotice.LockedText)]
    [InlineData(SaveBlocker.Unavailable, SaveNotice.UnavailableText)]
    [InlineData(SaveBlocker.None, null)]
    public void A_store_that_cannot_save_is_told_once_at_start_up_by_cause(SaveBlocker blocker, string? expected)
    {
        using var game = TestGame.Start(store: new StatusStore { Blocker = blocker });
        game.RunFrames(2);
        var notice = UIController.instace!.NotiPopup!;

        if (expected is null)
        {
            Assert.False(notice.SceneObject.ActiveSelf);
            return;
        }
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal((expected, Palette.Failure), (notice.txtNoti!.Text, notice.txtNoti.Color));
        // The extra seconds leave time for a repeated notice to appear; the popup must be closed
        // at the end.
        game.RunSeconds(NotiPopup.ShowSeconds + 3);
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_shows_the_notice_and_the_reason_is_logged_once()
    {
        string folder = Directory.CreateTempSubdirectory("ragfall-save-notice-").FullName;
        try
        {
            var sink = new MemoryLogSink();
            using var log = new Log().AddSink(sink);
            string path = Path.Combine(folder, SqliteStore.FileName);
            using var first = SqliteStore.Open(path, log);
            // The order decides the roles: the first store holds the file, so the second finds
            // another copy running and is the one given to the game.
            using var second = SqliteStore.Open(path, log);

            using var game = TestGame.Start(store: second);
            game.RunSeconds(1);

            Assert.Equal(SaveNotice.OtherCopyText, UIController.instace!.NotiPopup!.txtNoti!.Text);
            // Opening the store and starting the game share this log, so together they may write
            // the reason only once.
            Assert.Single(sink.Lines, l => l.Line.Contains("will not be saved", StringComparison.Ordinal));
        }
        finally
        {
            // The using declarations inside the try block are disposed before this runs, in
            // reverse order, so both stores have closed the file when the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_write_failure_from_the_writer_thread_is_shown_once_per_episode_and_its_end_is_told_too()
    {
        var store = new StatusStore();
        using var game = TestGame.Start(store: store);
        game.RunFrames(2);
        var notice = UIController.instace!.NotiPopup!;
        Assert.False(notice.SceneObject.ActiveSelf);

        // Two failures before the next frame belong to one episode. They must lead to one notice,
        // which is gone for good once its time is over.
        store.FailOnAnotherThread();
        store.FailOnAnotherThread();
        game.RunFrames(1);
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal((SaveNotice.WriteFailedText, Palette.Failure), (notice.txtNoti!.Text, notice.txtNoti.Color));
        game.RunSeconds(NotiPopup.ShowSeconds + 1);
        Assert.False(notice.SceneObject.ActiveSelf);

        // Clearing the property raises no event, so the game can learn of the recovery only by
        // reading WriteFailure during a frame.
        store.WriteFailure = null;
        game.RunFrames(1);
        Assert.Equal((SaveNotice.SavedAgainText, Palette.Success), (notice.txtNoti.Text, notice.txtNoti.Color));
        game.RunSeconds(NotiPopup.ShowSeconds + 1);

        // After a recovery the next failure starts a new episode and must be told again.
        store.FailOnAnotherThread();
        game.RunFrames(1);
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal(SaveNotice.WriteFailedText, notice.txtNoti.Text);
    }

    /// <summary>A store in memory that says what a real one would about saving.</summary>
    private sealed class StatusStore : IKeyValueStore, ISaveStatus
    {
        private readonly MemoryStore _values = new();

        public SaveBlocker Blocker { get; init; }
        /// <summary>
        /// Follows from Blocker alone, so a write failure doesn't change it: the store still counts
        /// as able to save.
        /// </summary>
        public bool CanSave => Blocker == SaveBlocker.None;
        public string? NotSavingReason => CanSave ? null : "a test store";
        public StoreWriteFailure? WriteFailure { get; set; }
        public event Action<StoreWriteFailure>? WriteFailed;

        /// <summary>Raises the failure the way the store's writer does: from its own thread.</summary>
        public void FailOnAnotherThread()
        {
            var failure = new StoreWriteFailure(["coin"], "database is locked");
            // Set before the event, so a handler or a later frame that reads the property finds
            // the failure in place.
            WriteFailure = failure;
            var writer = new Thread(() => WriteFailed?.Invoke(failure));
            writer.Start();
            // Waiting for the thread keeps the test repeatable: the handlers have run, off the
            // game's thread, before the next frame starts.
            writer.Join();
        }

        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
        public void SetString(string key, string value) => _values.SetString(key, value);
        public bool HasKey(string key) => _values.HasKey(key);
        public void DeleteKey(string key) => _values.DeleteKey(key);
    }
}
