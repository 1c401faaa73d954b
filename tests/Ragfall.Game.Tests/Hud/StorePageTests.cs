using Ragfall.Engine;

namespace Ragfall.Game.Tests;

public class StorePageTests
{
    [Theory]
    [InlineData("https://ragfall.example/store", true)]
    [InlineData("https://ragfall.example/app?id=7&ref=rate", true)]
    [InlineData("HTTPS://RAGFALL.EXAMPLE/store", true)]
    [InlineData("http://ragfall.example/store", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ragfall.example/store", false)]
    [InlineData("https://", false)]
    [InlineData("https://ragfall.example/a b", false)]
    [InlineData("https://ragfall.example/\n--help", false)]
    [InlineData(" https://ragfall.example/store", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_https_addresses_are_handed_to_the_browser(string? address, bool opens)
    {
        var opener = new RecordingUrlOpener();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var result = new StorePage(opener).Open(address, log);

        Assert.Equal(opens, result == StorePageResult.Opened);
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        if (opens) Assert.Equal(Uri.UriSchemeHttps, opener.Opened[0].Scheme);
        else if (string.IsNullOrEmpty(address)) Assert.Equal(StorePageResult.NotConfigured, result);
        else Assert.True(result == StorePageResult.Refused && sink.Contains("refused", LogLevel.Warning));
    }

    [Fact]
    public void A_browser_that_fails_to_start_is_logged_and_the_game_goes_on()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var result = new StorePage(new FailingOpener()).Open("https://ragfall.example/store", log);
        Assert.Equal(StorePageResult.Failed, result);
        Assert.Equal(StorePage.NotOpenedText, StorePage.NoticeFor(result));
        Assert.True(sink.Contains("could not open", LogLevel.Error));
    }

    [Fact]
    public void The_system_browser_refuses_anything_but_https_itself()
    {
        Assert.Throws<ArgumentException>(() => new SystemBrowser().Open(new Uri("http://ragfall.example/store")));
        Assert.Throws<ArgumentException>(() => new SystemBrowser().Open(new Uri("file:///etc/passwd")));
    }

    private sealed class FailingOpener : IUrlOpener
    {
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception(2, "no such file: xdg-open");
    }
}
