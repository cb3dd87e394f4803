/*
 * Checks the two sources of the device language: the locale variables, read through a lookup
 * function the caller passes in, and a value assigned to Application.systemLanguage, which holds
 * until it is reset. The first test looks the names up in a dictionary, so the variables of the
 * real process play no part in it.
 */
using Qelvar.GameCore;

namespace Game.Tests.Host;

/// <summary>The device language read from the locale variables of the session.</summary>
public class SystemLanguageTests
{
    /// <summary>
    /// A variable that is set ends the search even when it names no language: LC_ALL "C" gives
    /// Unknown although LANG says ru_RU.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, "en_US.UTF-8", SystemLanguage.Russian)]
    [InlineData(null, null, null, "ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData(null, "de_DE.UTF-8", null, "ru_RU.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, "uk_UA", "ru_RU", SystemLanguage.Ukrainian)]
    [InlineData("pt_BR:en", null, null, null, SystemLanguage.Portuguese)]
    [InlineData("", null, null, "en-GB", SystemLanguage.English)]
    [InlineData(null, "C", null, "ru_RU.UTF-8", SystemLanguage.Unknown)]
    [InlineData(null, null, null, "POSIX", SystemLanguage.Unknown)]
    [InlineData(null, null, null, "sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData(null, null, null, null, SystemLanguage.Unknown)]
    public void The_first_locale_variable_set_names_the_language(string? language, string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => variables[name]));
    }

    [Fact]
    public void A_language_set_by_a_test_holds_until_it_is_reset()
    {
        // The assigned value is static, so the finally clears it even when the assertion fails;
        // otherwise later tests would read Russian.
        try
        {
            Application.systemLanguage = SystemLanguage.Russian;
            Assert.Equal(SystemLanguage.Russian, Application.systemLanguage);
        }
        finally { Application.ResetSystemLanguage(); }
        Assert.Equal(SystemLanguages.FromEnvironment(Environment.GetEnvironmentVariable), Application.systemLanguage);
    }
}
