/*
 * Checks how a culture and two POSIX locale variables become the game's two-letter language code.
 * Every row passes Detect its own lookup function, so the result does not depend on the machine's
 * environment. An empty culture name means the invariant culture, which leaves the choice to
 * LC_ALL, then LANG, then EN.
 */
using System.Globalization;
using Sightline.Game.App;

namespace Sightline.Game.Tests.App;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("de-DE", null, null, "DE")]
    [InlineData("zh-Hans", null, null, "ZH")]
    [InlineData("zh-TW", null, null, "ZH")]
    [InlineData("ja-JP", null, null, "JP")]
    [InlineData("ko-KR", null, null, "KO")]
    [InlineData("es-MX", null, null, "SP")]
    [InlineData("pt-BR", null, null, "PT")]
    [InlineData("ru-RU", null, null, "RU")]
    [InlineData("vi-VN", null, null, "VI")]
    [InlineData("fr-CA", null, null, "FR")]
    [InlineData("nl-NL", null, null, "EN")]
    [InlineData("", "fr_FR.UTF-8", "de_DE.UTF-8", "FR")]
    [InlineData("", null, "ja_JP.UTF-8", "JP")]
    [InlineData("", "C", "ko_KR", "KO")]
    [InlineData("", "C.UTF-8", "POSIX", "EN")]
    [InlineData("", null, null, "EN")]
    public void The_device_language_comes_from_the_culture_then_the_posix_settings(string culture, string? lcAll, string? lang, string code)
    {
        // An unset variable is a null entry here. With LC_ALL "C" and LANG "ko_KR" the answer is
        // KO, so the C locale is passed over.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang };

        Assert.Equal(code, SystemLanguage.Detect(new CultureInfo(culture), v => env.GetValueOrDefault(v)));
    }
}
