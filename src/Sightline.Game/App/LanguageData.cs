using Sightline.Engine;

namespace Sightline.Game.App;

/// <summary>The record of one language, at "Localization/" + code: its text file and its font.</summary>
public sealed class LanguageData : ScriptableObject
{
    /// <summary>Resource path of the language's text file ("Lang/EN").</summary>
    public string filePath = "";

    public FontData font = new();
}
