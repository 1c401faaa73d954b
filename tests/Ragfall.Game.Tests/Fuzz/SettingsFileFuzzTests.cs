/*
 * Damages one sample settings document with the mutations shared from LevelFileFuzzTests, then
 * loads it and reads it as the game and its services would. Each sample has its own file, log and
 * sink, so samples can run side by side. The values read are not compared with anything; the test
 * fails on an exception or on a message that is not one short line.
 */
using System.Text;
using CsCheck;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Fuzz;

/// <summary>
/// Damaged settings files: the file is used or refused with one line saying why, every setting the
/// game and its services read answers (its value or its default), and every log line stays one line.
/// </summary>
public sealed class SettingsFileFuzzTests : IDisposable
{
    /// <summary>
    /// Holds a comment, a trailing comma, nested objects and dotted keys on purpose. JsonMutation's
    /// reader accepts comments and trailing commas too, otherwise it would find no values here and
    /// ReplaceValue would change nothing.
    /// </summary>
    private static readonly byte[] Settings = Encoding.UTF8.GetBytes("""
        {
          // what a player or a tester would write
          "log": { "level": "debug" },
          "store": { "page_url": "https://ragfall.example/store" },
          "analytics": { "remote_config": "remote.json", "fetch_delay_seconds": 0.5, "fetch_fails": false },
          "ads": { "app_key": "0123abcde", "fill_rate": 0.8, "price": { "banner": 0.1, "rewarded": 2 }, "fail_loads": false },
          "consent": { "region": "eea", "update_seconds": 1 },
          "localisation.language": "French",
          "notifications.desktop": true,
          "update.manifest": "",
        }
        """);

    private readonly string _folder = Directory.CreateTempSubdirectory("ragfall-settings-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_mutated_settings_file_is_used_or_refused_with_one_line_and_every_setting_answers()
    {
        // Incremented with Interlocked because samples run in parallel and two of them must not
        // share a file name.
        int round = 0;
        LevelFileFuzzTests.Mutation.Array[1, 4].Sample(mutations =>
        {
            string path = Path.Combine(_folder, $"settings-{Interlocked.Increment(ref round)}.json");
            File.WriteAllBytes(path, FuzzOutcome.Apply(Settings, mutations));
            var sink = new MemoryLogSink();
            using var log = new Log().AddSink(sink);

            var settings = SettingsFile.Load(path, log);
            // The result is dropped, since the point is that the read returns at all, whatever the
            // mutation left of the key.
            settings.GetChoice("log.level", "Info", "Debug", "Info", "Warning", "Error");
            settings.GetString("store.page_url", "");
            ServiceSettings.Read(settings, log);
            // Comes before the sink is checked, so its own log lines are held to the one-line rule
            // as well.
            settings.ReportUnknown();

            if (settings.Problem is { } problem) FuzzOutcome.AssertOneLine(problem);
            foreach (var (_, line) in sink.Lines) FuzzOutcome.AssertOneLine(line);
            // Reached only when the sample passes; Dispose removes what a failing one leaves
            // behind.
            File.Delete(path);
        }, iter: 300, print: m => string.Join(", ", m));
    }
}
