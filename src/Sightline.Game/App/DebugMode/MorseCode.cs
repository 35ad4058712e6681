namespace Sightline.Game.App.DebugMode;

/// <summary>International Morse code for a–z and 0–9, written with "0" for a dot and "1" for a dash.</summary>
public static class MorseCode
{
    /// <summary>No letter or digit takes more than five signals.</summary>
    public const int MAX_SIGNALS = 5;

    private static Dictionary<string, char>? _map;

    /// <summary>Signal text → character, built on first use and shared.</summary>
    public static IReadOnlyDictionary<string, char> Map => _map ??= Build();

    public static bool TryDecode(string signal, out char character) => Map.TryGetValue(signal, out character);

    private static Dictionary<string, char> Build()
    {
        // Dots and dashes as the code charts write them; turned into 0 and 1 below.
        var letters = new[]
        {
            ".-", "-...", "-.-.", "-..", ".", "..-.", "--.", "....", "..", ".---", "-.-", ".-..", "--",
            "-.", "---", ".--.", "--.-", ".-.", "...", "-", "..-", "...-", ".--", "-..-", "-.--", "--..",
        };
        var digits = new[] { "-----", ".----", "..---", "...--", "....-", ".....", "-....", "--...", "---..", "----." };
        var map = new Dictionary<string, char>(StringComparer.Ordinal);
        for (var i = 0; i < letters.Length; i++)
            map.Add(Signals(letters[i]), (char)('a' + i));
        for (var i = 0; i < digits.Length; i++)
            map.Add(Signals(digits[i]), (char)('0' + i));
        return map;
    }

    private static string Signals(string chart) => chart.Replace('.', '0').Replace('-', '1');
}
