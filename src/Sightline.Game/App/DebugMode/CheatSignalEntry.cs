namespace Sightline.Game.App.DebugMode;

/// <summary>
/// The hidden code entry: short ("0") and long ("1") signals make a Morse letter once half a second passes
/// without one; letters that continue the configured debug code build a word, and the whole code switches
/// debug mode on. A wrong letter starts the word over; a partial word waits for its next letter for ever.
/// </summary>
public sealed class CheatSignalEntry
{
    public const float CHEAT_LETTER_TIME = 0.5f;

    public float cheatSignalTimer;
    public string currentCheatSignal = "";
    public string currentCheatWord = "";

    /// <summary>Adds one signal; answers <see cref="CheatSignalResult.Cleared"/> when too many came without a pause.</summary>
    public CheatSignalResult AddCheatSignal(char ch)
    {
        currentCheatSignal += ch;
        cheatSignalTimer = 0f;
        if (currentCheatSignal.Length <= MorseCode.MAX_SIGNALS)
            return CheatSignalResult.None;
        currentCheatWord = "";
        currentCheatSignal = "";
        return CheatSignalResult.Cleared;
    }

    /// <summary>
    /// One frame of real time: ends the pending letter after the pause and matches it against
    /// <paramref name="debugCode"/>; <paramref name="onComplete"/> runs when the whole code has been entered.
    /// </summary>
    public CheatSignalResult Update(float unscaledDeltaTime, string debugCode, Action onComplete)
    {
        if (currentCheatSignal.Length == 0)
            return CheatSignalResult.None;
        cheatSignalTimer += unscaledDeltaTime;
        if (cheatSignalTimer < CHEAT_LETTER_TIME)
            return CheatSignalResult.None;
        cheatSignalTimer = 0f;
        if (MorseCode.TryDecode(currentCheatSignal, out var c))
        {
            currentCheatWord += c;
            var n = currentCheatWord.Length;
            if (n <= debugCode.Length && debugCode[n - 1] == c)
            {
                currentCheatSignal = "";
                if (n < debugCode.Length)
                    return CheatSignalResult.LetterAccepted;
                onComplete();
                return CheatSignalResult.Completed;
            }
        }
        currentCheatWord = "";
        currentCheatSignal = "";
        return CheatSignalResult.Cleared;
    }

    public void Reset()
    {
        cheatSignalTimer = 0f;
        currentCheatSignal = "";
        currentCheatWord = "";
    }
}
