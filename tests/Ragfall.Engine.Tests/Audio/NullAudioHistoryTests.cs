/*
 * Checks that the silent device keeps a bounded list of recent plays while its per-clip counts go
 * on covering older ones, and that clearing resets both.
 */
namespace Ragfall.Engine.Tests.Audio;

public class NullAudioHistoryTests
{
    private static AudioClip Clip(string name) => new(name, new float[100], 1000);

    [Fact]
    public void The_history_keeps_the_latest_plays_while_counts_cover_every_play_and_memory_stays_flat()
    {
        using var dev = new NullAudioDevice(historyLength: 4);
        var hit = Clip("impact");
        var cry = Clip("mouth");
        // Volumes run from 0 to 0.9, so each play can be told apart in the history.
        for (int i = 0; i < 10; i++) dev.Play(hit, i / 10f);
        dev.Play(cry, 1f);

        Assert.Equal(4, dev.Played.Count);
        // Eleven plays leave the last four: three hits and the cry, oldest first.
        Assert.Equal([0.7f, 0.8f, 0.9f, 1f], dev.Played.Select(p => p.Volume));
        Assert.Equal(10, dev.CountPlayed("impact"));
        Assert.Equal(1, dev.CountPlayed("mouth"));
        Assert.Equal(0.9f, dev.LastPlayed("impact")!.Value.Volume);

        // The history stays bounded however much is played (its garbage is measured in bench/).
        for (int i = 0; i < 1000; i++) dev.Play(i % 2 == 0 ? hit : cry, 0.5f);
        Assert.Equal(4, dev.Played.Count);
        // The loop alternates, adding 500 to each clip: 10 + 500 and 1 + 500.
        Assert.Equal((510, 501), (dev.CountPlayed("impact"), dev.CountPlayed("mouth")));

        dev.ClearPlayed();
        Assert.Empty(dev.Played);
        Assert.Equal(0, dev.CountPlayed("impact"));
        // A history must hold at least one play, so zero is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NullAudioDevice(historyLength: 0));
    }
}
