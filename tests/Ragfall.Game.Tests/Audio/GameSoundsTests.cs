/*
 * Measures the samples of the shared game sounds: length, peak, loudness and how a clip ends or
 * loops. Peak and Rms are checked together, since one spike can give a high peak in a clip that is
 * otherwise faint.
 */
namespace Ragfall.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    [Theory]
    [InlineData("impact", 0.15, 0.6)]
    [InlineData("break_bone", 0.1, 0.4)]
    [InlineData("mouth", 0.25, 0.8)]
    [InlineData("rubber", 0.1, 0.5)]
    [InlineData("push", 0.3, 1.0)]
    [InlineData("click", 0.01, 0.1)]
    [InlineData("glass_break", 0.4, 1.5)]
    [InlineData("lazer", 0.15, 0.6)]
    [InlineData("hammer", 0.5, 1.5)]
    [InlineData("tnt_break", 1.0, 2.5)]
    public void Each_effect_is_clearly_audible_unclipped_short_and_ends_without_a_click(string name, double minSeconds, double maxSeconds)
    {
        // Fails on a missing name and also on two clips sharing it.
        var clip = Assert.Single(GameSounds.Shared.All, c => c.Name == name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.InRange(clip.Peak, 0.5f, 0.95f);
        Assert.True(Rms(clip.Samples) > 0.05f, $"{name} is too faint: RMS {Rms(clip.Samples)}");
        // A clip cut off far from zero would end in an audible click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} stops on {clip.Samples[^1]}");
    }

    [Fact]
    public void The_music_loops_seamlessly_and_sits_under_the_effects()
    {
        var music = GameSounds.Shared.music;
        Assert.InRange(music.Length, 8f, 16f);
        Assert.InRange(music.Peak, 0.2f, 0.6f);
        Assert.True(Rms(music.Samples) > 0.05f);
        // A jump from the last sample back to the first would tick every loop.
        Assert.True(MathF.Abs(music.Samples[^1] - music.Samples[0]) < 0.1f);
    }

    /// <summary>
    /// Root of the mean square: samples of 0.5 and -0.5 give 0.5, where a plain mean would give 0.
    /// An empty span gives NaN, which fails the loudness checks.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
