/*
 * Checks how an audio source drives the voices it starts, from volume and mute to pausing,
 * disabling and destruction. NewSource builds a headless host with one source, and each test that
 * uses it takes ownership of the host and disposes it. RunSeconds moves time forward, after which
 * the source's own state is compared with what the silent device reports as sounding or played.
 * Clip lengths are chosen against those times, so changing one means working out the other again.
 */
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private static (HeadlessHost Host, NullAudioDevice Audio, AudioSource Source) NewSource()
    {
        var host = new HeadlessHost();
        var source = new SceneObject(host.Runtime, "speaker").AddComponent<AudioSource>();
        // The cast relies on the headless host using the silent device; with another device every
        // test built on this would throw.
        return (host, (NullAudioDevice)host.Runtime.Audio, source);
    }

    [Fact]
    public void One_shots_on_one_source_overlap_each_at_its_own_volume()
    {
        var (host, audio, src) = NewSource();
        using var _ = host;
        var hit = Clip("impact", 0.5f);
        src.Volume = 0.8f;
        src.PlayOneShot(hit, 0.5f);
        host.RunSeconds(0.25);
        src.PlayOneShot(hit, 1f);
        src.PlayOneShot(Clip("click", 0.1f), 0.25f);

        Assert.Equal(3, src.VoiceCount);
        // Each volume is the source's 0.8 times the shot's own: 0.4, 0.8 and 0.2. Float products
        // are inexact, hence the tolerance.
        Assert.Equal([0.4f, 0.8f, 0.2f], audio.Played.Select(p => p.Volume).ToArray(), new ToleranceComparer(1e-5f));
        Assert.Equal(2, audio.Sounding().Count(s => s.ClipName == "impact"));

        host.RunSeconds(0.3); // the first hit and the click are over, the second hit still rings
        Assert.Equal(1, src.VoiceCount);
        // Now 0.85 seconds in, past the 0.75 at which the second hit ends.
        host.RunSeconds(0.3);
        Assert.Equal(0, src.VoiceCount);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_reach_sounds_already_playing()
    {
        var (host, audio, src) = NewSource();
        using var _ = host;
        src.Clip = Clip("music", 2f);
        src.Loop = true;
        src.Volume = 0.6f;
        src.Play();
        src.PlayOneShot(Clip("push", 2f), 0.5f);

        src.Mute = true;
        Assert.All(audio.Sounding(), s => Assert.Equal(0f, s.Volume));
        // A sound started under mute still gets a voice, at volume 0, so it can be heard once the
        // mute is lifted.
        src.PlayOneShot(Clip("click", 1f));
        Assert.Equal(0f, audio.LastPlayed("click")!.Value.Volume);

        src.Mute = false;
        src.Volume = 0.5f;
        // Keyed by clip name, which works because each clip has exactly one voice here; a
        // duplicate would throw.
        var now = audio.Sounding().ToDictionary(s => s.ClipName, s => s.Volume);
        Assert.Equal(0.5f, now["music"], 5);
        // The shot keeps its own scale of 0.5 through the mute and the volume change, giving 0.5 *
        // 0.5 = 0.25.
        Assert.Equal(0.25f, now["push"], 5);
        Assert.Equal(0.5f, now["click"], 5);
    }

    [Fact]
    public void Looping_music_keeps_playing_until_stopped_and_stop_ends_every_sound()
    {
        var (host, audio, src) = NewSource();
        using var _ = host;
        src.Clip = Clip("music", 1f);
        src.Loop = true;
        src.Play();
        // Ten seconds long, so it is still sounding after the five-second run and only Stop can
        // explain the silence.
        src.PlayOneShot(Clip("hammer", 10f));
        host.RunSeconds(5);
        Assert.True(src.IsPlaying);
        Assert.True(audio.IsClipSounding("music"));

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.VoiceCount);
        Assert.Empty(audio.Sounding());
    }

    [Fact]
    public void Play_restarts_the_source_clip_instead_of_stacking_it()
    {
        var (host, audio, src) = NewSource();
        using var _ = host;
        src.Clip = Clip("lazer", 1f);
        src.Play();
        host.RunSeconds(0.5);
        src.Play();
        Assert.Single(audio.Sounding());
        // 1.2 seconds after the first Play, the one-second clip would be over had the second Play
        // not restarted it; the restarted one is at 0.7.
        host.RunSeconds(0.7);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Source_pause_holds_its_sounds_and_runtime_pause_holds_all_audio()
    {
        var (host, audio, src) = NewSource();
        using var _ = host;
        src.Clip = Clip("rubber", 1f);
        src.Play();
        src.Pause();
        src.PlayOneShot(Clip("mouth", 1f)); // joins the pause
        // Three times the length of either clip, so both survive only if the pause really holds
        // them.
        host.RunSeconds(3);
        Assert.True(src.IsPlaying && src.IsPaused);
        Assert.Equal(2, src.VoiceCount);
        src.UnPause();

        host.Runtime.SetPaused(true);
        Assert.True(audio.AllPaused);
        host.RunSeconds(3);
        Assert.True(src.IsPlaying);
        host.Runtime.SetPaused(false);
        Assert.False(audio.AllPaused);
        // Slightly more than one clip length, enough for both held sounds to play out.
        host.RunSeconds(1.1);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Disabled_source_plays_nothing_and_disabling_or_destroying_stops_it()
    {
        var (host, audio, src) = NewSource();
        using var _ = host;
        src.Clip = Clip("glass_break", 5f);
        src.Loop = true;
        src.Play();
        src.Enabled = false;
        Assert.Empty(audio.Sounding());
        src.Play();
        src.PlayOneShot(Clip("click", 1f));
        // The single record is the Play made before disabling; the two calls made while disabled
        // never reached the device.
        Assert.Single(audio.Played);

        src.Enabled = true;
        // Starts a looping sound again, so that destroying the object has something to silence.
        src.Play();
        host.Runtime.Destroy(src.SceneObject);
        // The result of Destroy is checked after a frame has run, not straight after the call.
        host.RunFrame();
        Assert.Empty(audio.Sounding());
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_turns_on()
    {
        using var host = new HeadlessHost();
        var audio = (NullAudioDevice)host.Runtime.Audio;
        var obj = new SceneObject(host.Runtime, "music player");
        // Turned off before the source is added, so the clip and the flag can be set before the
        // object wakes.
        obj.SetActive(false);
        var src = obj.AddComponent<AudioSource>();
        src.Clip = Clip("music", 1f);
        src.PlayOnAwake = true;
        Assert.Empty(audio.Played);
        obj.SetActive(true);
        Assert.True(src.IsPlaying);
    }

    /// <summary>
    /// Lets a whole sequence of volumes be compared with an allowed error.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
