using Raylib_cs;
using EngineFont = Sightline.Engine.UI.Font;
using RayFont = Raylib_cs.Font;

namespace Sightline.Desktop.UI;

/// <summary>
/// Raylib fonts built from the game's font files with exactly the characters the texts use (CJK fonts are far
/// too big to rasterise whole). A text with a new character marks its font; the font is rebuilt once, before the
/// next draw, with the grown character set.
/// </summary>
public sealed class UIFontCache : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; texts draw scaled from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Hangul Jamo: from here on (Hangul, kana, CJK ideographs) the atlas gets mipmaps.</summary>
    private const int FirstDenseScript = 0x1100;

    private sealed class Entry
    {
        public RayFont Font;
        public readonly SortedSet<int> Codepoints = new();
        public bool Dirty = true;
    }

    private readonly Dictionary<EngineFont, Entry> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _scratch = new();

    public UIFontCache()
    {
        // Everything printable in ASCII is always there, so numbers and Latin labels never cause a rebuild.
        for (var c = 32; c < 127; c++)
            _ascii.Add(c);
    }

    private readonly List<int> _ascii = new();

    /// <summary>True once the window is open and drawing; before that (and headless) glyphs can't be built.</summary>
    public bool Ready { get; set; }

    /// <summary>
    /// Drawn for characters the text's own font has no glyph for (the CJK font has no Latin letters or digits);
    /// null: such characters show as the font's empty glyph.
    /// </summary>
    public EngineFont? Fallback { get; set; }

    /// <summary>The font a character is drawn with: the text's own, or the fallback when only that one has it.</summary>
    public EngineFont? Resolve(EngineFont? font, int codepoint)
    {
        if (font == null || Fallback == null || ReferenceEquals(font, Fallback) || font.HasGlyph(codepoint))
            return font;
        return Fallback.HasGlyph(codepoint) ? Fallback : font;
    }

    /// <summary>Makes sure the fonts that draw these characters will have them; true when they all are there already.</summary>
    public bool Require(EngineFont? font, ReadOnlySpan<int> codepoints)
    {
        var all = true;
        foreach (var c in codepoints)
        {
            var f = Resolve(font, c);
            if (f == null || c < 32)
                continue;
            var e = GetEntry(f);
            if (e.Codepoints.Add(c))
            {
                all = false;
                e.Dirty = true;
            }
        }
        return all;
    }

    /// <summary>The Raylib font to draw with (the built-in one when the text names none or the file is unusable).</summary>
    public RayFont Get(EngineFont? font)
    {
        if (font == null)
            return Raylib.GetFontDefault();
        var e = GetEntry(font);
        if (e.Dirty)
            Rebuild(font, e);
        return e.Font.GlyphCount > 0 ? e.Font : Raylib.GetFontDefault();
    }

    /// <summary>The built font when it already holds the character (no rebuild happens here).</summary>
    public bool TryGetBuilt(EngineFont? font, int codepoint, out RayFont built)
    {
        built = default;
        if (!Ready)
            return false;
        if (font == null)
        {
            built = Raylib.GetFontDefault();
            return true;
        }
        var e = GetEntry(font);
        built = e.Font;
        return !e.Dirty && e.Font.GlyphCount > 0 && e.Codepoints.Contains(codepoint);
    }

    private Entry GetEntry(EngineFont font)
    {
        if (!_fonts.TryGetValue(font, out var e))
        {
            e = new Entry();
            foreach (var c in _ascii)
                e.Codepoints.Add(c);
            _fonts[font] = e;
        }
        return e;
    }

    private void Rebuild(EngineFont font, Entry e)
    {
        e.Dirty = false;
        if (e.Font.GlyphCount > 0)
            Raylib.UnloadFont(e.Font);
        _scratch.Clear();
        _scratch.AddRange(e.Codepoints);
        var codepoints = _scratch.ToArray();
        e.Font = Raylib.LoadFontFromMemory(font.FileType, font.Data, BaseSize, codepoints, codepoints.Length);
        if (e.Font.GlyphCount > 0 && e.Codepoints.Max >= FirstDenseScript)
        {
            // Captions draw at a fraction of the rasterised size; without smaller copies of the atlas the thin,
            // tightly packed strokes of Korean, Japanese and Chinese glyphs fall between the sampled texels and
            // break up. Latin and Cyrillic stay crisper without them.
            Raylib.GenTextureMipmaps(ref e.Font.Texture);
            Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Trilinear);
        }
        else if (e.Font.GlyphCount > 0)
            Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
        else
            Sightline.Engine.Debug.LogError($"[UI] Font '{font.Path}' could not be rasterised.");
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values)
        {
            if (e.Font.GlyphCount > 0)
                Raylib.UnloadFont(e.Font);
        }
        _fonts.Clear();
    }
}
