using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.App;

/// <summary>A language's font and its named text looks.</summary>
public sealed class FontData
{
    /// <summary>Resource path of the font file ("Fonts/DejaVuSans").</summary>
    public string assetPath = "";

    /// <summary>The font, loaded from <see cref="assetPath"/> when the language is chosen.</summary>
    [NotSerialized]
    public Font? asset;

    public FontMaterialData[] materials = Array.Empty<FontMaterialData>();
}
