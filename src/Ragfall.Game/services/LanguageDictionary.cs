using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Turns the display language the localisation saved back into a system language, so the push
/// topics follow the language the player sees. Names are matched exactly, letter case included.
/// </summary>
public static class LanguageDictionary
{
    public static readonly IReadOnlyDictionary<string, SystemLanguage> diclanguageCode = new Dictionary<string, SystemLanguage>(StringComparer.Ordinal)
    {
        ["English"] = SystemLanguage.English,
        ["Vietnamese"] = SystemLanguage.Vietnamese,
        ["Chinese (Simplified)"] = SystemLanguage.ChineseSimplified,
        ["French"] = SystemLanguage.French,
        ["German"] = SystemLanguage.German,
        ["Hindi"] = SystemLanguage.English,
        ["Indonesian"] = SystemLanguage.Indonesian,
        ["Italian"] = SystemLanguage.Italian,
        ["Japanese"] = SystemLanguage.Japanese,
        ["Korean"] = SystemLanguage.Korean,
        ["Portuguese"] = SystemLanguage.Portuguese,
        ["Russian"] = SystemLanguage.Russian,
        ["Spanish"] = SystemLanguage.Spanish,
        ["Thai"] = SystemLanguage.Thai,
        ["Turkish"] = SystemLanguage.Turkish,
    };

    /// <summary>The saved display language as a system language; English when none is saved or the name is not in the table.</summary>
    public static SystemLanguage GetLanguage(LocalisationStore localisation)
    {
        ArgumentNullException.ThrowIfNull(localisation);
        return diclanguageCode.TryGetValue(localisation.CurrentLanguageName, out var language) ? language : SystemLanguage.English;
    }
}
