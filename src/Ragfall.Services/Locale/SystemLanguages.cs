/*
 * Turns a culture into one of a fixed set of languages; both device locales answer their Language
 * through it. FromCulture looks the language code up in a table, and a code without an entry gives
 * Unknown. Chinese leaves that path for ChineseOf, because its language code alone does not tell
 * simplified from traditional.
 */
using System.Globalization;

namespace Ragfall.Services;

/// <summary>Tells a culture's language as a <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Norwegian has three entries because a culture may carry nb, nn or no. An entry for zh would
    /// never be reached, since FromCulture handles that code before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan, ["hr"] = SystemLanguage.Croatian, ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi, ["hu"] = SystemLanguage.Hungarian, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["ms"] = SystemLanguage.Malay,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.Serbian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // The invariant culture has an empty name and stands for no language.
        if (culture.Name.Length == 0) return SystemLanguage.Unknown;
        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return ChineseOf(culture);
        // Region plays no part here: pt-BR and pt-PT both look up pt and give Portuguese.
        return ByCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    // Chinese is told apart by script where the culture names one, else by region.
    private static SystemLanguage ChineseOf(CultureInfo culture)
    {
        // Climbs through the parents until the invariant culture, whose empty name ends the loop.
        // A script wins over the region: zh-Hans-HK gives ChineseSimplified at the first step,
        // though its -HK would give ChineseTraditional below.
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
        {
            if (c.Name.Contains("Hans", StringComparison.Ordinal)) return SystemLanguage.ChineseSimplified;
            if (c.Name.Contains("Hant", StringComparison.Ordinal)) return SystemLanguage.ChineseTraditional;
        }
        string name = culture.Name;
        if (name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase)) return SystemLanguage.ChineseSimplified;
        if (name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.ChineseTraditional;
        // Reached by plain zh, which names neither script nor region.
        return SystemLanguage.Chinese;
    }
}
