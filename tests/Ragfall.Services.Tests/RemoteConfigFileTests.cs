/*
 * Feeds LocalAnalytics remote files that it must refuse, and checks that the reason appears in
 * both the exception and the warning. BadFiles pairs a kind of file with part of the expected
 * message; the test creates that file, fetches through LocalAnalyticsTests.Fetch and then confirms
 * that activation brings no value.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

/// <summary>The remote values file is read like every other file the game is given: bounded, regular, strict.</summary>
public sealed class RemoteConfigFileTests
{
    public static TheoryData<string, string> BadFiles => new()
    {
        { "named pipe", "is a named pipe, not a regular file" },
        { "device", "is a character device, not a regular file" },
        { "too large", "over the 1 MiB" },
        { "not UTF-8", "is not valid UTF-8 text at byte 16" },
        { "repeated key", "the key 'on_off_CMP' appears twice" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_that_cannot_be_used_fails_the_fetch_with_its_reason_and_never_hangs(string kind, string problem)
    {
        using var dir = new TempFolder();
        string path = dir.File("remote.json");
        switch (kind)
        {
            case "named pipe":
                SpecialFiles.MakeFifo(path);
                break;
            // This device yields zero bytes without end, so reading to the end of the file would
            // never finish.
            case "device": path = "/dev/zero"; break;
            // The padding alone is 1 << 20 = 1,048,576 bytes, exactly 1 MiB, so the JSON around it
            // pushes the file over the limit.
            case "too large": File.WriteAllText(path, "{\"on_off_CMP\": true" + new string(' ', 1 << 20) + "}"); break;
            // The text before the bad byte is 16 bytes long, so 0xFF sits at offset 16 counted
            // from zero, as the message says.
            case "not UTF-8": File.WriteAllBytes(path, [.. "{\"on_off_CMP\": \""u8, 0xFF, .. "\"}"u8]); break;
            case "repeated key": File.WriteAllText(path, "{\"on_off_CMP\": false, \"on_off_CMP\": true}"); break;
        }
        var sink = new MemoryLogSink();
        var log = new Log().AddSink(sink);
        var analytics = new LocalAnalytics(new AnalyticsSettings { RemoteConfigPath = path }, new ServiceClock(log), null, log);

        // Opening a pipe with no writer can block the calling thread, so the fetch runs on another
        // one and the time limit below can still take effect.
        var fetch = Task.Run(() => LocalAnalyticsTests.Fetch(analytics));
        Assert.Same(fetch, await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(20))));
        var e = await Assert.ThrowsAnyAsync<Exception>(() => fetch);

        Assert.Contains(problem, e.Message);
        Assert.Equal(RemoteFetchStatus.Failure, analytics.LastFetchStatus);
        Assert.True(sink.Contains(problem, LogLevel.Warning));
        await analytics.ActivateAsync();
        Assert.False(analytics.GetBoolean("on_off_CMP"));
    }
}
