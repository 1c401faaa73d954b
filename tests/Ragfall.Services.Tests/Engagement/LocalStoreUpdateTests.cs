/*
 * Tests the local store update service, which reads a manifest file, compares its version with the
 * installed 1.2.0 and runs the immediate update flow. A test writes the manifest, requests the
 * update information, and may pass the result on to StartUpdate. Both calls return an operation
 * that is still pending, and the fixture's clock has to advance past the check delay before its
 * outcome can be read. The outcome is then checked through the operation, the recorded notices and
 * the log.
 */
using System.Diagnostics;
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalStoreUpdateTests
{
    private sealed class RecordingPresenter : IUpdatePresenter
    {
        public List<UpdateNotice> Notices { get; } = new();
        public void ShowUpdateRequired(UpdateNotice notice) => Notices.Add(notice);
    }

    private sealed class Fixture
    {
        /// <summary>
        /// A null manifest means that none is configured. Without a presenter the service has
        /// nothing to draw the update notice with.
        /// </summary>
        public Fixture(string? manifest, bool presenter = true)
        {
            var log = new Log().AddSink(Log);
            Clock = new ServiceClock(log);
            Update = new LocalStoreUpdate(new StoreUpdateSettings { ManifestPath = manifest, CheckSeconds = 0.3 }, new Version(1, 2, 0), Clock, log);
            if (presenter) Update.AttachPresenter(Presenter);
        }

        public MemoryLogSink Log { get; } = new();
        public ServiceClock Clock { get; }
        public LocalStoreUpdate Update { get; }
        public RecordingPresenter Presenter { get; } = new();

        /// <summary>
        /// Expects an operation that was only just started: it must still be pending, which proves
        /// that no answer is given inside the call. The one-second step exceeds the 0.3-second
        /// check delay. Completion itself is not asserted, so callers check the outcome.
        /// </summary>
        public ServiceOperation<AppUpdateInfo> Finished(ServiceOperation<AppUpdateInfo> op)
        {
            Assert.False(op.IsDone);
            Clock.Advance(Clock.Now + 1);
            return op;
        }
    }

    [Fact]
    public void Without_a_manifest_the_information_request_fails_quietly()
    {
        var f = new Fixture(manifest: null);

        var op = f.Finished(f.Update.RequestAppUpdateInfo());

        Assert.True(op.IsDone);
        Assert.False(op.IsSuccessful);
        Assert.True(f.Log.Contains("no update manifest is set", LogLevel.Debug));
        // Having no manifest is an ordinary setup, so nothing above Debug may be logged.
        Assert.DoesNotContain(f.Log.Lines, l => l.Level > LogLevel.Debug);
    }

    [Fact]
    public void A_newer_immediate_version_puts_the_notice_up_and_the_flow_never_ends_on_its_own()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("update.json"), "{\"available_version\": \"1.3.0\", \"immediate\": true, \"notes\": \"New levels.\"}");
        var f = new Fixture(dir.File("update.json"));

        var info = f.Finished(f.Update.RequestAppUpdateInfo()).Result!;
        Assert.Equal((UpdateAvailability.Available, new Version(1, 3, 0), true), (info.Availability, info.AvailableVersion, info.ImmediateAllowed));

        var flow = f.Update.StartUpdate(info, AppUpdateOptions.Immediate(allowAssetPackDeletion: false));
        // Sixty seconds is 200 times the check delay, so a flow still pending here is waiting on
        // the notice and not on the check.
        f.Clock.Advance(f.Clock.Now + 60);

        Assert.False(flow.IsDone);
        // The notice carries the available version first, then the installed one, then the
        // manifest's notes.
        Assert.Equal(new UpdateNotice(new Version(1, 3, 0), new Version(1, 2, 0), "New levels."), Assert.Single(f.Presenter.Notices));
    }

    /// <summary>
    /// Against the installed 1.2.0, the same version and the older 1.1.9 both count as no update.
    /// Version 2.0 is newer, but its manifest leaves out "immediate", which is taken as not
    /// allowed, so it is available and still refused.
    /// </summary>
    [Theory]
    [InlineData("{\"available_version\": \"1.2.0\", \"immediate\": true}", UpdateAvailability.NotAvailable, "no update is available")]
    [InlineData("{\"available_version\": \"1.1.9\", \"immediate\": true}", UpdateAvailability.NotAvailable, "no update is available")]
    [InlineData("{\"available_version\": \"2.0\"}", UpdateAvailability.Available, "this update may not be installed with the immediate flow")]
    public void An_update_the_immediate_flow_cannot_install_is_refused_after_the_check_delay(string manifest, UpdateAvailability availability, string refusal)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("update.json"), manifest);
        var f = new Fixture(dir.File("update.json"));
        var info = f.Finished(f.Update.RequestAppUpdateInfo()).Result!;
        Assert.Equal(availability, info.Availability);

        var flow = f.Finished(f.Update.StartUpdate(info, AppUpdateOptions.Immediate(false)));

        Assert.Equal(refusal, flow.Error);
        Assert.Empty(f.Presenter.Notices);
    }

    [Fact]
    public void A_required_update_the_game_cannot_show_is_a_warning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("update.json"), "{\"available_version\": \"9.0.0\", \"immediate\": true}");
        var f = new Fixture(dir.File("update.json"), presenter: false);
        var info = f.Finished(f.Update.RequestAppUpdateInfo()).Result!;

        // With a presenter this flow would stay pending; without one it ends unsuccessfully and
        // leaves a warning.
        Assert.False(f.Finished(f.Update.StartUpdate(info, AppUpdateOptions.Immediate(false))).IsSuccessful);
        Assert.True(f.Log.Contains("nothing in the game draws the update notice", LogLevel.Warning));
    }

    /// <summary>
    /// "folder", "fifo" and "huge" are not file contents but select what the switch below creates
    /// at the manifest path. Other values are written to the file as they stand.
    /// </summary>
    [Theory]
    [InlineData("not json", "")]
    [InlineData("[\"1.3.0\"]", "must be a JSON object")]
    [InlineData("{\"immediate\": true}", "\"available_version\" must be a version")]
    [InlineData("{\"available_version\": \"soon\"}", "\"available_version\" must be a version")]
    [InlineData("{\"available_version\": \"1.3\", \"immediate\": \"yes\"}", "\"immediate\" must be true or false")]
    [InlineData("", "does not contain any JSON tokens")]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "is a named pipe, not a regular file")]
    [InlineData("huge", "over the 64 KiB")]
    [InlineData("{\"available_version\": \"1.3\", \"available_version\": \"9.0\"}", "the key 'available_version' appears twice")]
    public void A_bad_manifest_fails_the_request_with_a_warning_naming_the_file(string content, string reason)
    {
        if (content == "fifo" && OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = dir.File("update.json");
        switch (content)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                SpecialFiles.MakeFifo(path);
                break;
            // Well-formed JSON with 70,000 characters of notes, more than the 65,536 bytes in 64
            // KiB, so its size is the reason for the refusal.
            case "huge": File.WriteAllText(path, "{\"notes\": \"" + new string('x', 70_000) + "\"}"); break;
            default: File.WriteAllText(path, content); break;
        }
        var f = new Fixture(path);

        // Even an unreadable manifest is reported only after the delay, because the helper
        // requires the operation to start out pending.
        var op = f.Finished(f.Update.RequestAppUpdateInfo());

        Assert.False(op.IsSuccessful);
        // Single also fails on a second warning, so each bad manifest must be reported exactly
        // once, with path and reason in the same line.
        var warning = Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.Contains(path, warning);
        Assert.Contains(reason, warning);
    }
}
