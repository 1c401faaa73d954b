/*
 * Covers two separate language sources: the culture of the device, mapped to a SystemLanguage, and
 * the language name kept in the store. The second can be overridden by the settings file when a
 * LocalisationStore is constructed, so the tests fill the store first and then look at both the
 * object and the store.
 */
using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocaleTests
{
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nl-NL", SystemLanguage.Dutch)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void A_culture_is_told_as_its_system_language(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, new FixedDeviceLocale(CultureInfo.GetCultureInfo(culture), TimeZoneInfo.Utc).Language);
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("", "French", "French")]
    [InlineData("Spanish", "French", "Spanish")]
    [InlineData("  Spanish ", "", "Spanish")]
    [InlineData("Spa\u0007nish", "French", "French")]
    public void The_saved_language_is_a_store_key_the_settings_file_may_set(string setting, string saved, string expected)
    {
        var store = new MemoryStore();
        // An empty saved name stands for a store without the key, not for a stored empty string.
        if (saved.Length > 0) store.SetString(LocalisationStore.CurrentLanguageKey, saved);

        var localisation = new LocalisationStore(new LocalisationSettings { Language = setting }, store, new Log());

        Assert.Equal(expected, localisation.CurrentLanguageName);
        Assert.Equal(expected, store.GetString(LocalisationStore.CurrentLanguageKey));
    }
}
