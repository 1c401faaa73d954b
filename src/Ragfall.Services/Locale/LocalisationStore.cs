using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// Where the localisation keeps the name of its current display language: a key in the store.
/// The game never sets it; a language named in the settings file is saved there at start-up, as
/// the localisation would save the player's pick. Empty means English.
/// </summary>
public sealed class LocalisationStore
{
    public const string CurrentLanguageKey = "localisation.current_language";
    private const int MaxNameLength = 64;

    private readonly IKeyValueStore _store;

    public LocalisationStore(LocalisationSettings settings, IKeyValueStore store, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        _store = store ?? throw new ArgumentNullException(nameof(store));
        string name = settings.Language.Trim();
        if (name.Length == 0) return;
        if (name.Length > MaxNameLength || name.Any(char.IsControl))
        {
            log.Warning($"localisation: {Log.Quote(name)} is not a language name; the saved language stays {Log.Quote(CurrentLanguageName)}");
            return;
        }
        if (name != CurrentLanguageName) log.Info($"localisation: display language set to {Log.Quote(name)}");
        _store.SetString(CurrentLanguageKey, name);
    }

    /// <summary>The saved name, read from the store at each call; empty when none was saved.</summary>
    public string CurrentLanguageName => _store.GetString(CurrentLanguageKey, "");
}
