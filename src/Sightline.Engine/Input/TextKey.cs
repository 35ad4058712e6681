namespace Sightline.Engine.Input;

/// <summary>The keys that edit a typed line, as the host names them.</summary>
public enum TextKey
{
    /// <summary>Enter: the line is done.</summary>
    Submit,

    /// <summary>Backspace: take back the last character.</summary>
    Erase,

    /// <summary>Escape: drop the line.</summary>
    Cancel,

    /// <summary>Up: the line typed before.</summary>
    Previous,

    /// <summary>The console key (` on most keyboards).</summary>
    Console,
}
