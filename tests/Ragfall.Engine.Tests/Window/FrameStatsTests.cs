/*
 * Checks the frame timing statistics and the mapping of window library messages to log levels.
 * FrameStats is fed made-up times through Record, then asked for percentiles, a one-line summary
 * or the on-screen readout. The number given as keepAll bounds what percentiles and summary see,
 * while the readout works on a window of the latest frames.
 */
using Raylib_cs;
using Ragfall.Engine.Raylib;

namespace Ragfall.Engine.Tests.Window;

public class FrameStatsTests
{
    /// <summary>
    /// With four times, 90% gives rank 3.6, rounded up to the fourth smallest, 4.0. With ten times
    /// it gives rank 9, so a single slow frame stays hidden but a second one shows as 9.0.
    /// </summary>
    [Theory]
    // frame times, percentile, expected (nearest rank: the smallest value with at least p% at or below it)
    [InlineData(new[] { 5.0 }, 50, 5.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 50, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 90, 4.0)]
    [InlineData(new[] { 10.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0 }, 90, 1.0)]
    [InlineData(new[] { 10.0, 9.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0 }, 90, 9.0)]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 0, 1.0)]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 100, 3.0)]
    public void Percentiles_are_nearest_rank_over_the_kept_frames(double[] times, double percent, double expected)
    {
        var stats = new FrameStats(keepAll: times.Length);
        foreach (var t in times) stats.Record(t, 0, 0, 0);
        Assert.Equal(expected, stats.Percentile(percent));
    }

    [Fact]
    public void Only_as_many_frames_as_asked_are_kept_and_the_summary_counts_those()
    {
        var stats = new FrameStats(keepAll: 3);
        // The first three times are the ones kept: 2, 4 and 6, with median 4 and 90th percentile
        // 6. Count still goes up for all five.
        foreach (var t in new[] { 2.0, 4.0, 6.0, 100.0, 100.0 }) stats.Record(t, 0, 0, 0);
        Assert.Equal(5, stats.Count);
        Assert.Equal("frames=3 median_ms=4.000 p90_ms=6.000", stats.Summary());
        // With no frames kept there is no median, so it throws instead of returning a number.
        Assert.Throws<InvalidOperationException>(() => new FrameStats().Median());
    }

    [Fact]
    public void The_readout_averages_the_latest_window_and_shows_the_latest_draw_calls()
    {
        var stats = new FrameStats();
        // An old slow stretch that has left the window must not show.
        for (int i = 0; i < FrameStats.WindowFrames; i++) stats.Record(100, 100, 100, 999);
        // Alternating 4 and 6 averages to 5.00, and the rising call count tells the latest value
        // from an average.
        for (int i = 0; i < FrameStats.WindowFrames; i++) stats.Record(i % 2 == 0 ? 4 : 6, 1.5, 3.25, 40 + i);
        var text = new char[200];
        // Format fills the caller's buffer and returns the length written; only that much of the
        // array is text.
        int n = stats.Format(text);
        Assert.Equal($"frame 5.00 ms\nlogic 1.50 ms\ndraw  3.25 ms\ncalls {40 + FrameStats.WindowFrames - 1}", new string(text, 0, n));
    }

    /// <summary>
    /// A failed image export drops to Debug only when its path is the skipped save; the same
    /// message about other.png stays a warning.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Info, "TEXTURE: [ID 3] Texture loaded successfully", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "SHADER: [ID 4] Failed to compile vertex shader code", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Warning, "FONT: Character [0x00000123] size is bigger than expected font size", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "SYSTEM: [/x/screenshot000.png] Screenshot could not be saved", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "FILEIO: [/x/screenshot000.png] Failed to export image", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "FILEIO: [/x/other.png] Failed to export image", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, "GL: Framebuffer object is not complete", LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, "anything", LogLevel.Error)]
    public void Window_library_messages_go_to_the_log_at_a_fitting_level(TraceLogLevel level, string message, LogLevel expected) =>
        // As after the library's own F12 capture into /x was skipped.
        Assert.Equal(expected, LibraryHooks.LevelFor(level, message, skippedSave: "/x/screenshot000.png"));
}
