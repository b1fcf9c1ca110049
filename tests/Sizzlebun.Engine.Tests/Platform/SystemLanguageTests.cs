using Sizzlebun.Engine.Platform;

namespace Sizzlebun.Engine.Tests.Platform;

/// <summary>Which language the system asks for, as Linux desktops and Windows set it.</summary>
public class SystemLanguageTests
{
    private static readonly string[] Supported = ["en", "de", "fr", "es", "it", "pt", "nl", "pl", "sv", "da", "nb", "fi", "tr", "ru"];

    [Theory]
    // LANGUAGE, LC_ALL, LC_MESSAGES, LANG → chosen
    [InlineData(null, null, null, "de_AT.UTF-8", "de")]
    [InlineData(null, null, null, "pt_BR.UTF-8", "pt")]
    [InlineData(null, null, null, "sr_RS@latin", "en")] // nothing we speak
    [InlineData(null, null, null, null, "en")]
    [InlineData(null, null, null, "C", "en")]
    [InlineData(null, null, null, "C.UTF-8", "en")]
    [InlineData(null, null, null, "POSIX", "en")]
    [InlineData("ja:fi:de", null, null, "en_US.UTF-8", "fi")] // the first supported of the list
    [InlineData("ja", null, null, "ru_RU.UTF-8", "ru")] // an unsupported list passes on to the rest
    [InlineData("", "tr_TR.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "tr")] // LC_ALL before LC_MESSAGES and LANG
    [InlineData(null, null, "pl_PL.UTF-8", "fr_FR.UTF-8", "pl")] // LC_MESSAGES before LANG
    [InlineData(null, "C", null, "sv_SE.UTF-8", "sv")] // "C" names no language, so LANG still counts
    [InlineData("nb_NO:en", null, null, "de_DE", "nb")]
    [InlineData(null, null, null, "no_NO.UTF-8", "nb")]
    [InlineData(null, null, null, "nn_NO.UTF-8", "en")] // Nynorsk is not Bokmål
    [InlineData(null, null, null, "DE_de", "de")]
    public void The_first_supported_language_of_LANGUAGE_LC_ALL_LC_MESSAGES_LANG_wins(string? language, string? lcAll, string? lcMessages, string? lang, string chosen)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(chosen, SystemLanguage.FromEnvironment(n => env.GetValueOrDefault(n), Supported));
    }

    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("nb-NO", "nb")]
    [InlineData("no", "nb")]
    [InlineData("ru", "ru")]
    [InlineData("sr-Cyrl-RS", "en")]
    [InlineData("zh-Hans-CN", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void On_Windows_the_UI_language_chooses(string? uiLanguage, string chosen) =>
        Assert.Equal(chosen, SystemLanguage.FromUiLanguage(uiLanguage, Supported));
}
