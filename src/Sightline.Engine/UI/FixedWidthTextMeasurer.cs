namespace Sightline.Engine.UI;

/// <summary>
/// The headless estimate: every character half the font size wide, wide scripts (CJK, Hangul, full-width forms)
/// the whole size, lines as high as the size. Good enough to size boxes the same way on every machine.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public static readonly FixedWidthTextMeasurer Instance = new();

    public float Advance(Font? font, int codepoint, float fontSize) => IsWide(codepoint) ? fontSize : fontSize * 0.5f;

    public float LineHeight(Font? font, float fontSize) => fontSize;

    public static bool IsWide(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
        || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
        || (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);
}
