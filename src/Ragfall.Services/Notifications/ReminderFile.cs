/*
 * Keeps the pending reminders as JSON between runs. LocalNotifications loads the whole list,
 * changes it in memory and saves the whole list back, so a caller must save what it loaded plus
 * its change, or the other entries are lost. Loading checks entries one at a time; a single bad
 * one sends the file through the damage path, which moves it aside and writes the good entries to
 * a new file. Nothing here is cached or locked: the only state carried between calls is whether
 * the last save failed, which sets how loudly the next failure is logged.
 */
using System.Globalization;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The pending reminders in "reminders.json" in the data folder. Written whole to a temporary file
/// and renamed over the old one, so a crash leaves either the old list or the new one. A file that
/// cannot be read as a list of reminders is renamed "reminders.json.damaged-YYYYMMDD-HHMMSS",
/// reported, and the reminders that could be read are kept.
/// </summary>
internal sealed class ReminderFile
{
    public const string FileName = "reminders.json";
    private const int MaxBytes = TextFileReader.DefaultLimit;

    private readonly TimeProvider _time;
    private readonly Log _log;
    /// <summary>
    /// True from a failed save until the next one that succeeds; it changes only the logging, and
    /// saving is still tried each time.
    /// </summary>
    private bool _saveFailing;

    public ReminderFile(string path, TimeProvider time, Log log)
    {
        Path = path;
        _time = time;
        _log = log;
    }

    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why Save spells that one out in
    /// full.
    /// </summary>
    public string Path { get; }

    public List<PendingNotification> Load()
    {
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = TextFileReader.ReadUtf8(Path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            // A missing file is an ordinary empty list, and is also what remains after a damaged
            // file with no readable entry was moved aside.
            return new List<PendingNotification>();
        }
        catch (TextFileException e) when (e.InnerException is UnauthorizedAccessException)
        {
            // Not the file's fault: moving it aside would lose reminders that are fine.
            _log.Error($"reminders: {e.Message}; reminders are neither shown nor kept this run");
            throw;
        }
        catch (TextFileException e)
        {
            return Damaged(e.Problem, new List<PendingNotification>());
        }

        var problems = new List<string>();
        var found = new List<PendingNotification>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("notifications", out var list) || list.ValueKind != JsonValueKind.Array)
                return Damaged("it is not an object with a \"notifications\" list", found);
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (Read(entry, out string? why) is { } pending)
                {
                    // Ids stay unique, as scheduling expects. With id 7 in entries 0 and 1, entry
                    // 0 is dropped and "entry 1" is reported, which also makes the file count as
                    // damaged.
                    if (found.RemoveAll(p => p.Id == pending.Id) > 0) problems.Add($"entry {index}: id {pending.Id} appears twice; the later one is kept");
                    found.Add(pending);
                }
                else problems.Add($"entry {index}: {why}");
                // Refused entries count too, so the number in a message is the position in the
                // file.
                index++;
            }
        }
        catch (JsonException e)
        {
            // Parse reads the whole text before any entry is looked at, so a syntax error anywhere
            // leaves nothing to keep.
            return Damaged($"it is not valid JSON ({Log.Escape(e.Message, 200)})", found);
        }
        return problems.Count == 0 ? found : Damaged(string.Join("; ", problems), found);
    }

    /// <summary>
    /// The move must come before the save, which would otherwise overwrite the damaged file.
    /// </summary>
    private List<PendingNotification> Damaged(string why, List<PendingNotification> kept)
    {
        string aside = Path + ".damaged-" + _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside, overwrite: false);
            _log.Warning($"reminders: {Log.Quote(Path)} is damaged ({why}); kept aside as {Log.Quote(aside)}, {kept.Count} reminder(s) read from it are kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"reminders: {Log.Quote(Path)} is damaged ({why}) and could not be kept aside ({Log.Escape(e.Message, 200)})");
            // LocalNotifications turns this into a failed load, so Schedule gives up before saving
            // and the damaged file stays as it is.
            throw;
        }
        if (kept.Count > 0) Save(kept);
        return kept;
    }

    /// <summary>
    /// Returns null with the reason in why, or a reminder with why null. The object check comes
    /// first because looking up a property on any other kind of element throws.
    /// </summary>
    private static PendingNotification? Read(JsonElement e, out string? why)
    {
        why = null;
        if (e.ValueKind != JsonValueKind.Object) return Fail("not an object", out why);
        // TryGetInt32 throws on a non-number, hence the kind check before it; 1.5 or 3000000000 is
        // refused.
        if (!e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int number)) return Fail("no whole-number id", out why);
        string? channel = Text(e, "channel");
        if (string.IsNullOrEmpty(channel)) return Fail("no channel", out why);
        string? title = Text(e, "title");
        string? text = Text(e, "text");
        if (title is null || text is null) return Fail("no title or text", out why);
        // Must match the "O" format Save writes, which keeps the offset and full precision. A
        // missing time arrives as null and fails to parse.
        if (!DateTimeOffset.TryParseExact(Text(e, "fire_time"), "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var fire))
            return Fail("no fire_time of the form 2026-03-11T08:00:00.0000000+01:00", out why);
        // An absent or non-string colour becomes black, but a malformed string refuses the entry.
        Color color = Color.Black;
        if (Text(e, "color") is { } hex)
        {
            try { color = Color.FromHex(hex); }
            catch (FormatException) { return Fail($"colour {Log.Quote(hex)} is not #RRGGBBAA", out why); }
        }
        var content = new LocalNotification(title, text, fire, color, Text(e, "small_icon") ?? "", Text(e, "large_icon") ?? "");
        return new PendingNotification(number, channel, content);
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static PendingNotification? Fail(string reason, out string why)
    {
        why = reason;
        return null;
    }

    /// <summary>Replaces the file with this list; false (and logged) when it could not be written.</summary>
    public bool Save(IReadOnlyList<PendingNotification> pending)
    {
        // Lies beside the target so the move is a rename within one folder; the process id keeps
        // two running games off each other's temporary file.
        string temp = Path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Disposing the writer pushes its buffer into the stream, so this block must end
                // before the flush to disk, and the stream must close before the rename.
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteStartArray("notifications");
                    foreach (var p in pending)
                    {
                        var n = p.Notification;
                        w.WriteStartObject();
                        w.WriteNumber("id", p.Id);
                        w.WriteString("channel", p.ChannelId);
                        w.WriteString("title", n.Title);
                        w.WriteString("text", n.Text);
                        w.WriteString("fire_time", n.FireTime.ToString("O", CultureInfo.InvariantCulture));
                        w.WriteString("color", Hex(n.Color));
                        w.WriteString("small_icon", n.SmallIcon);
                        w.WriteString("large_icon", n.LargeIcon);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            if (_saveFailing) _log.Info($"reminders: saved {Log.Quote(Path)} again");
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: the reminders of one quit or focus loss are saved one after another, and
            // a read-only folder fails each the same way.
            string line = $"reminders: could not save {Log.Quote(Path)}: {Log.Escape(e.Message, 200)}";
            if (_saveFailing) _log.Debug(line);
            else _log.Error(line);
            _saveFailing = true;
            try { File.Delete(temp); }
            catch (IOException) { /* the temporary file is only litter now; the next save replaces it */ }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private static string Hex(Color c)
    {
        // Clamped first so each channel fits two hex digits: 0.5 gives 127.5, rounded to 128,
        // written "80"; 1.7 gives "FF".
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
    }
}
