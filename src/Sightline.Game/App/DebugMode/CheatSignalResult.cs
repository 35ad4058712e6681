namespace Sightline.Game.App.DebugMode;

/// <summary>What a step of the signal entry did, so a screen can redraw what it shows.</summary>
public enum CheatSignalResult
{
    /// <summary>Nothing happened (no letter pending, or the pause is not over yet).</summary>
    None,

    /// <summary>A letter that continues the code was added to the word.</summary>
    LetterAccepted,

    /// <summary>The word is the whole code: debug mode was switched on.</summary>
    Completed,

    /// <summary>The entry started over (a wrong letter, no letter at all, or too many signals).</summary>
    Cleared,
}
