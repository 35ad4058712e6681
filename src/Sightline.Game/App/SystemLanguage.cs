using System.Globalization;

namespace Sightline.Game.App;

/// <summary>Maps the device language to one of the game's language codes.</summary>
public static class SystemLanguage
{
    public const string DEFAULT_CODE = "EN";

    /// <summary>The code for a language given as an ISO 639 name ("de", "zh-Hans", "pt_BR.UTF-8").</summary>
    public static string CodeFor(string? language)
    {
        if (string.IsNullOrWhiteSpace(language))
            return DEFAULT_CODE;
        var span = language.AsSpan().Trim();
        var end = span.IndexOfAny("-_.@");
        var iso = (end < 0 ? span : span[..end]).ToString().ToLowerInvariant();
        return iso switch
        {
            "zh" => "ZH",
            "fr" => "FR",
            "de" => "DE",
            "ja" => "JP",
            "ko" => "KO",
            "pt" => "PT",
            "ru" => "RU",
            "es" => "SP",
            "vi" => "VI",
            _ => DEFAULT_CODE,
        };
    }

    /// <summary>
    /// The device language: the user interface culture when it names one, else the POSIX settings (LC_ALL, then
    /// LANG), else English.
    /// </summary>
    public static string Detect(CultureInfo culture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(culture.TwoLetterISOLanguageName) && culture.TwoLetterISOLanguageName != "iv")
            return CodeFor(culture.Name.Length > 0 ? culture.Name : culture.TwoLetterISOLanguageName);
        foreach (var variable in new[] { "LC_ALL", "LANG" })
        {
            var value = environment(variable);
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX" && !value.StartsWith("C.", StringComparison.Ordinal))
                return CodeFor(value);
        }
        return DEFAULT_CODE;
    }
}
