/*
 * Turns the text values of an AI description into usable values without throwing on bad text: a
 * null dictionary, a missing key and a null value all become "", which the numeric readers answer
 * with the caller's default.
 */
using System.Globalization;

namespace Sightline.Game.AI;

/// <summary>Reads the text parameters of an AI description; a missing or unreadable value gives the default.</summary>
public static class AIParameters
{
    public static string GetParameter(IReadOnlyDictionary<string, string>? parameters, string key)
        => parameters != null && parameters.TryGetValue(key, out var value) && value != null ? value : "";

    public static float GetFloatParameter(IReadOnlyDictionary<string, string>? parameters, string key, float defaultValue)
    {
        var text = GetParameter(parameters, key);
        // Invariant culture reads "0.5" the same under any system locale; "NaN" and "Infinity" do
        // parse, so the finite check sends them to the default.
        return text.Length > 0 && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : defaultValue;
    }

    public static int GetIntParameter(IReadOnlyDictionary<string, string>? parameters, string key, int defaultValue)
    {
        var text = GetParameter(parameters, key);
        return text.Length > 0 && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }
}
