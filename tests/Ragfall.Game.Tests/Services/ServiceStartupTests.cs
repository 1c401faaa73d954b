/*
 * Checks that the analytics remote starts the services behind it only when its dependency check
 * succeeds, and that a persistent singleton stays single. Each test builds a ServiceScene, runs
 * frames so that pending work happens, then reads static state such as AnalyticsRemote.initialized
 * and VSDK.Notification. Because that state is shared, the class sits in the UIRootCollection. The
 * singleton tests use a private Probe type and reset its statics by hand around each use.
 */
using Ragfall.Engine;
using Ragfall.Game.VarnoSDK;
using Ragfall.Game.VarnoSDK.Singleton;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class ServiceStartupTests
{
    /// <summary>Counts the dependency checks and answers with a status the test sets.</summary>
    private sealed class CountingAnalytics(AnalyticsDependencyStatus status) : IAnalytics
    {
        public int Checks { get; private set; }
        public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters) { }
        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            // The task is already complete, so code awaiting it carries on without waiting for
            // another frame.
            return Task.FromResult(status);
        }
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public RemoteFetchStatus LastFetchStatus => RemoteFetchStatus.Success;
        public Task<bool> ActivateAsync() => Task.FromResult(false);
        public bool GetBoolean(string key) => false;
    }

    private static ServiceScene SceneWithAnalyticsRemote(CountingAnalytics analytics) =>
        new((scene, runtime) =>
        {
            // Only Analytics is replaced; the rest still comes from the scene, so subscriptions
            // can be read from scene.Services.Topics.
            var services = AnalyticsRemoteServices.From(scene.Services) with { Analytics = analytics };
            new SceneObject(runtime, "AnalyticsRemote").AddComponent(new AnalyticsRemote(services));
        });

    [Fact]
    public void Available_dependencies_raise_initialized_and_start_the_push_topics_with_the_display_language()
    {
        var analytics = new CountingAnalytics(AnalyticsDependencyStatus.Available);
        using var scene = SceneWithAnalyticsRemote(analytics);
        scene.RunFrames(1);

        Assert.True(AnalyticsRemote.initialized);
        Assert.Equal(AnalyticsDependencyStatus.Available, AnalyticsRemote.Instance!.dependencyStatus);
        Assert.True(VSDK.Notification.IsInitialized);
        // The flags hold after one frame, but the topics are read only after another half second.
        scene.RunSeconds(0.5);
        Assert.Equal(["all-en", "all-en0"], scene.Services.Topics.Subscribed);
    }

    [Fact]
    public void A_failing_dependency_check_is_logged_with_its_status_and_starts_nothing()
    {
        // No double here: the setting makes the scene's own analytics fail, so the logged status
        // comes from that service.
        using var scene = new ServiceScene((s, runtime) =>
            new SceneObject(runtime, "AnalyticsRemote").AddComponent(new AnalyticsRemote(AnalyticsRemoteServices.From(s.Services))),
            settings: new ServiceSettings { Analytics = new AnalyticsSettings { DependencyCheckFails = true } });
        scene.RunSeconds(1);

        Assert.False(AnalyticsRemote.initialized);
        Assert.False(VSDK.Notification.IsInitialized);
        Assert.Empty(scene.Services.Topics.Subscribed);
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not resolve all analytics dependencies: UnavailableOther", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_from_a_reloaded_scene_goes_at_the_end_of_its_frame_and_checks_nothing()
    {
        var analytics = new CountingAnalytics(AnalyticsDependencyStatus.Available);
        using var scene = SceneWithAnalyticsRemote(analytics);
        var first = AnalyticsRemote.Instance;

        // Both reloads come before the frame runs, so the copies they bring must be gone after
        // that single frame.
        scene.Reload();
        scene.Reload();
        scene.RunFrames(1);

        Assert.Same(first, AnalyticsRemote.Instance);
        // The builder shares one double between loads, so a check made by a copy would raise this
        // above 1.
        Assert.Equal(1, analytics.Checks);
        Assert.Single(scene.Runtime.FindObjectsOfType<AnalyticsRemote>());
        Assert.True(first!.SceneObject.SurvivesLoad);
    }

    private sealed class Probe : VSDK_PersistentSingleton<Probe>
    {
        public static int Awoken;

        protected override void Awake()
        {
            base.Awake();
            // Read after base.Awake(), so that a duplicate does not count as awoken.
            if (!IsDuplicate) Awoken++;
        }
    }

    [Fact]
    public void The_lookup_finds_the_one_in_the_scene_or_makes_exactly_one_and_then_returns_it()
    {
        using var scene = new ServiceScene();
        Probe.Awoken = 0;
        // Forgets any Probe from an earlier scene, which the lookup could otherwise return.
        VSDK_PersistentSingleton<Probe>.ResetStatics();
        // Counted after the scene is built, so a rise of exactly one is the object the lookup
        // makes.
        int roots = scene.Runtime.Roots.Count;

        var made = VSDK_PersistentSingleton<Probe>.GetInstance(scene.Runtime);
        Assert.Same(made, VSDK_PersistentSingleton<Probe>.GetInstance(scene.Runtime));
        Assert.Equal(roots + 1, scene.Runtime.Roots.Count);
        Assert.Equal("", made.SceneObject.Name);
        Assert.Equal(1, Probe.Awoken);

        // The second Probe is a duplicate: one frame later only the first is left, and Awoken is
        // still 1.
        new SceneObject(scene.Runtime, "second").AddComponent<Probe>();
        scene.RunFrames(1);
        Assert.Same(made, VSDK_PersistentSingleton<Probe>.Instance);
        Assert.Single(scene.Runtime.FindObjectsOfType<Probe>());
        Assert.Equal(1, Probe.Awoken);
        VSDK_PersistentSingleton<Probe>.ResetStatics();
    }

    [Fact]
    public void The_lookup_takes_a_component_already_in_the_scene()
    {
        using var scene = new ServiceScene();
        VSDK_PersistentSingleton<Probe>.ResetStatics();
        var existing = new SceneObject(scene.Runtime, "placed").AddComponent<Probe>();
        // Clears whatever adding the component registered, so the lookup has to search the scene.
        // The unchanged root count then shows it made nothing.
        VSDK_PersistentSingleton<Probe>.ResetStatics();
        int roots = scene.Runtime.Roots.Count;

        Assert.Same(existing, VSDK_PersistentSingleton<Probe>.GetInstance(scene.Runtime));
        Assert.Equal(roots, scene.Runtime.Roots.Count);
        VSDK_PersistentSingleton<Probe>.ResetStatics();
    }
}
