namespace Sightline.Engine.UI;

/// <summary>
/// A font asset: the bytes of a TrueType file loaded by path ("Fonts/Main"). The desktop host builds the glyphs
/// it needs from them; headless runs only carry it around.
/// </summary>
public sealed class Font : Object
{
    private FontCharacterMap? _map;

    public Font(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(data);
        Path = path;
        Data = data;
        Name = System.IO.Path.GetFileName(path);
    }

    /// <summary>The resource path it was loaded from.</summary>
    public string Path { get; }

    /// <summary>The font file's bytes (TrueType or OpenType).</summary>
    public byte[] Data { get; }

    /// <summary>The file's format hint for the rasteriser, e.g. ".ttf".</summary>
    public string FileType { get; init; } = ".ttf";

    /// <summary>True when the file has a glyph for the character (true for all when it can't tell).</summary>
    public bool HasGlyph(int codepoint) => (_map ??= new FontCharacterMap(Data)).Has(codepoint);
}
