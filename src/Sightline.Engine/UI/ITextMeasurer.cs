namespace Sightline.Engine.UI;

/// <summary>Glyph metrics for laying texts out. The desktop host supplies the real font's; headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after this character at this size (canvas units).</summary>
    float Advance(Font? font, int codepoint, float fontSize);

    /// <summary>Distance between two baselines at this size, before the text's line spacing.</summary>
    float LineHeight(Font? font, float fontSize);
}
