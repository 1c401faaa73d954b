using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop's store-update service. The store's answer is an update manifest whose path is a
/// setting: <c>{ "available_version": "1.2.0", "immediate": true, "notes": "…" }</c>, read afresh
/// on every request, at most 64 KiB, strict UTF-8 JSON and only when it is a regular file. Without a path the
/// information request fails quietly (logged at debug, as on a build with no store); a bad
/// manifest fails it with a warning. The immediate flow shows the game's update notice when the
/// manifest offers a newer version with "immediate" set; otherwise it is refused.
/// </summary>
public sealed class LocalStoreUpdate
{
    private const int MaxManifestBytes = 64 * 1024;
    private const int MaxNotesLength = 500;

    private readonly StoreUpdateSettings _settings;
    private readonly ServiceClock _clock;
    private readonly Log _log;
    private IUpdatePresenter? _presenter;
    private ServiceOperation<AppUpdateInfo>? _flow;

    public LocalStoreUpdate(StoreUpdateSettings settings, Version installedVersion, ServiceClock clock, Log log)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (double.IsNaN(settings.CheckSeconds) || settings.CheckSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.CheckSeconds, "the check takes 0 seconds or more");
        InstalledVersion = installedVersion ?? throw new ArgumentNullException(nameof(installedVersion));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The timeline this stand-in reports on; the game advances it once a frame.</summary>
    public ServiceClock Clock => _clock;

    public Version InstalledVersion { get; }

    public void AttachPresenter(IUpdatePresenter presenter) => _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));

    public ServiceOperation<AppUpdateInfo> RequestAppUpdateInfo()
    {
        var op = new ServiceOperation<AppUpdateInfo>();
        _clock.Schedule(_settings.CheckSeconds, () =>
        {
            if (string.IsNullOrEmpty(_settings.ManifestPath))
            {
                _log.Debug("update: no update manifest is set; the store cannot be asked");
                op.Fail("no update manifest is set");
                return;
            }
            try
            {
                var info = ReadManifest(_settings.ManifestPath);
                _log.Info($"update: {info}");
                op.Succeed(info);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                // The reader's own messages name the file already.
                string why = e is TextFileException t ? t.Problem : e is FileNotFoundException ? "does not exist" : Log.Escape(e.Message, 300);
                _log.Warning($"update: the update manifest {Log.Quote(_settings.ManifestPath, 200)} cannot be used: {why}");
                op.Fail(why);
            }
        });
        return op;
    }

    private AppUpdateInfo ReadManifest(string path)
    {
        using var doc = StrictJson.Parse(TextFileReader.ReadUtf8(path, MaxManifestBytes));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it must be a JSON object");
        if (!root.TryGetProperty("available_version", out var v) || v.ValueKind != JsonValueKind.String
            || !Version.TryParse(v.GetString(), out var available))
            throw new InvalidDataException("\"available_version\" must be a version such as \"1.2.0\"");
        bool immediate = false;
        if (root.TryGetProperty("immediate", out var i))
        {
            if (i.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InvalidDataException("\"immediate\" must be true or false");
            immediate = i.GetBoolean();
        }
        string notes = "";
        if (root.TryGetProperty("notes", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw new InvalidDataException("\"notes\" must be text");
            notes = n.GetString()!;
            if (notes.Length > MaxNotesLength) notes = notes[..MaxNotesLength] + "…";
        }
        var availability = available > InstalledVersion ? UpdateAvailability.Available : UpdateAvailability.NotAvailable;
        return new AppUpdateInfo(InstalledVersion, available, availability, immediate, notes);
    }

    /// <summary>
    /// Starts an update. The immediate flow of an available update puts the notice up and never
    /// completes: the player leaves it by quitting. Anything else is refused, after the check delay.
    /// </summary>
    public ServiceOperation<AppUpdateInfo> StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(options);
        var op = new ServiceOperation<AppUpdateInfo>();
        string? refusal = info.Availability != UpdateAvailability.Available ? "no update is available"
            : options.Type != AppUpdateType.Immediate ? "only the immediate flow is offered on the desktop"
            : !info.ImmediateAllowed ? "this update may not be installed with the immediate flow"
            : _flow is not null ? "an update flow is already on screen"
            : _presenter is null ? "nothing in the game draws the update notice"
            : null;
        if (refusal is not null)
        {
            // A required update the game cannot show is a fault of the game, not the store's answer.
            if (_presenter is null && info.Availability == UpdateAvailability.Available) _log.Warning($"update: version {info.AvailableVersion} is available but {refusal}");
            else _log.Debug($"update: update refused: {refusal}");
            _clock.Schedule(_settings.CheckSeconds, () => op.Fail(refusal));
            return op;
        }
        _flow = op;
        _log.Info($"update: version {info.AvailableVersion} is required; the game shows the update notice");
        try
        {
            _presenter!.ShowUpdateRequired(new UpdateNotice(info.AvailableVersion, info.InstalledVersion, info.Notes));
        }
        catch (Exception e)
        {
            _flow = null;
            _log.Exception(e, "update: drawing the update notice failed");
            _clock.Schedule(0, () => op.Fail($"drawing the update notice failed: {e.Message}"));
        }
        return op;
    }
}
