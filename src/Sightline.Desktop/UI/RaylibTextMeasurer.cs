using Raylib_cs;
using Sightline.Engine.UI;
using EngineFont = Sightline.Engine.UI.Font;

namespace Sightline.Desktop.UI;

/// <summary>
/// Text metrics from the real glyphs, so boxes sized by the game fit what the window draws. A character the
/// font hasn't been built with yet is asked for and estimated this once; the drawer lays the text out again
/// after the rebuild. Before the window opens (and in headless runs) it estimates like the headless runtime.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    /// <summary>Extra pixels between glyphs at the base size, scaled with the text.</summary>
    public const float Spacing = 1f;

    private readonly UIFontCache _fonts;

    public RaylibTextMeasurer(UIFontCache fonts) => _fonts = fonts;

    public unsafe float Advance(EngineFont? font, int codepoint, float fontSize)
    {
        font = _fonts.Resolve(font, codepoint);
        if (!_fonts.TryGetBuilt(font, codepoint, out var f))
        {
            Span<int> one = stackalloc int[1];
            one[0] = codepoint;
            _fonts.Require(font, one);
            return FixedWidthTextMeasurer.Instance.Advance(font, codepoint, fontSize);
        }
        var scale = fontSize / f.BaseSize;
        var index = Raylib.GetGlyphIndex(f, codepoint);
        var advance = f.Glyphs[index].AdvanceX != 0 ? f.Glyphs[index].AdvanceX : f.Recs[index].Width;
        return (advance + Spacing) * scale;
    }

    public float LineHeight(EngineFont? font, float fontSize) => FixedWidthTextMeasurer.Instance.LineHeight(font, fontSize);
}
