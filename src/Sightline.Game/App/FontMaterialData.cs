namespace Sightline.Game.App;

/// <summary>One named text look of a language's font ("Title", "Outline" ...).</summary>
public sealed class FontMaterialData
{
    public string name = "";
    public FontMaterial? material;
}
