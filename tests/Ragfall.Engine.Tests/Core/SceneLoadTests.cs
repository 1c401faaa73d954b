using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>A single-instance service that survives loads; a later copy removes itself at the end of the frame.</summary>
    private sealed class Service : Behaviour
    {
        public static Service? instance;

        protected internal override void Awake()
        {
            // A destroyed instance does not block a new one. The duplicate returns before it can
            // take over the field or mark itself to survive.
            if (instance is not null && instance != this && !instance.IsDestroyed)
            {
                Runtime.Destroy(SceneObject);
                return;
            }
            instance = this;
            SceneObject.KeepAcrossLoads();
        }
    }

    private sealed class Builder : ISceneBuilder
    {
        public int SceneCount => 2;
        public int Calls;

        public void Build(Runtime runtime, int buildIndex)
        {
            Calls++;
            new SceneObject(runtime, $"level-{buildIndex}");
            new SceneObject(runtime, "service").AddComponent<Service>();
        }
    }

    [Fact]
    public void Reload_rebuilds_everything_but_survivors_and_static_fields()
    {
        // The static field outlives hosts, so it is cleared to keep an earlier run from affecting
        // this one.
        Service.instance = null;
        var builder = new Builder();
        using var host = new HeadlessHost(builder).Start();
        var first = host.Runtime.Find("level-0");
        var service = Service.instance;
        Assert.NotNull(first);
        Assert.NotNull(service);

        host.Runtime.Scenes.Load(1);
        Assert.False(first!.IsDestroyed); // not before the end of the frame
        host.RunFrame();

        // One build comes from Start and one from Load.
        Assert.Equal(2, builder.Calls);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(host.Runtime.Find("level-1"));
        Assert.Same(service, Service.instance);
        Assert.False(service!.IsDestroyed);
        // The copy built by the second load is gone after its frame; only the first service remains.
        host.RunFrame();
        Assert.Single(host.Runtime.Roots, r => r.Name == "service");
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
    }

    private sealed class StartingBuilder(List<string> journal) : ISceneBuilder
    {
        public int SceneCount => 2;

        public void Build(Runtime runtime, int buildIndex) =>
            new SceneObject(runtime, $"level-{buildIndex}").AddComponent<Recorder>().Journal = journal;
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_has_started_before_the_host_draws_it()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new StartingBuilder(journal)).Start();
        host.RunFrame();
        journal.Clear();

        host.Runtime.Scenes.Load(1);
        host.RunFrame();
        // Started in the frame of the load, after the old scene went; its updates come with the next frame.
        Assert.Equal(["level-0.OnDestroy", "level-1.Start"], journal.Skip(journal.IndexOf("level-0.OnDestroy")));
        journal.Clear();
        host.RunFrame();
        Assert.DoesNotContain("level-1.Start", journal);
        Assert.Contains("level-1.Update", journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_clearly()
    {
        using var host = new HeadlessHost(new Builder());
        // The index is checked in the call itself, with no frame run.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Scenes.Load(5));
        Assert.Contains("2 scenes", e.Message);
    }
}
