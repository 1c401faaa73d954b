/*
 * Checks how ForceUpdateGame asks the store update service for an update when a scene starts, and
 * what follows from the answer. The fixture writes an optional manifest to a temporary folder,
 * points the service settings at it and attaches a presenter that keeps the notices it is given.
 * Tests then run the scene and judge the outcome by log lines and notices.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class ForceUpdateTests
{
    private sealed class RecordingPresenter : IUpdatePresenter
    {
        public List<UpdateNotice> Notices { get; } = new();
        public void ShowUpdateRequired(UpdateNotice notice) => Notices.Add(notice);
    }

    private sealed class Fixture : IDisposable
    {
        private readonly TempDataFolder _folder = new();

        /// <summary>
        /// A null manifest writes no file and leaves the path null, which the service reports as no
        /// manifest being set.
        /// </summary>
        public Fixture(string? manifest)
        {
            string? path = null;
            if (manifest is not null)
            {
                path = System.IO.Path.Combine(_folder.Path, "update.json");
                File.WriteAllText(path, manifest);
            }
            Scene = new ServiceScene((scene, runtime) =>
            {
                // The presenter is attached before the component that asks for the update is
                // created, so a required update has somewhere to show its notice.
                scene.Services.StoreUpdate.AttachPresenter(Presenter);
                new SceneObject(runtime, "ForceUpdateGame").AddComponent(new ForceUpdateGame(scene.Services.StoreUpdate));
            }, settings: new ServiceSettings { Update = new StoreUpdateSettings { ManifestPath = path } });
        }

        public ServiceScene Scene { get; }
        public RecordingPresenter Presenter { get; } = new();

        /// <summary>
        /// Counts lines containing the text; leaving the level out accepts a match at any level.
        /// </summary>
        public int Logged(string text, LogLevel? level = null) =>
            Scene.Log.Lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal) && (level is null || l.Level == level));

        public void Dispose()
        {
            // The scene goes first, so the folder outlives the service that reads the manifest
            // from it.
            Scene.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public void Without_a_manifest_the_request_fails_and_nothing_further_happens()
    {
        using var f = new Fixture(manifest: null);
        f.Scene.RunSeconds(2);

        Assert.Equal(1, f.Logged("no update manifest is set", LogLevel.Debug));
        Assert.Equal(0, f.Logged("update refused"));
        Assert.Empty(f.Presenter.Notices);
        Assert.DoesNotContain(f.Scene.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_required_update_puts_up_the_notice_and_the_flow_is_asked_for_at_every_start_of_the_scene()
    {
        using var f = new Fixture("{\"available_version\": \"99.0\", \"immediate\": true}");
        f.Scene.RunSeconds(1);

        Assert.Equal(new Version(99, 0), Assert.Single(f.Presenter.Notices).AvailableVersion);

        // The reload asks again while the first flow is still on screen. The second request is
        // refused, so the notice count stays at one.
        f.Scene.Reload();
        f.Scene.RunSeconds(1);
        Assert.Equal(2, f.Logged("update: installed"));
        Assert.Equal(1, f.Logged("update refused: an update flow is already on screen"));
        Assert.Single(f.Presenter.Notices);
    }

    [Fact]
    public void With_no_newer_version_the_update_is_still_asked_for_and_its_refusal_changes_nothing()
    {
        using var f = new Fixture("{\"available_version\": \"0.1\", \"immediate\": true}");
        f.Scene.RunSeconds(2);

        Assert.Equal(1, f.Logged("update refused: no update is available"));
        Assert.Empty(f.Presenter.Notices);
        // The refusal must not leave the game paused.
        Assert.Equal(1f, f.Scene.Runtime.Time.TimeScale);
    }
}
