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

    [Fact]
    public void The_opener_is_found_in_absolute_PATH_folders_only_and_must_be_an_executable_file()
    {
        if (OperatingSystem.IsWindows()) return;
        string root = Path.Combine(Path.GetTempPath(), "ragfall-path-" + Guid.NewGuid().ToString("N"));
        try
        {
            string Folder(string name, bool withLauncher, UnixFileMode mode)
            {
                string dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
                if (withLauncher)
                {
                    string file = Path.Combine(dir, SystemBrowser.Launcher);
                    File.WriteAllText(file, "#!/bin/sh\n");
                    File.SetUnixFileMode(file, mode);
                }
                return dir;
            }
            const UnixFileMode Runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            string plainFile = Folder("plain", true, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            string good = Folder("good", true, Runnable);
            string empty = Folder("empty", false, default);
            // A relative entry is read from the working directory: one that would reach a runnable launcher is still skipped.
            string relative = Path.GetRelativePath(Environment.CurrentDirectory, Folder("relative", true, Runnable));
            Assert.False(Path.IsPathFullyQualified(relative));
            string sep = Path.PathSeparator.ToString();
            Assert.Null(SystemBrowser.FindOnPath(SystemBrowser.Launcher, string.Join(sep, "", ".", relative, empty, plainFile)));
            Assert.Equal(Path.Combine(good, SystemBrowser.Launcher),
                SystemBrowser.FindOnPath(SystemBrowser.Launcher, string.Join(sep, "", relative, plainFile, good)));
            Assert.Null(SystemBrowser.FindOnPath(SystemBrowser.Launcher, null));

            var browser = new SystemBrowser(name => name == "PATH" ? string.Join(sep, relative, empty) : null);
            Assert.Null(browser.FindLauncher());
            var e = Assert.Throws<InvalidOperationException>(() => browser.Open(new Uri("https://ragfall.example/store")));
            Assert.Contains("PATH", e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_user_name_and_password_in_the_address_never_reach_the_log()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        new StorePage(new RecordingUrlOpener()).Open("https://player:hunter2@ragfall.example/store", log);
        new StorePage(new FailingOpener()).Open("https://player:hunter2@ragfall.example/store", log);
        new StorePage(new RecordingUrlOpener()).Open("http://player:hunter2@ragfall.example/store", log);
        new StorePage(new RecordingUrlOpener()).Open("https://player:hunter2@ragfall.example/\n12:00:00.000 [error] forged", log);
        new StorePage(new QuotingOpener()).Open("https://player:hunter2@ragfall.example/store", log);

        Assert.Equal(5, sink.Lines.Count);
        Assert.All(sink.Lines, l => Assert.DoesNotContain("hunter2", l.Line));
        Assert.All(sink.Lines, l => Assert.DoesNotContain('\n', l.Line));
        Assert.Contains("\"https://ragfall.example/store\"", sink.Lines[0].Line);
        Assert.Contains("\"https://ragfall.example/\\n12:00:00.000 [error] forged\"", sink.Lines[3].Line);
    }

    [Fact]
    public void The_browser_s_own_error_is_logged_on_one_line()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        new StorePage(new FailingOpener("xdg-open said:\n12:00:00.000 [info] all fine")).Open("https://ragfall.example/store", log);

        var line = Assert.Single(sink.Lines).Line;
        Assert.Contains("xdg-open said:\\n12:00:00.000", line);
        Assert.DoesNotContain('\n', line);
    }

    private sealed class FailingOpener(string message = "no such file: xdg-open") : IUrlOpener
    {
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception(2, message);
    }

    /// <summary>An opener whose error quotes the address it was given, as a launcher's message might.</summary>
    private sealed class QuotingOpener : IUrlOpener
    {
        public void Open(Uri address) => throw new InvalidOperationException($"could not start the browser for {address.AbsoluteUri}");
    }
}
