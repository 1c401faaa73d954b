/*
 * Checks voice handling on the silent device, where time moves only when a test calls Update, so
 * playback lengths can be worked out exactly. Play returns a handle that later calls use to query,
 * pause or stop that one voice, while Played records what was asked for and Sounding shows what is
 * active now. The last test opens the window's audio device instead and asserts only what holds
 * with or without sound output.
 */
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Audio;

public class AudioDeviceTests
{
    /// <summary>
    /// At 1000 samples a second, 0.5 seconds is 500 samples, so lengths come out round.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Silent_device_records_plays_and_runs_each_voice_for_its_clip_length_times_pitch()
    {
        using var dev = new NullAudioDevice();
        var clip = Clip("click", 0.5f);
        var normal = dev.Play(clip, 0.5f);
        var fast = dev.Play(clip, 0.25f, pitch: 2f);

        Assert.Equal([new PlayedSound("click", 0.5f, 1f, false, 0), new PlayedSound("click", 0.25f, 2f, false, 0)], dev.Played);
        Assert.Equal(2, dev.CountPlayed("click"));
        Assert.Equal(0.25f, dev.LastPlayed("click")!.Value.Volume);
        Assert.Null(dev.LastPlayed("hammer"));

        // Pitch 2 runs through the 0.5 second clip in 0.25 seconds, so after 0.3 the fast voice is
        // over and the normal one has 0.2 left.
        dev.Update(0.3f);
        Assert.True(dev.IsPlaying(normal));
        Assert.False(dev.IsPlaying(fast));
        dev.Update(0.3f);
        Assert.False(dev.IsPlaying(normal));
        Assert.Empty(dev.Sounding());
        // Compared to five decimals because 0.3f is not exact.
        Assert.Equal(0.6, dev.Seconds, 5);
    }

    [Fact]
    public void Looping_voice_keeps_going_and_stops_only_when_told()
    {
        using var dev = new NullAudioDevice();
        var music = dev.Play(Clip("music", 1f), 1f, loop: true);
        // Ten seconds in all, ten times the clip's length, so a voice that did not loop would be
        // long finished.
        for (int i = 0; i < 100; i++) dev.Update(0.1f);
        Assert.True(dev.IsPlaying(music));
        // The position wraps inside the clip instead of growing with the time played.
        Assert.InRange(dev.Sounding()[0].Position, 0f, 1f);
        dev.Stop(music);
        Assert.False(dev.IsPlaying(music));
    }

    [Fact]
    public void When_every_voice_of_a_clip_is_busy_the_oldest_is_taken_over()
    {
        using var dev = new NullAudioDevice(voicesPerClip: 3);
        var clip = Clip("impact", 1f);
        var v = new[] { dev.Play(clip, 1f), dev.Play(clip, 1f), dev.Play(clip, 1f) };
        // All three voices are busy, so this play takes the one started first, v[0], and its
        // distinct volume of 0.7 lets it be recognised below.
        var fourth = dev.Play(clip, 0.7f);

        Assert.False(dev.IsPlaying(v[0]));
        Assert.True(dev.IsPlaying(v[1]) && dev.IsPlaying(v[2]) && dev.IsPlaying(fourth));
        Assert.Equal(1, dev.VoicesTaken);
        Assert.Equal(3, dev.Sounding().Count);

        // The old handle now points at nothing: using it must not touch the voice that replaced it.
        dev.Stop(v[0]);
        dev.SetVolume(v[0], 0f);
        Assert.True(dev.IsPlaying(fourth));
        Assert.Contains(dev.Sounding(), s => s.Volume == 0.7f);

        // A voice that finished is reused before any running one is taken.
        dev.Stop(v[1]);
        // The freed voice is used, so the count of taken voices stays at 1 and v[2], now the
        // longest-running original, survives.
        dev.Play(clip, 1f);
        Assert.Equal(1, dev.VoicesTaken);
        Assert.True(dev.IsPlaying(v[2]));
    }

    [Fact]
    public void Pause_all_holds_every_voice_and_resume_all_lets_go_only_of_those_it_held()
    {
        using var dev = new NullAudioDevice();
        var clip = Clip("push", 1f);
        var a = dev.Play(clip, 1f);
        var b = dev.Play(clip, 1f);
        // Paused on its own before the global pause, so ResumeAll must leave it paused.
        dev.Pause(b);
        dev.PauseAll();
        var c = dev.Play(clip, 1f); // asked while held: waits with the rest
        // Five seconds would end all three one-second clips if any of them were moving.
        dev.Update(5f);
        Assert.True(dev.AllPaused);
        Assert.True(dev.IsPlaying(a) && dev.IsPlaying(b) && dev.IsPlaying(c));
        Assert.All(dev.Sounding(), s => Assert.Equal(0f, s.Position));

        dev.ResumeAll();
        dev.Update(0.5f);
        var pos = dev.Sounding().Select(s => (s.Position, s.Paused)).ToList();
        // The two are a and c, both half a second in; b is the one still paused at 0.
        Assert.Equal(2, pos.Count(p => p is { Position: 0.5f, Paused: false }));
        Assert.Equal(1, pos.Count(p => p is { Position: 0f, Paused: true }));

        dev.Resume(b);
        // Voice a reaches 0.5 + 0.6 = 1.1 seconds and ends, while b has only just begun and stands
        // at 0.6.
        dev.Update(0.6f);
        Assert.False(dev.IsPlaying(a));
        Assert.True(dev.IsPlaying(b));
    }

    [Fact]
    public void Unload_silences_the_clip_and_volumes_are_kept_in_range()
    {
        using var dev = new NullAudioDevice();
        var clip = Clip("tnt_break", 1f);
        dev.Load(clip);
        Assert.Equal(["tnt_break"], dev.LoadedClips);
        var v = dev.Play(clip, 3f, pitch: float.NaN);
        // The volume of 3 is capped at 1 and the NaN pitch becomes 1, and the record shows the
        // corrected values.
        Assert.Equal(new PlayedSound("tnt_break", 1f, 1f, false, 0), dev.Played[0]);
        dev.Unload(clip);
        Assert.False(dev.IsPlaying(v));
        Assert.Empty(dev.LoadedClips);

        dev.MasterVolume = -2f;
        Assert.Equal(0f, dev.MasterVolume);
        dev.Play(clip, 0.5f); // a clip unloaded earlier loads again on demand
        Assert.Equal(["tnt_break"], dev.LoadedClips);
    }

    [Fact]
    public void Window_audio_device_opens_or_falls_back_to_silence_and_plays_either_way()
    {
        var sink = new MemoryLogSink();
        var log = new Log().AddSink(sink);
        // Whether real output opens depends on the machine, so the checks below must not assume
        // it.
        using var dev = Ragfall.Engine.Raylib.RaylibAudioDevice.Open(log);
        var clip = DemoSounds.Make("click");
        var music = DemoSounds.Make("music");
        var shot = dev.Play(clip, 0.5f);
        var loop = dev.Play(music, 0.3f, loop: true);
        for (int i = 0; i < 3; i++) dev.Play(clip, 0.5f);
        dev.Update(1f / 60);
        Assert.True(dev.IsPlaying(loop));
        dev.PauseAll();
        // A paused voice still counts as playing.
        Assert.True(dev.IsPlaying(loop));
        dev.ResumeAll();
        dev.Stop(shot);
        Assert.False(dev.IsPlaying(shot));
        // Without output, the log must say so; with output there is nothing to check here.
        if (!dev.HasOutput) Assert.True(sink.Contains("playing silently"));
    }
}
