/*
 * Checks that the sound player follows the stored sound and music switches, hands its effects
 * round a pool of sources and stays single across scene loads. Host gives each test a headless
 * host over the shared store, and SoundControlBuilder adds the player, which needs a frame before
 * it is used. The results are read from the null audio device, which lists both what was started
 * and what is still sounding.
 */
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Audio;

[Collection(UIRootCollection.Name)]
public sealed class SoundControlTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// store.
    /// </summary>
    private readonly MemoryStore _store = new();
    private readonly List<HeadlessHost> _hosts = new();

    /// <summary>
    /// Statics are cleared before the test as well as after it, so leftovers from another class
    /// cannot affect it.
    /// </summary>
    public SoundControlTests() => ResetStatics();

    public void Dispose()
    {
        // Hosts go before the statics, so nothing done while they shut down outlives the reset.
        foreach (var h in _hosts) h.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        SoundControl.ResetStatics();
        UIController.ResetStatics();
    }

    private HeadlessHost Host(ISceneBuilder? scene = null)
    {
        var host = new HeadlessHost(scene, store: _store);
        _hosts.Add(host);
        return host;
    }

    private static NullAudioDevice Device(HeadlessHost host) => (NullAudioDevice)host.Runtime.Audio;

    /// <summary>
    /// Leaves out the music, which the player starts by itself.
    /// </summary>
    private static int EffectsPlayed(HeadlessHost host) => Device(host).Played.Count(p => p.ClipName != "music");

    /// <summary>
    /// Single throws unless exactly one voice of the clip is sounding, so a doubled clip fails here
    /// too.
    /// </summary>
    private static SoundingVoice Voice(HeadlessHost host, string clip) => Device(host).Sounding().Single(v => v.ClipName == clip);

    /// <summary>
    /// Null leaves the key unwritten, which must count as on. The rows with one switch at 0 and the
    /// other at 1 would catch the two being swapped.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 0, false, true)]
    [InlineData(1, 0, true, true)]
    [InlineData(1, 1, true, false)]
    // Only a stored 0 is off.
    [InlineData(2, -1, true, false)]
    [InlineData(-1, 2, true, false)]
    public void The_UI_roots_first_frame_applies_each_switch_to_its_own_sources(int? sound, int? music, bool effectsOn, bool musicMuted)
    {
        if (sound is int s) _store.SetInt("sound", s);
        if (music is int m) _store.SetInt("music", m);
        var host = Host();
        var player = SoundControlBuilder.Build(host.Runtime);
        // The UI root applies the switches in its first frame, so both it and the player must
        // exist before RunFrame.
        new SceneObject(host.Runtime, "UIController").AddComponent(new UIController(new RecordingAnalytics()));
        host.RunFrame();

        Assert.All(player.sound_sources, source => Assert.Equal(!effectsOn, source.Mute));
        Assert.Equal(musicMuted, player.music_source!.Mute);
        // Muted music keeps running silently, so switching it back on picks it up where it is.
        var track = Voice(host, "music");
        Assert.True(track.Loop);
        Assert.Equal(musicMuted ? 0f : 1f, track.Volume);

        player.PlayShot(player.impact, 0.7f);
        player.PlayShot(player.click, 0.5f);
        player.PlayShot(player.tnt_break, 1f);
        // An effect that is switched off is not started at all, unlike the music, which plays on
        // at volume 0.
        Assert.Equal(effectsOn ? 3 : 0, EffectsPlayed(host));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void After_a_full_round_of_the_pool_the_next_effect_plays_on_the_first_source_over_its_last_one(int pool)
    {
        var host = Host();
        var player = SoundControlBuilder.Build(host.Runtime, pool);
        host.RunFrame();

        // No frame runs between these calls, so all the clips are still sounding when the hammer
        // comes.
        for (int i = 0; i < pool; i++) player.PlayShot(player.glass_break, 1f);
        Assert.All(player.sound_sources, source => Assert.Equal(1, source.VoiceCount));

        player.PlayShot(player.hammer, 1f);
        Assert.Equal(2, player.sound_sources[0].VoiceCount);
        for (int i = 1; i < pool; i++) Assert.Equal(1, player.sound_sources[i].VoiceCount);
        // The used source goes to the back of the queue, leaving the second one in front; with a
        // pool of 1 the remainder is 0, the same source again. The count shows that none is lost.
        Assert.Same(player.sound_sources[1 % pool], player.queue_sources.Peek());
        Assert.Equal(pool, player.queue_sources.Count);
    }

    [Fact]
    public void Two_effects_in_a_row_each_keep_their_own_volume()
    {
        var host = Host();
        var player = SoundControlBuilder.Build(host.Runtime);
        host.RunFrame();

        player.PlayShot(player.hammer, 0.25f);
        player.PlayShot(player.glass_break, 0.8f);

        Assert.Equal(0.25f, Device(host).LastPlayed("hammer")!.Value.Volume);
        Assert.Equal(0.8f, Device(host).LastPlayed("glass_break")!.Value.Volume);
        // The second effect's volume did not reach the first, still ringing.
        Assert.Equal(0.25f, Voice(host, "hammer").Volume);
        Assert.Equal(0.8f, Voice(host, "glass_break").Volume);
    }

    [Fact]
    public void Every_call_reads_the_switches_from_the_store_again()
    {
        var host = Host();
        var player = SoundControlBuilder.Build(host.Runtime, 4);
        host.RunFrame();
        var musicSource = player.music_source!;

        player.PlayShot(player.click, 0.5f);
        Assert.Equal(1, EffectsPlayed(host));
        // Kept to show that a switched-off PlayShot leaves the queue as it was and does not use up
        // a turn.
        var head = player.queue_sources.Peek();

        _store.SetInt("sound", 0);
        player.PlayShot(player.click, 0.5f);
        Assert.Equal(1, EffectsPlayed(host));
        Assert.Same(head, player.queue_sources.Peek());
        // PlayShot obeyed the store without this call; the sources' Mute flags are brought in line
        // by it, and the music is left alone.
        player.ChangeSoundVolume();
        Assert.All(player.sound_sources, source => Assert.True(source.Mute));
        Assert.False(musicSource.Mute);

        _store.SetInt("music", 0);
        player.ChangeMusicVolume();
        Assert.True(musicSource.Mute);

        _store.SetInt("sound", 1);
        player.PlayShot(player.click, 0.5f);
        Assert.Equal(2, EffectsPlayed(host));
        player.ChangeSoundVolume();
        Assert.All(player.sound_sources, source => Assert.False(source.Mute));
        Assert.True(musicSource.Mute);

        // A deleted key counts as on, just like one that was never written.
        _store.DeleteKey("music");
        player.ChangeMusicVolume();
        Assert.False(musicSource.Mute);
    }

    [Fact]
    public void The_first_player_stays_and_a_reloaded_scene_brings_a_fresh_one()
    {
        var scene = new PlayerScene(copies: 2);
        var host = Host(scene).Start();
        var (first, copy) = (scene.Built[0], scene.Built[1]);
        Assert.Same(first, SoundControl.instance);
        // The surplus copy is removed only on the next frame, so for a moment two players exist.
        Assert.False(copy.SceneObject.IsDestroyed);

        host.RunFrame();
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(first, SoundControl.instance);
        Assert.Single(host.Runtime.FindObjectsOfType<SoundControl>());

        // One track, started once and looping past its end.
        host.RunSeconds(first.music.Length + 2);
        Assert.Equal(1, Device(host).CountPlayed("music"));
        Assert.True(Device(host).IsClipSounding("music"));

        // Emptied so that Built[0] is the reloaded scene's first player and not the old one.
        scene.Built.Clear();
        host.Runtime.Scenes.Load(0);
        host.RunFrame();
        Assert.True(first.IsDestroyed);
        Assert.Same(scene.Built[0], SoundControl.instance);

        host.RunFrame();
        // One start for each scene load; the single sounding voice shows that the old track
        // stopped with its player.
        Assert.Equal(2, Device(host).CountPlayed("music"));
        Assert.Single(Device(host).Sounding(), v => v.ClipName == "music");
    }

    /// <summary>
    /// Builds the given number of players on every load and records them in order, so that a test
    /// can tell the first from its copies.
    /// </summary>
    private sealed class PlayerScene(int copies) : ISceneBuilder
    {
        public List<SoundControl> Built { get; } = new();
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex)
        {
            for (int i = 0; i < copies; i++) Built.Add(SoundControlBuilder.Build(runtime));
        }
    }
}
