/*
 * Checks how NotifySendNotifier locates its tool and what it passes to it, using small shell
 * scripts that FakeTool writes under the tool's name. Find receives the search path as an
 * argument, so the real PATH plays no part. The tests return early on Windows, where neither the
 * scripts nor the Unix file modes apply.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class NotifySendNotifierTests
{
    private static string FakeTool(string folder, string script, bool executable = true)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, NotifySendNotifier.ToolName);
        File.WriteAllText(path, script);
        if (executable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_tool_is_found_only_as_an_executable_in_an_absolute_folder_of_the_path()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        FakeTool(dir.File("relative"), "#!/bin/sh\n");
        FakeTool(dir.File("not-executable"), "#!/bin/sh\n", executable: false);
        string good = FakeTool(dir.File("good"), "#!/bin/sh\n");
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, dir.File("relative"));
        var log = new Log();

        // Four entries must be skipped: a relative folder with a working tool, an empty entry, the
        // current folder, and an absolute folder whose tool lacks the execute bit.
        Assert.Null(NotifySendNotifier.Find($"{relative}::.:{dir.File("not-executable")}", log));
        Assert.Null(NotifySendNotifier.Find("", log));
        Assert.Equal(good, NotifySendNotifier.Find($"{relative}:{dir.File("not-executable")}:{dir.File("good")}", log)!.Name);
    }

    [Fact]
    public void Title_and_text_reach_the_tool_as_plain_arguments_never_through_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string output = dir.File("args.txt");
        // The script appends each argument followed by a bar, which makes the argument boundaries
        // visible in the output.
        FakeTool(dir.File("bin"), $"#!/bin/sh\nfor a in \"$@\"; do printf '%s|' \"$a\" >> '{output}'; done\n");
        var notifier = NotifySendNotifier.Find(dir.File("bin"), new Log())!;
        string title = "$(touch pwned) `touch pwned2`";
        string text = "--urgency=critical; rm -rf ~ 'quoted' \"double\"";

        notifier.Show(title, text, NotificationImportance.Default);

        // The tool runs on its own; give it up to ten seconds to write what it was given.
        for (int i = 0; i < 500 && !File.Exists(output); i++) Thread.Sleep(20);
        // The file exists from the first argument on, so a short extra wait lets the script append
        // the rest.
        Thread.Sleep(100);
        // The "--" ends the options, so text that starts with "--urgency=critical" stays text and
        // the urgency remains normal.
        Assert.Equal($"--app-name=Ragfall|--urgency=normal|--|{title}|{text}|", File.ReadAllText(output));
        // Had a shell expanded the title, touch would have left this file in the working folder.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.False(File.Exists(dir.File("pwned")));
    }
}
